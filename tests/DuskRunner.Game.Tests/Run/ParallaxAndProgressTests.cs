/*
 * Checks how scenery layers scroll and how the level bar and its label follow the runner's
 * distance. The drift and bar tests freeze a RunWorld, write speed, distance or tier straight into
 * the player, then run frames for the scene to react. The single frame run in the layer tests
 * holds one fixed step of 0.02 s, which gives the 0.02 in the expected positions.
 */
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Tests.Run;

public class ParallaxAndProgressTests
{
    private static GameObject Layer(RunWorld world, string name, float depth, float x)
    {
        var layer = world.Run.Scene.CreateObject(name);
        layer.Transform.Position = new Vector3(x, 3, 0);
        layer.AddComponent<Paralox>().depth = depth;
        return layer;
    }

    /// <summary>
    /// At speed 30 and depth 1 a step moves the layer 30 * 0.02 = 0.6 to the left: -9.3 becomes
    /// -9.9 and stays, while -9.5 becomes -10.1 and wraps to 100. The rows with speed 0 start on
    /// the limit itself and wrap too, so reaching it is enough.
    /// </summary>
    [Theory]
    [InlineData("Hills", 30f, -9.3f, -9.9f)]
    [InlineData("Hills", 30f, -9.5f, 100f)]
    [InlineData("Hills", 0f, -10f, 100f)]
    [InlineData("Sun", 30f, -4.3f, -4.9f)]
    [InlineData("Sun", 30f, -4.5f, 65f)]
    [InlineData("Moon", 0f, -5f, 65f)]
    [InlineData("Moon", 30f, -8f, 65f)]
    public void Layers_drift_by_the_step_length_and_wrap_round_on_the_left(string name, float speed, float x, float expected)
    {
        using var world = new RunWorld();
        world.Freeze();
        world.Player.hiz.X = speed;
        var layer = Layer(world, name, depth: 1, x);
        world.Step();
        Assert.Equal(expected, layer.Transform.Position.X, 3);
    }

    [Fact]
    public void A_deeper_layer_moves_less_and_a_paused_run_holds_every_layer()
    {
        using var world = new RunWorld();
        world.Freeze();
        // Drift is speed divided by depth: 24 / 1 moves the near layer 0.48 to 49.52, 24 / 4 moves
        // the far one 0.12 to 49.88.
        world.Player.hiz.X = 24;
        var near = Layer(world, "Near", 1, 50);
        var far = Layer(world, "Far", 4, 50);
        world.Step();
        Assert.Equal(50 - 24 * 0.02f, near.Transform.Position.X, 4);
        Assert.Equal(50 - 6 * 0.02f, far.Transform.Position.X, 4);

        world.Player.pause();
        world.Step(10);
        Assert.Equal(50 - 24 * 0.02f, near.Transform.Position.X, 4);
        world.Player.unpause();
    }

    [Fact]
    public void The_bar_follows_the_distance_to_the_next_level_and_moves_on_when_full()
    {
        using var world = new RunWorld();
        world.Freeze();
        var bar = world.Run.Get<Slider>("ProgressBar");
        var label = world.Run.Get<Text>("TierText");
        Assert.Equal("LEVEL 1", label.Content);
        world.Player.distance = 112.5f;
        world.Step();
        Assert.Equal(0.5f, bar.Value, 4);

        world.Player.distance = 230f;
        world.Step();
        world.Run.StepUntil(() => label.Content == "LEVEL 2", "LEVEL 2 shown", 5);
        Assert.Equal("LEVEL 2", label.Content);
        // The second bar measures the whole distance against 550, not the part run since 225, so
        // 400 gives about 0.727.
        world.Player.distance = 400;
        world.Step(2);
        Assert.Equal(400f / 550f, bar.Value, 4);
    }

    [Fact]
    public void At_the_last_level_the_bar_stays_full_under_max_level()
    {
        using var world = new RunWorld();
        world.Freeze();
        var progress = world.Run.Get<ProgressBar>("ProgressBar");
        world.Player.Tier = 3;
        // The bar is filled by hand, so the check shows that a target of 0 at tier 3 does not
        // drain it.
        world.Run.Get<Slider>("ProgressBar").Value = 1;
        world.Step(2);
        Assert.Equal("MAX. LEVEL", world.Run.Get<Text>("TierText").Content);
        Assert.Equal(0f, progress.targetProgress);
        Assert.Equal(1f, world.Run.Get<Slider>("ProgressBar").Value);
    }

    [Fact]
    public void In_turkish_the_label_reads_seviye()
    {
        using var world = new RunWorld();
        world.Run.Get<UIControllerTitle>("UIControllerTitle").Language = UIControllerTitle.Turkish;
        // The label was already written in the other language, so setTier is called to write it
        // again.
        world.Run.Get<ProgressBar>("ProgressBar").setTier();
        Assert.Equal("SEVIYE 1", world.Run.Get<Text>("TierText").Content);
    }
}
