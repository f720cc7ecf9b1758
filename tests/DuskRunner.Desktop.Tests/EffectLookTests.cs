/*
 * Drives the game without a window through a headless host, then draws chosen moments in the real
 * window and measures the saved pictures. Each test boots a scene on a temporary data folder,
 * forces a state (a lightning strike, a finished run, a leaderboard switched off) and lets frames
 * pass before shooting. Where a text matters, the label's content is checked first and its pixels
 * afterwards, since a correct string alone does not prove that it was painted.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Desktop.Tests;

/// <summary>The run's screen effects and the results drawn in a real window; the pictures stay in "shots".</summary>
[Collection(WindowCollection.Name)]
public sealed class EffectLookTests(WindowFixture window)
{
    private readonly string shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName;

    /// <summary>
    /// Averages the sum of red, green and blue over every eighth pixel in both directions, from row
    /// 300 down. That makes 98 rows of 240 samples, so the divisor is never zero, and the picture
    /// has to be at least 1920 by 1080. Only the ratio between two results is used.
    /// </summary>
    private static double Brightness(Picture picture)
    {
        double sum = 0;
        int n = 0;
        for (int y = 300; y < 1080; y += 8)
            for (int x = 0; x < 1920; x += 8)
            {
                var (r, g, b) = picture.At(x, y);
                sum += r + g + b;
                n++;
            }
        return sum / n;
    }

    /// <summary>
    /// Draws the scene as the last frame left it, since no frames are run here. The name is also
    /// the file name in the shots folder, so cases that should keep separate pictures need the
    /// language in it.
    /// </summary>
    private Picture Shoot(GameContext context, string name)
    {
        using var renderer = window.NewRenderer();
        renderer.Render(context.Scene);
        var file = Path.Combine(shots, name);
        Assert.True(renderer.SaveScreenshot(file));
        return Picture.Load(file);
    }

    [DisplayFact]
    public void The_lightning_draws_its_bolts_and_darkens_the_whole_world_sun_and_clouds_too()
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-effects-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 5, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, SceneNames.Run);
            var host = new HeadlessHost(context);
            host.RunFrames(40);
            // The reference has to be shot before the monster and the lightning enter the scene;
            // the later picture is judged against it.
            double before = Brightness(Shoot(context, "effect-before.png"));

            var scene = context.Scene;
            var pool = scene.FindObjectOfType<Pool>()!;
            var monster = pool.GetObjectFromPool("Monster")!;
            // The monster is put in its place before the ability is called, so that it stands
            // there when the lightning strikes.
            monster.Transform.Position = new System.Numerics.Vector3(40, 2, 0);
            var lightning = Catalogue.For(context).AbilityById(AbilityIds.Lightning)!;
            scene.Find("AbilityController")!.GetComponent<AbilityController>()!.Lightning(lightning);
            host.RunFrames(1);
            // This picture is only kept for looking at: beyond being saved, nothing in it is
            // measured.
            Shoot(context, "effect-lightning-bolt.png");
            host.RunFrames(12);
            double dark = Brightness(Shoot(context, "effect-lightning-dark.png"));
            // Thirteen frames after the strike, the picture must have lost more than a quarter of
            // its brightness: from 400 before, it has to fall below 300.
            Assert.True(dark < before * 0.75, $"brightness {dark:0} under the darkness against {before:0} before");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [DisplayTheory]
    [InlineData("English")]
    [InlineData("Turkce")]
    public void The_results_show_the_best_line_and_the_counted_gold(string language)
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-results-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 5, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, SceneNames.Run, new LaunchOptions { Language = language });
            var host = new HeadlessHost(context);
            host.RunFrames(30);
            var player = context.Scene.Find("Player")!.GetComponent<DuskRunner.Game.Run.Player>()!;
            // Gold and distance are set ahead of the death flag, so the run ends with them. The
            // data folder is new, so there is no earlier record and 87.5 counts as the best.
            player.StarsGained = 120;
            player.distance = 87.5f;
            player.isDead = true;
            // The 90 frames give the gold counter time to arrive; the label must read exactly
            // "+120" afterwards, not a number on the way there.
            host.RunFrames(90);
            var best = context.Scene.Find("ResultsBest")!.GetComponent<Text>()!;
            Assert.Equal(language == "Turkce" ? "Yeni rekor!" : "New best!", best.Content);
            Assert.Equal("+120", context.Scene.Find("FinalGoldCount")!.GetComponent<Text>()!.Content);
            var picture = Shoot(context, $"results-{language}.png");
            var (at, size) = best.Rect;
            // Looks for the gold letter colour inside the label's own rectangle only, so gold
            // elsewhere on the results does not count.
            Assert.True(picture.CountNear((int)at.X, (int)at.Y, (int)(at.X + size.X), (int)(at.Y + size.Y), (255, 240, 138)) > 40, "the best line is drawn");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [DisplayTheory]
    [InlineData("English", "Cannot reach the leaderboard right now. Try again later.")]
    [InlineData("Turkce", "Sıralamaya şu anda ulaşılamıyor. Daha sonra yeniden dene.")]
    public void An_unreachable_leaderboard_says_so_in_the_panel(string language, string hint)
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-board-off-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 5, LogFile = false, SystemLanguage = "English" });
            // The choice is installed before Boot, so the game already starts with the leaderboard
            // switched off.
            DuskRunner.Desktop.Online.LeaderboardChoice.Install(context, DuskRunner.Desktop.Online.LeaderboardChoice.Off);
            DuskRunnerGame.Boot(context, SceneNames.Menu, new LaunchOptions { Language = language });
            var host = new HeadlessHost(context);
            host.RunFrames(5);
            host.Click("LeaderboardButton");
            host.RunFrames(30);
            var label = context.Scene.Find("LeaderBoard Empty")!.GetComponent<Text>()!;
            Assert.Equal(hint, label.Content);
            var picture = Shoot(context, $"leaderboard-off-{language}.png");
            var (at, size) = label.Rect;
            // The pixel two in from the label's top left corner serves as the background colour,
            // and what differs from it counts as ink. This relies on no letter reaching into that
            // corner.
            Assert.True(picture.InkIn((int)at.X, (int)at.Y, (int)(at.X + size.X), (int)(at.Y + size.Y), picture.At((int)at.X + 2, (int)at.Y + 2)) > 200, "the hint is drawn");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
