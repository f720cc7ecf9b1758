/*
 * Runs each scene headless for a set number of frames, then draws it twice in the shared window,
 * first with hidden pictures drawn and then with them left out. No frame is stepped between the
 * two drawings, so the scene stands still and a differing pixel comes from the switch alone.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>
/// Leaving out what nearer opaque pictures hide (the sky under the hills, the hills under the ground, clear rows)
/// must not change the picture: each real scene is drawn both ways and compared pixel by pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HiddenPictureTests(WindowFixture window)
{
    /// <summary>
    /// Lies under the test output and is not deleted, so both pictures can be looked at after a
    /// failure.
    /// </summary>
    private readonly string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName;

    public static TheoryData<string, int> Scenes() => new()
    {
        { SceneNames.Menu, 40 },
        { SceneNames.Menu, 400 },
        { SceneNames.Run, 90 },
        { SceneNames.Run, 700 },
        { SceneNames.Characters, 40 },
        { SceneNames.Upgrades, 40 },
    };

    [DisplayTheory]
    [MemberData(nameof(Scenes))]
    public void Leaving_out_hidden_pictures_does_not_change_the_picture(string sceneName, int frames)
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-hidden-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 5, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, sceneName);
            // The fixed seed and frame count bring each row to a repeatable moment; the two counts
            // per scene compare an early and a later view.
            new HeadlessHost(context).RunFrames(frames);
            using var renderer = window.NewRenderer();
            // The frame count in the name keeps the rows of one scene apart, such as Menu at 40
            // and at 400.
            string whole = Path.Combine(folder, $"hidden-{context.Scene.Name}-{frames}-whole.png");
            string culled = Path.Combine(folder, $"hidden-{context.Scene.Name}-{frames}-culled.png");

            renderer.World.LeavesOutHidden = false;
            renderer.Render(context.Scene);
            Assert.True(renderer.SaveScreenshot(whole));
            renderer.World.LeavesOutHidden = true;
            renderer.Render(context.Scene);
            Assert.True(renderer.SaveScreenshot(culled));

            int different = Picture.Load(culled).CountDifferent(Picture.Load(whole));
            // No tolerance: a single changed pixel fails.
            Assert.True(different == 0, $"{different} pixels changed");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
