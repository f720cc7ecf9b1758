/*
 * Plays the first frames of a run without a display, pauses it, and then draws that one scene in a
 * real window to check what ends up on top. HeadlessHost steps and clicks the scene, and the
 * fixture's renderer turns the same scene into a PNG that Picture reads back. The proof is a pixel
 * count: the title's own colour must be found in the rows where the title and the jump hint
 * overlap.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>A newcomer's first run, paused while the jump hint is still up: the card's title is drawn whole.</summary>
[Collection(WindowCollection.Name)]
public sealed class PauseCardLookTests(WindowFixture window)
{
    [DisplayFact]
    public void The_pause_card_title_is_drawn_over_the_jump_hint_not_under_it()
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-pause-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 5, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, SceneNames.Run);
            var host = new HeadlessHost(context);
            host.RunFrames(40);
            // With the hint already gone the card would have nothing to compete with, and the
            // pixel count below would pass without testing anything.
            Assert.True(context.Scene.RequireObject(JumpHint.ObjectName).GetComponent<JumpHint>()!.IsShown);
            host.Click(ObjectNames.PauseButton);
            host.RunFrames(10);

            using var renderer = window.NewRenderer();
            renderer.Render(context.Scene);
            var file = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName, "pause-over-hint.png");
            Assert.True(renderer.SaveScreenshot(file));
            var picture = Picture.Load(file);

            var title = context.Scene.RequireObject("PausedText").GetComponent<Text>()!;
            var (titleAt, titleSize) = title.Rect;
            var (hintAt, hintSize) = context.Scene.RequireObject("JumpHintPanel").GetComponent<Image>()!.Rect;
            // The shared rows run from the lower of the two tops to the higher of the two bottoms,
            // as y grows downwards.
            int top = (int)MathF.Max(titleAt.Y, hintAt.Y), bottom = (int)MathF.Min(titleAt.Y + titleSize.Y, hintAt.Y + hintSize.Y);
            Assert.True(bottom > top, "the hint and the title no longer share rows: pick another overlap");
            var c = title.Color;
            // Colour channels run from 0 to 1; adding 0.5 before the cast rounds to the nearest
            // byte, so 0.5 gives 128, not 127.
            var colour = ((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f));
            // The shared rows hold the tops of the title's letters; a hint drawn above the card hides them.
            int drawn = picture.CountNear((int)titleAt.X, top, (int)(titleAt.X + titleSize.X), bottom, colour);
            Assert.True(drawn > 40, $"only {drawn} pixels of the title where the hint lies");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
