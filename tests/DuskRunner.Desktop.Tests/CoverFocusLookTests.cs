/*
 * Opens one of five screens over a freshly booted run and checks that the screenshot taken right
 * afterwards already shows a gold ring above the control that holds the focus. Each case boots the
 * game on its own temporary data folder, runs 40 frames, brings the screen up by key, click or
 * game state, then renders through the window fixture. The focused control's rectangle says where
 * in the saved picture to count gold pixels.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Game;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>The screens over the run drawn in a real window in the frame they open, with the focus ring on their default control; the pictures stay in "shots".</summary>
[Collection(WindowCollection.Name)]
public sealed class CoverFocusLookTests(WindowFixture window)
{
    private readonly string shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName;

    [DisplayTheory]
    [InlineData("pause", "English")]
    [InlineData("pause", "Turkce")]
    [InlineData("settings", "English")]
    [InlineData("settings", "Turkce")]
    [InlineData("tierup", "English")]
    [InlineData("tierup", "Turkce")]
    [InlineData("continue", "English")]
    [InlineData("continue", "Turkce")]
    [InlineData("results", "English")]
    [InlineData("results", "Turkce")]
    public void The_focus_ring_is_drawn_round_the_default_control_in_the_screens_first_frame(string screen, string language)
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-cover-focus-").FullName;
        try
        {
            // The system language stays English in each case; the language under test comes in
            // through the launch options given to Boot.
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 5, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, SceneNames.Run, new LaunchOptions { Language = language });
            var host = new HeadlessHost(context);
            host.RunFrames(40);
            var player = context.Scene.Find("Player")!.GetComponent<Player>()!;
            switch (screen)
            {
                case "pause":
                    host.KeyDown(Key.P);
                    host.Step();
                    break;
                case "settings":
                    host.Click("SettingsButton");
                    break;
                case "tierup":
                    player.pause();
                    player.Tier = 1;
                    player.isTierUp = true;
                    host.Step();
                    break;
                case "continue":
                    // As the runner does when the continue advertisement is ready.
                    player.pause();
                    context.Scene.Find(UIController.ObjectName)!.GetComponent<UIController>()!.Continuescreen!.SetActive(true);
                    host.Step();
                    break;
                default:
                    // This branch serves "results", and would also take a misspelt screen name.
                    // The distance is set before the death flag, so the step that notices the
                    // death finds it in place.
                    player.distance = 87.5f;
                    player.isDead = true;
                    host.Step();
                    break;
            }

            // No extra frames run between opening the screen and drawing it, so a focus or ring
            // that arrives a frame late fails here.
            var focused = context.UI.Focused;
            Assert.NotNull(focused);
            using var renderer = window.NewRenderer();
            renderer.Render(context.Scene);
            var file = Path.Combine(shots, $"cover-focus-{screen}-{language}.png");
            Assert.True(renderer.SaveScreenshot(file));
            var picture = Picture.Load(file);

            // The ring's top edge lies just above the control, over the screen's darker card.
            var (at, size) = focused!.Rect;
            // Only the middle half of the control's width is searched, which keeps the corners
            // out. For a control at X 800, Y 500 and 400 wide, the band runs from 900 to 1100
            // across and from 484 to 498 down.
            int top = (int)at.Y - 16, left = (int)(at.X + size.X * 0.25f), right = (int)(at.X + size.X * 0.75f);
            int gold = picture.CountNear(left, top, right, (int)at.Y - 2, (255, 240, 138));
            // The count must exceed two full rows of the band: with 200 columns, more than 400
            // gold pixels.
            Assert.True(gold > (right - left) * 2, $"{gold} ring pixels above '{focused.GameObject.Name}'");
        }
        finally
        {
            // The context is disposed on leaving the try block, before this delete. A folder that
            // still cannot be removed must not hide the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
