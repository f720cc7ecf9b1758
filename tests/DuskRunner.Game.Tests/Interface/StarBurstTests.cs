/*
 * Checks two things that go on while the run is paused: the burst that flies from a collected star
 * to the gold counter, and the choice of a tier-up card by keyboard. Both tests begin with
 * StartFrozen, change the runner directly and then step frames to let the interface react.
 */
using System.Numerics;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Tests.Interface;

public sealed class StarBurstTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_collected_star_bursts_where_it_was_seen_and_the_burst_flies_to_the_gold_counter()
    {
        run.StartFrozen();
        var star = Pool.Instance!.GetObjectFromPool(Pool.StarPool)!;
        star.Transform.Position = new Vector3(32f, 4f, 0);
        run.Player().touchStar(star.GetComponent<Star>()!);

        var burst = run.Scene.FindObjectOfType<ParticleFlyEffect>()!;
        var counter = run.Get<Image>("StarsUI");
        Assert.Same(counter.GameObject, burst.Target);
        run.Host.Step();
        // The star was placed in world units but the burst lives on the canvas, so the expected
        // place has to go through the camera. Agreement to two decimals after one step also shows
        // that the flight has not yet carried the burst away.
        var seen = run.Scene.Camera.WorldToCanvas(new Vector2(32f, 4f));
        Assert.Equal(seen.X, burst.Transform.Position.X, 2);
        Assert.Equal(seen.Y, burst.Transform.Position.Y, 2);

        // The burst runs on real time, so it lands while the run stands paused.
        run.StepUntil(() => burst.GameObject.IsDestroyed, "burst over", 120);
        Assert.Equal("+10", run.Get<Text>("StarText").Content);
    }

    [Fact]
    public void On_the_tier_up_screen_the_arrows_and_space_pick_a_card()
    {
        run.StartFrozen();
        var player = run.Player();
        player.Tier = 1;
        player.isTierUp = true;
        run.Host.Step();
        run.Host.TapKey(Engine.Input.Key.Right);
        var focused = run.Context.UI.Focused;
        Assert.NotNull(focused);
        Assert.StartsWith("Choose ", focused!.GameObject.Name);
        // Space presses the focus once the screen has been up for its guard.
        run.Host.RunFrames((int)(CoverFocus.PressGuardSeconds * 60) + 1);
        run.Host.TapKey(Engine.Input.Key.Space);
        Assert.False(player.isTierUp);
        // One ability is the default the runner starts with, the other is the card just chosen.
        Assert.Equal(2, player.ActiveAbilities.Count);
    }
}
