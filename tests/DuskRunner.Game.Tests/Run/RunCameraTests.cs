using System.Numerics;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Abilities;

namespace DuskRunner.Game.Tests.Run;

public class RunCameraTests
{
    // Height of the heads-up display's top band (hearts, gold counter) in world units of the view.
    private const float HudBand = 7f;

    [Fact]
    public void The_view_rests_while_the_runner_runs_rises_to_show_a_flying_runner_below_the_hud_and_settles_after_landing()
    {
        using var run = new AbilityRun();
        var fly = run.Give(AbilityIds.Fly);
        var camera = run.Scene.Camera;
        var sun = run.Scene.Find("Sun")!.Transform;
        var view = run.Scene.Find(RunWorldBuilder.CameraName)!.GetComponent<RunCamera>()!;
        run.Seconds(1);
        // Running, the view rests unless high ground in view lifts it.
        Assert.Equal(0f, camera.Min.X);
        Assert.Equal(-12 + MathF.Max(0f, view.HighestGround - view.GroundLine), camera.Min.Y, 0.1f);
        float sunOnScreen = camera.WorldToCanvas(new Vector2(sun.Position.X, sun.Position.Y)).Y;

        run.Controller.FlyAway(fly);
        // On the way up the view keeps close behind, so the runner never slips under the display.
        run.Fixture.StepUntil(() =>
        {
            float y = run.Player.Transform.Position.Y;
            Assert.True(camera.Min.Y + 12f >= view.TargetLift(y) - view.MaxLag - 0.01f);
            return y >= 22f;
        }, "flown up to 22", 60 * 10);
        run.Seconds(1);
        float feet = run.Player.Transform.Position.Y;
        Assert.True(feet >= 22f);
        Assert.True(camera.Min.Y > -12f + 10f);
        Assert.True(feet + 6f < camera.Max.Y - HudBand);
        Assert.True(feet > camera.Min.Y);
        // The sky keeps its place on the screen.
        Assert.Equal(sunOnScreen, camera.WorldToCanvas(new Vector2(sun.Position.X, sun.Position.Y)).Y, 1);

        var controller = run.Controller;
        run.Fixture.StepUntil(() => !controller.FlyGravity, "flight over", 60 * 60);
        run.Fixture.StepUntil(() => run.Player.isGrounded && run.Player.Transform.Position.Y < 9f, "landed low", 60 * 60);
        // Back on the ground the view settles where the ground puts it: at rest unless the ground is high.
        run.Fixture.StepUntil(() => camera.Min.Y == -12f + MathF.Max(0f, view.HighestGround - view.GroundLine), $"view at {camera.Min.Y}, ground {view.HighestGround}, feet {run.Player.Transform.Position.Y}", 60 * 6);
        Assert.Equal(sunOnScreen, camera.WorldToCanvas(new Vector2(sun.Position.X, sun.Position.Y)).Y, 1);
    }

    [Fact]
    public void The_view_holds_still_while_the_game_is_paused()
    {
        using var run = new AbilityRun();
        var fly = run.Give(AbilityIds.Fly);
        run.Seconds(1);
        run.Controller.FlyAway(fly);
        run.Seconds(0.5f);
        var camera = run.Scene.Camera;
        run.Player.pause();
        var held = camera.Min;
        run.Seconds(1);
        Assert.Equal(held, camera.Min);
    }

    [Theory]
    [InlineData(2f, 2f, 0f)]
    [InlineData(2f, 8f, 5.6f)]
    [InlineData(12f, 8f, 5.6f)]
    [InlineData(15f, 2f, 6f)]
    public void High_ground_lifts_the_view_so_it_keeps_below_two_fifths_of_the_screen(float feet, float ground, float lift)
    {
        using var run = new AbilityRun();
        var camera = run.Scene.Find(RunWorldBuilder.CameraName)!.GetComponent<RunCamera>()!;
        Assert.Equal(lift, camera.TargetLift(feet, ground, fallingFromAbove: false), 3);
        float bottom = -12f + lift, height = run.Scene.Camera.Height;
        Assert.True(ground - bottom <= 0.4f * height + 0.01f);
    }

    // Over a minute of autoplay the runner stays in view and the ground keeps to the bottom two fifths, but for a
    // few frames of easing when a high segment comes in.
    [Fact]
    public void Over_a_played_minute_the_runner_stays_in_view_and_the_ground_low()
    {
        using var run = new DuskRunner.Game.Tests.Support.RunFixture(seed: 7);
        var bot = new DuskRunner.Game.Autoplay.AutoplayBot(run.Context);
        var camera = run.Scene.Camera;
        var view = run.Scene.Find(RunWorldBuilder.CameraName)!.GetComponent<RunCamera>()!;
        var player = run.Scene.Find("Player")!.GetComponent<Player>()!;
        int frames = 60 * 60, outOfView = 0, groundHigh = 0;
        for (int i = 0; i < frames; i++)
        {
            bot.BeforeFrame();
            run.Host.Step();
            float feet = player.Transform.Position.Y;
            if (feet < camera.Min.Y - 0.5f || feet + 5f > camera.Max.Y) outOfView++;
            if (view.Lift < view.MaxLift && view.HighestGround - camera.Min.Y > 0.4f * camera.Height + 0.3f) groundHigh++;
        }
        Assert.True(player.distance > 100, $"the bot ran {player.distance} m");
        Assert.True(outOfView <= 10, $"the runner was out of view in {outOfView} frames");
        Assert.True(groundHigh <= frames / 20, $"the ground rose above two fifths in {groundHigh} frames");
    }

    // A fall out of the world drops the runner back in from high above: it is in view from its first frame there.
    [Fact]
    public void A_runner_dropping_back_in_after_a_fall_is_in_view_all_the_way_down()
    {
        using var run = new AbilityRun();
        run.Seconds(1);
        var player = run.Player;
        var camera = run.Scene.Camera;
        player.Respawn();
        int seen = 0, frames = 0;
        run.Fixture.StepUntil(() =>
        {
            float y = player.Transform.Position.Y;
            frames++;
            if (y >= camera.Min.Y && y + 5f <= camera.Max.Y) seen++;
            return player.isGrounded;
        }, "landed after the respawn", 60 * 10);
        Assert.True(seen >= frames - 2, $"in view in {seen} of {frames} frames");
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)]
    [InlineData(15f, 6f)]
    [InlineData(22f, 13f)]
    [InlineData(40f, 13f)]
    [InlineData(-30f, 0f)]
    public void The_lift_follows_the_feet_above_the_threshold_up_to_its_limit(float feet, float lift)
    {
        using var run = new AbilityRun();
        var camera = run.Scene.Find(RunWorldBuilder.CameraName)!.GetComponent<RunCamera>()!;
        Assert.Equal(lift, camera.TargetLift(feet), 3);
    }
}
