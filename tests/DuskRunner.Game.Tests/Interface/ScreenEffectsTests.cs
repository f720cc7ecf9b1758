/*
 * Checks the short effects laid over the view: the flash and shake after a hit, and the bolts and
 * darkness of the lightning ability. Both tests trigger the effect on a running game, look at it
 * shortly afterwards and run on until IsShowing is false again, so an effect that never ends fails
 * as well.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Tests.Abilities;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Tests.Interface;

public class ScreenEffectsTests
{
    [Fact]
    public void A_hit_flashes_the_screen_and_shakes_the_view_for_a_moment()
    {
        // The runner must not be immune here, or the hit would not count.
        using var run = new AbilityRun(immune: false);
        run.Frames(30);
        var effects = run.Fixture.Get<ScreenEffects>(ScreenEffects.ObjectName);
        var camera = run.Scene.Camera;
        // The resting view is stored before the hit. The shake must move the camera away from it
        // and later bring it back.
        var rest = camera.Min;
        Assert.False(effects.IsShowing);

        run.Player.LoseHealth();
        run.Frames(2);
        Assert.True(effects.IsShowing);
        Assert.NotEqual(rest, camera.Min);

        run.Frames(40);
        Assert.False(effects.IsShowing);
        Assert.Equal(rest.X, camera.Min.X, 4);
    }

    [Fact]
    public void The_lightning_draws_a_bolt_to_each_monster_and_darkens_everything_then_lifts()
    {
        using var run = new AbilityRun();
        var lightning = run.Give(AbilityIds.Lightning);
        run.Frames(2);
        var pool = run.Scene.FindObjectOfType<Pool>()!;
        // Monsters already in the scene go back to the pool, so the two placed below are the only
        // targets and exactly two bolts are expected.
        foreach (var monster in run.Scene.FindGameObjectsWithTag("Monster")) pool.ReturnObjectToPool("Monster", monster);
        var a = pool.GetObjectFromPool("Monster")!;
        a.Transform.Position = new System.Numerics.Vector3(30, 2, 0);
        var b = pool.GetObjectFromPool("Monster")!;
        b.Transform.Position = new System.Numerics.Vector3(45, 2, 0);
        var effects = run.Fixture.Get<ScreenEffects>(ScreenEffects.ObjectName);

        run.Controller.Lightning(lightning);
        // The bolts are there as soon as the call returns, before a frame has run. The list also
        // holds hidden bolts, so only visible ones count.
        var shown = effects.Bolts.FindAll(bolt => bolt.Visible);
        Assert.Equal(2, shown.Count);
        var camera = run.Scene.Camera;
        // Bolts are placed on the canvas and monsters in the world, so the monster's position is
        // converted before comparing.
        Assert.Equal(camera.WorldToCanvas(new(30, 2)).X, shown[0].Transform.Position.X, 1);
        Assert.Equal(camera.WorldToCanvas(new(45, 2)).X, shown[1].Transform.Position.X, 1);
        // After 24 frames the bolts are gone but the veil is still dark; 60 frames later that has
        // lifted too.
        run.Frames(24);
        Assert.True(effects.IsShowing);
        Assert.True(effects.Veil!.Color.A > 0.3f, "the darkness lies over the whole world, sun and clouds too");
        Assert.DoesNotContain(effects.Bolts, bolt => bolt.Visible);
        run.Frames(60);
        Assert.False(effects.IsShowing);
    }
}
