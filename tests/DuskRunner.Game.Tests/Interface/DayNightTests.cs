/*
 * Checks how the run's sky turns between day and night, and what turns with it: sun and moon,
 * stars, clouds and the tint on world pictures. Tests step one frame first so that the interface
 * is up, then call TurnNight, TurnMorning or FlashScreen on it and count frames. Objects and
 * sprites are checked right after a turn or once its fade is over, while colours arrive through a
 * fade of three seconds that moves only as frames run. Near compares colours that a fade has
 * reached, and Pictures gathers the renderers of a physics layer.
 */
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class DayNightTests : IDisposable
{
    /// <summary>
    /// Three seconds at 60 frames a second.
    /// </summary>
    private const int FadeFrames = 180;
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Each channel is compared to three decimals, so small float errors from blending do not
    /// matter.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void A_run_starts_by_day()
    {
        run.Host.Step();
        var ui = run.Ui();
        Assert.False(ui.isNight);
        Assert.NotNull(run.Scene.Find("Sun"));
        Assert.Null(run.Scene.Find("Moon"));
        Assert.NotEmpty(ui.Stars);
        // The stars exist by day too, only inactive; NotEmpty comes first because All passes on an
        // empty list.
        Assert.All(ui.Stars, s => Assert.False(s.ActiveSelf));
        Near(RunInterfaceBuilder.MorningSky, run.Scene.Camera.Background);
    }

    [Fact]
    public void Night_brings_the_moon_stars_and_night_clouds_and_fades_the_sky_over_three_seconds()
    {
        run.Host.Step();
        var ui = run.Ui();
        ui.TurnNight();

        var moon = run.Scene.Find("Moon");
        Assert.NotNull(moon);
        Assert.Null(run.Scene.Find("Sun"));
        Assert.Same(GameArt.Shared.Moon, moon!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.All(ui.Stars, s => Assert.True(s.ActiveSelf));
        Assert.NotEmpty(ui.Clouds);
        Assert.All(ui.Clouds, c => Assert.Same(ui.NightCloud, c.GetComponent<SpriteRenderer>()!.Sprite));

        run.Host.RunFrames(FadeFrames / 2);
        var midway = ui.Background.Color;
        // Strictly between the two skies, so neither a jump to night nor a fade that never started
        // would pass.
        Assert.True(midway.B < RunInterfaceBuilder.MorningSky.B && midway.B > RunInterfaceBuilder.NightSky.B);
        // The second half plus two spare frames, 182 in all, so the routine has also had time to
        // clear changingColor.
        run.Host.RunFrames(FadeFrames / 2 + 2);
        Near(RunInterfaceBuilder.NightSky, ui.Background.Color);
        Assert.False(ui.changingColor);
        Near(RunInterfaceBuilder.NightSky, run.Scene.Camera.Background);
    }

    [Fact]
    public void Morning_undoes_the_night()
    {
        run.Host.Step();
        var ui = run.Ui();
        ui.TurnNight();
        run.Host.RunFrames(FadeFrames + 2);
        ui.TurnMorning();
        run.Host.RunFrames(FadeFrames + 2);

        Assert.False(ui.isNight);
        Assert.Same(GameArt.Shared.Sun, run.Scene.Find("Sun")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Null(run.Scene.Find("Moon"));
        Assert.All(ui.Stars, s => Assert.False(s.ActiveSelf));
        Assert.All(ui.Clouds, c => Assert.Same(ui.Cloud, c.GetComponent<SpriteRenderer>()!.Sprite));
        Near(RunInterfaceBuilder.MorningSky, ui.Background.Color);
    }

    [Fact]
    public void A_flash_by_day_jumps_towards_night_and_fades_back_and_a_second_flash_is_dropped()
    {
        run.Host.Step();
        var ui = run.Ui();
        ui.FlashScreen();
        run.Host.Step();
        var first = ui.Background.Color;
        // One frame after the flash the blue is already at most 0.02 above the night sky's, which
        // a three-second fade could not reach so soon.
        Assert.True(first.B < RunInterfaceBuilder.NightSky.B + 0.02f);
        run.Host.RunFrames(30);
        var before = ui.Background.Color;
        ui.FlashScreen();
        run.Host.Step();
        // Blue still rising shows that the first fade went on; a second flash taken up would have
        // thrown it back down to night.
        Assert.True(ui.Background.Color.B > before.B);
        run.Host.RunFrames(FadeFrames);
        Near(RunInterfaceBuilder.MorningSky, ui.Background.Color);
        Assert.False(ui.isNight);
        Assert.NotNull(run.Scene.Find("Sun"));
    }

    [Fact]
    public void A_fade_stands_still_while_the_game_is_paused()
    {
        run.Host.Step();
        var ui = run.Ui();
        ui.TurnNight();
        run.Host.RunFrames(30);
        run.Player().pause();
        var held = ui.Background.Color;
        run.Host.RunFrames(60);
        // Exact equality, since even a tiny step of the fade during the 60 paused frames would be
        // wrong.
        Assert.Equal(held, ui.Background.Color);
    }

    [Fact]
    public void A_fade_shorter_than_a_frame_lands_on_its_end_colour_at_once()
    {
        run.Host.Step();
        var ui = run.Ui();
        var picture = ui.Background;
        // At 0.001 seconds against a frame of about 0.017, the routine sets its end colour while
        // being started, before any step. It clears changingColor only on the next frame.
        ui.StartRoutine(ui.lerpColor(picture, Color.White, Color.Black, 0.001f));
        Assert.Equal(Color.Black, picture.Color);
        Assert.True(ui.changingColor);
        run.Host.Step();
        Assert.False(ui.changingColor);
    }

    [Fact]
    public void Reaching_225_metres_turns_the_sky_to_night()
    {
        run.Host.RunFrames(2);
        var player = run.Player();
        // Just short of the mark, so that the runner's own movement carries it past 225 within the
        // 30 frames allowed.
        player.distance = 224.99f;
        run.StepUntil(() => player.isTierUp, "tier-up shown", 30);
        Assert.True(run.Ui().isNight);
        Assert.NotNull(run.Scene.Find("Moon"));
    }
    [Fact]
    public void Night_darkens_the_ground_and_lightly_shades_monsters_and_pickups_but_not_the_runner_and_morning_undoes_it()
    {
        run.Host.Step();
        var ui = run.Ui();
        ui.TurnNight();
        run.Host.RunFrames(FadeFrames + 2);
        // Segments made after nightfall are tinted too.
        run.Host.RunFrames(240);

        var grounds = Pictures(GameLayers.Ground);
        var actors = Pictures(GameLayers.Monster);
        actors.AddRange(Pictures(GameLayers.Pickup));
        Assert.NotEmpty(grounds);
        Assert.NotEmpty(actors);
        float ground = grounds[0].Color.G;
        Assert.True(ground < 0.8f);
        // One shared tint for all the ground, segments made before and after nightfall alike.
        Assert.All(grounds, r => Assert.Equal(grounds[0].Color, r.Color));
        // Monsters and pickups lie between the ground's green and full white: shaded, but less
        // than the ground.
        Assert.All(actors, r => Assert.True(r.Color.G > ground && r.Color.G < 1f));
        Assert.Equal(Color.White, run.Player().GameObject.GetComponent<SpriteRenderer>()!.Color);

        ui.TurnMorning();
        run.Host.RunFrames(FadeFrames + 2);
        // Collected again, because segments come and go while the run moves on and the earlier
        // list may be out of date.
        Assert.All(Pictures(GameLayers.Ground), r => Assert.Equal(Color.White, r.Color));
        Assert.All(Pictures(GameLayers.Monster), r => Assert.Equal(Color.White, r.Color));
    }

    // The world pictures of one physics layer: on the object itself or on its picture child.
    private List<SpriteRenderer> Pictures(int layer)
    {
        var found = new List<SpriteRenderer>();
        foreach (var r in run.Scene.Renderers)
        {
            var obj = r.GameObject;
            // A picture child sits on layer 0 and takes its parent's layer. With no parent the
            // comparison is with null, which is false, so such an object is left out.
            if (obj.Layer == layer || (obj.Layer == 0 && obj.Transform.Parent?.GameObject.Layer == layer)) found.Add(r);
        }
        return found;
    }
}
