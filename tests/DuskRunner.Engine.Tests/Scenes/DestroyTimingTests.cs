/*
 * Checks when a destroyed object really goes away: at the end of the frame for a plain Destroy,
 * and after a span of scaled time for a delayed one. The nested Destroyer makes the request from
 * inside its Update and looks the target up again straight away, while the tests step frames and
 * inspect the victim afterwards. Recorder entries in a CallLog show which callbacks the victim
 * still received.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

public sealed class DestroyTimingTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Destroys a target during its Update and notes whether the target is still there afterwards.</summary>
    private sealed class Destroyer : Behaviour
    {
        public GameObject? Target;
        public float Delay;
        public bool FoundAfterDestroy;

        public override void Update()
        {
            // Target doubles as the trigger: it is cleared at the end, so a target is destroyed in
            // one Update and not again in the next.
            if (Target is null) return;
            if (Delay > 0) Destroy(Target, Delay); else Destroy(Target);
            FoundAfterDestroy = Find(Target.Name) is not null;
            Target = null;
        }
    }

    [Fact]
    public void A_destroyed_object_stays_for_the_rest_of_the_frame_and_is_gone_at_its_end()
    {
        var log = new CallLog();
        var scene = game.StartEmpty();
        // Created before the victim so that its Update runs first; otherwise the victim's Update
        // would come before the request and prove nothing.
        var destroyer = scene.CreateObject("destroyer").AddComponent<Destroyer>();
        var victim = scene.CreateObject("victim");
        var child = scene.CreateObject("victim child", victim.Transform);
        var rec = victim.AddComponent<Recorder>();
        rec.Calls = log; rec.Label = "v";
        victim.AddComponent<BoxCollider2D>();
        game.Step();
        log.Clear();

        destroyer.Target = victim;
        game.Step();

        Assert.True(destroyer.FoundAfterDestroy);
        // The victim comes after the destroyer in creation order: it still gets this frame's Update.
        Assert.Equal(new[] { "Update:v", "Destroy:v" }, log.Calls.FindAll(c => !c.StartsWith("FixedUpdate")));
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(scene.Find("victim"));
        Assert.Null(scene.Find("victim child"));
        Assert.DoesNotContain(victim, scene.Objects);
        // The ray runs from x = -3 to x = 3 through the origin, where the victim's box stood, so a
        // miss shows that the collider has left the physics world too.
        Assert.False(scene.Physics.Raycast(new Vector2(-3, 0), Vector2.UnitX, 6, Physics2D.AllLayers).Hit);
    }

    /// <summary>
    /// Frames are delay / timeScale * 60: 1 s at scale 0.5 takes 2 s of real time, which is 120
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 0.5f, 120)]
    public void A_delayed_destroy_waits_that_many_seconds_of_scaled_time(float delay, float timeScale, int frames)
    {
        var scene = game.StartEmpty();
        var destroyer = scene.CreateObject("destroyer").AddComponent<Destroyer>();
        var victim = scene.CreateObject("victim");
        game.Context.Time.TimeScale = timeScale;
        destroyer.Target = victim;
        destroyer.Delay = delay;
        game.Step();

        // With the requesting frame included, frames - 1 have now been played; the two below bring
        // it to frames + 1. For 30 the victim must exist after 29 and be gone after 31, which
        // leaves room for rounding in the summed time.
        game.Step(frames - 2);
        Assert.False(victim.IsDestroyed);
        game.Step(2);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void A_delayed_destroy_does_not_advance_while_the_game_is_paused()
    {
        var scene = game.StartEmpty();
        var victim = scene.CreateObject("victim");
        scene.Destroy(victim, 0.1f);
        game.Context.Time.TimeScale = 0;

        game.Step(600);
        Assert.False(victim.IsDestroyed);

        game.Context.Time.TimeScale = 1;
        // 0.1 s is 6 frames at 1/60 s; the seventh allows for rounding.
        game.Step(7);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void Destroying_twice_or_destroying_a_prefab_is_harmless()
    {
        var log = new CallLog();
        var scene = game.StartEmpty();
        var victim = scene.CreateObject("victim");
        var rec = victim.AddComponent<Recorder>();
        rec.Calls = log; rec.Label = "v";
        var prefab = GameObject.CreatePrefab("template");

        scene.Destroy(victim);
        scene.Destroy(victim);
        // This delay is shorter than one frame, so five frames are enough for a second Destroy
        // callback to appear if the repeat were not ignored.
        scene.Destroy(victim, 0.01f);
        scene.Destroy(prefab);
        game.Step(5);

        Assert.Single(log.Starting("Destroy"));
        Assert.True(prefab.IsPrefab);
    }
}
