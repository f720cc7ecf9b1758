/*
 * Runs a fly effect in a headless scene and checks its arrivals, where its last particle ends and
 * whether its object goes away. Make builds a canvas with an image target and a burst; one test
 * builds its own so that the target starts without an element. The tests step frames until a
 * condition holds, with 300 frames as the limit.
 */
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Tests.UI;

public sealed class ParticleFlyEffectTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private (ParticleFlyEffect Effect, GameObject Target) Make()
    {
        var scene = game.StartEmpty();
        var canvas = scene.CreateObject("CanvasUI");
        canvas.AddComponent<Canvas>();
        var target = scene.CreateObject("GoldIcon", canvas.Transform);
        target.Transform.LocalPosition = new Vector3(1800, 60, 0);
        target.AddComponent<Image>();
        var burst = scene.CreateObject("Burst", canvas.Transform);
        burst.Transform.LocalPosition = new Vector3(400, 700, 0);
        var effect = burst.AddComponent<ParticleFlyEffect>();
        effect.Target = target;
        effect.Count = 6;
        return (effect, target);
    }

    [Fact]
    public void The_particles_reach_the_target_and_the_effect_removes_itself()
    {
        var (effect, _) = Make();

        // No arrival after ten frames shows that the later removal follows a flight rather than
        // happening at once.
        game.Step(10);
        Assert.Equal(0, effect.Arrivals);
        Assert.True(game.Host.RunUntil(() => effect.GameObject.IsDestroyed, 300));

        Assert.Null(game.Scene.Find("Burst"));
    }

    [Fact]
    public void It_flies_on_while_the_game_is_paused()
    {
        var (effect, target) = Make();
        // With scaled time at zero, particles can arrive only if the effect runs on unscaled time.
        game.Context.Time.TimeScale = 0;

        Assert.True(game.Host.RunUntil(() => effect.Arrivals == effect.Count, 300));

        var last = effect.Particles[^1].Position;
        Assert.Equal(target.GetComponent<Image>()!.Centre, last);
    }

    [Fact]
    public void A_target_that_gains_an_element_on_the_way_is_flown_to_the_element()
    {
        var scene = game.StartEmpty();
        var canvas = scene.CreateObject("CanvasUI");
        canvas.AddComponent<Canvas>();
        var target = scene.CreateObject("Counter", canvas.Transform);
        target.Transform.LocalPosition = new Vector3(1800, 60, 0);
        var burst = scene.CreateObject("Burst", canvas.Transform);
        burst.Transform.LocalPosition = new Vector3(400, 700, 0);
        var effect = burst.AddComponent<ParticleFlyEffect>();
        effect.Target = target;
        effect.DestroyWhenDone = false;
        game.Step(5);

        // The effect is already under way, so it has to look the element up again rather than keep
        // the answer from its first frame.
        var icon = target.AddComponent<Image>();
        icon.Pivot = Vector2.Zero;
        icon.Size = new Vector2(100, 40);
        Assert.True(game.Host.RunUntil(() => effect.Arrivals == effect.Count, 300));

        // A zero pivot puts the element's corner at (1800, 60), so its centre is 1800 + 100/2 and
        // 60 + 40/2.
        Assert.Equal(new Vector2(1850, 80), effect.Particles[^1].Position);
    }
}
