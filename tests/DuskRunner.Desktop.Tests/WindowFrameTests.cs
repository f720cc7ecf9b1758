/*
 * Checks that composing a scene directly into the window gives the same picture as going through
 * the virtual screen and scaling down. Both tests bring a scene to a settled frame without a
 * window, then hand it to AssertSamePicture, which composes it both ways, reads each frame back
 * and compares them. The scenes come from the booted game in one test and from a small demo scene
 * with an overfull text field in the other. The window belongs to the shared collection fixture,
 * while each comparison makes and disposes its own renderer. The pictures are also left as PNG
 * files in the shots folder.
 */
using DuskRunner.Desktop.Rendering;
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Desktop.Window;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Scenes;
using Raylib_cs;

namespace DuskRunner.Desktop.Tests;

/// <summary>
/// A window no larger than the virtual screen is drawn into straight: it must show what the scaled-down virtual
/// screen showed, in the same place, with nothing of the world spilling into the letterbox's bars.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFrameTests(WindowFixture window)
{
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    // Kept next to the tests, so the last pictures can be looked at.
    private readonly string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName;

    /// <summary>
    /// Each row gives the scene, the frames to run before the picture is taken, and whether to use
    /// the fixed box with bars instead of the one fitted to the window.
    /// </summary>
    public static TheoryData<string, int, bool> Frames() => new()
    {
        { SceneNames.Menu, 40, false },
        { SceneNames.Menu, 40, true },
        { SceneNames.Run, 90, false },
        { SceneNames.Run, 90, true },
        { SceneNames.Characters, 40, false },
        { SceneNames.Upgrades, 40, true },
    };

    [DisplayTheory]
    [MemberData(nameof(Frames))]
    public void A_window_drawn_into_straight_shows_the_virtual_screen_s_picture_in_its_place(string sceneName, int frames, bool bars)
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-frame-").FullName;
        try
        {
            // Declared inside the try, so the context is disposed before the finally block deletes
            // the data folder it was given.
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 5, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, sceneName);
            new HeadlessHost(context).RunFrames(frames);
            // Guards against comparing some other scene, should the game have moved on during the
            // frames just run.
            Assert.Equal(sceneName, context.Scene.Name);
            AssertSamePicture(context.Scene, bars);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clipped_text_field_drawn_into_the_window_straight_keeps_its_place(bool bars)
    {
        using var game = new TestGame("Demo", TestScenes.Demo);
        var field = game.Scene.RequireObject("Name").GetComponent<InputField>()!;
        field.Text = "A name far longer than the field has room for";
        game.Host.RunFrames(3);

        // The whole picture must match first; the field is then measured alone, because an error
        // in so small an area would hardly move the overall mean.
        var (scaled, straight, box) = AssertSamePicture(game.Scene, bars);

        var (at, size) = field.Rect;
        // Maps the field's virtual rectangle to window pixels: with the barred box, a virtual x of
        // 100 lands at 200 + 100 * 0.5 = 250. The casts cut off fractions, so an edge can lie up
        // to a pixel off.
        int left = (int)(box.OffsetX + at.X * box.Scale), top = (int)(box.OffsetY + at.Y * box.Scale);
        int right = (int)(box.OffsetX + (at.X + size.X) * box.Scale), bottom = (int)(box.OffsetY + (at.Y + size.Y) * box.Scale);
        double inField = straight.MeanDifferenceIn(scaled, left, top, right, bottom);
        Assert.True(inField < 6.0, $"the text field differs by {inField:F2} a channel on average");
    }

    /// <summary>
    /// Composes the unchanged scene twice and returns both pictures with the box used, so a caller
    /// can look closer at one area. No frame is stepped in between, which leaves the drawing path
    /// as the intended difference.
    /// </summary>
    private (Picture Scaled, Picture Straight, Letterbox Box) AssertSamePicture(Scene scene, bool bars)
    {
        using var renderer = window.NewRenderer();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // With bars: half size, off centre, bars on all four sides.
        var box = bars ? new Letterbox(0.5f, 200f, 60f, 1920f, 1080f) : Letterbox.For(width, height, 1920f, 1080f);
        // Both boxes must qualify for direct drawing, or the comparison would not exercise the
        // path under test.
        Assert.True(FrameRenderer.DrawsInWindow(box));

        renderer.Compose(scene, box, throughVirtualScreen: true);
        string name = $"window-{scene.Name}{(bars ? "-bars" : "")}";
        // FromWindow also ends the frame, so each Compose needs its own FromWindow before the next
        // Compose starts.
        var scaled = Picture.FromWindow(Path.Combine(folder, name + "-scaled.png"));
        renderer.Compose(scene, box, throughVirtualScreen: false);
        var straight = Picture.FromWindow(Path.Combine(folder, name + "-straight.png"));

        double same = straight.MeanDifference(scaled, 0, 0);
        // The limit is on a 0 to 255 scale and leaves room for edges that scaling smooths
        // differently. If the pictures shared no pixels the mean would be NaN, and this check
        // would fail too.
        Assert.True(same < 4.0, $"the straight picture differs from the scaled one by {same:F2} a channel on average");
        // A small mean alone could hide a one-pixel shift in a picture with large flat areas. The
        // unmoved comparison must therefore beat all eight neighbouring offsets strictly; a tie
        // fails.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                double moved = straight.MeanDifference(scaled, dx, dy);
                Assert.True(same < moved, $"the straight picture matches the scaled one better moved by ({dx}, {dy}): {moved:F2} against {same:F2}");
            }
        // The edges below are worked out from the fixed box, so they mean nothing for the fitted
        // one.
        if (!bars) return (scaled, straight, box);
        // The virtual 1920 by 1080 at half scale is 960 by 540, so the picture spans x 200 to 1160
        // and y 60 to 600. With tolerance 0, a single pixel outside it that is not pure black
        // fails.
        int right = 200 + 960, bottom = 60 + 540;
        Assert.Equal(0, straight.InkIn(0, 0, width, 60, Black, 0));
        Assert.Equal(0, straight.InkIn(0, bottom, width, height, Black, 0));
        Assert.Equal(0, straight.InkIn(0, 0, 200, height, Black, 0));
        Assert.Equal(0, straight.InkIn(right, 0, width, height, Black, 0));
        return (scaled, straight, box);
    }
}
