using System.Diagnostics;
using DuskRunner.Desktop.Online;
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>The title's leaderboard panel over the embedded leaderboard, drawn in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class LeaderboardPanelTests(WindowFixture window)
{
    [DisplayFact]
    public void The_panel_shows_the_players_entry_and_rank_from_the_embedded_leaderboard()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-board-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 7, LogFile = false, SystemLanguage = "English" });
            var host = new HeadlessHost(context);
            LeaderboardChoice.Install(context, LeaderboardChoice.Embedded);
            DuskRunnerGame.Boot(context, SceneNames.Menu);
            var board = context.Scene.Find(LeaderboardController.ObjectName)!.GetComponent<LeaderboardController>()!;
            BoardWait.StepUntil(host, () => board.yourRank!.Content.Length > 0, "the first rank");
            bool submitted = false;
            board.StartRoutine(Submit(board, 1234, () => submitted = true));
            BoardWait.StepUntil(host, () => submitted, "the submission");
            board.SetName("Ada");
            BoardWait.StepUntil(host, () => board.playerNames!.Content.Contains("Ada"), "the name in the list");

            context.Scene.Find(ObjectNames.SceneManagement)!.GetComponent<SceneManagement>()!.LeaderBoardPressed();
            BoardWait.StepUntil(host, () => board.yourRank!.Content == "Your rank is 1 with 1234 score", "the rank line");
            Assert.Equal("Player Name\n\n1. Ada\n", board.playerNames!.Content);
            Assert.Equal("Score \n\n1234\n", board.playerScores!.Content);
            host.RunFrames(30);

            using var renderer = window.NewRenderer();
            renderer.Render(context.Scene);
            var shot = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName, "leaderboard-panel.png");
            Assert.True(renderer.SaveScreenshot(shot));
            Assert.True(Picture.Load(shot).Width > 0);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void A_verified_best_gets_a_watch_button_in_the_panel_that_asks_for_its_replay()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-board-watch-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 5, LogFile = false, SystemLanguage = "English" });
            var host = new HeadlessHost(context);
            // The run is played at full speed: the board ages its run tokens with the frames, as a headless game's does.
            // Its run seeds are fixed, so the bot plays the same world every time, and the behaviour assessment's verdict
            // on the run is the same too (a world drawn at random could give a run it holds, and an empty list).
            context.Services.Set<ILeaderboardClient>(new EmbeddedLeaderboardClient(folder, new OnlineSettings().LeaderboardKey, context.MainThread, context.Store,
                tokenSeed: 5, clock: new GameTimeClock(context)));
            DuskRunnerGame.Boot(context, SceneNames.Menu);
            var supply = Game.Replay.RunTokenSupply.For(context)!;
            BoardWait.StepUntil(host, () => supply.Staged is not null, "a run token");
            var bot = new Game.Autoplay.AutoplayBot(context);
            // The bot stands in for a person here: its run is recorded as a person's, and with keys held longer and
            // taps in the air now and then it plays as the behaviour assessment takes a person to (not held).
            new Game.Autoplay.TimingNoise(5) { ReleaseDelaySeconds = 0.060, StrayPressChance = 0.005 }.Apply(bot);
            Game.Replay.RunRecorder.For(context).Autoplayed = false;
            var recorder = Game.Replay.RunRecorder.For(context);
            for (int frame = 0; recorder.LastSettled is null; frame++)
            {
                Assert.True(frame < 400_000, "the bot's run did not end");
                bot.BeforeFrame();
                host.Step();
            }
            // The answer comes from the leaderboard's own thread; the bot plays on meanwhile, as in the game.
            var waited = Stopwatch.StartNew();
            while (supply.Submitted == 0)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for the answer to the run's verified score");
                bot.BeforeFrame();
                host.Step();
                if (context.MainThread.Pending == 0) Thread.Sleep(1);
            }
            Assert.Equal(Game.Replay.ScoreDelivery.Sent, Game.Replay.ScoreSubmitter.For(context).LastRun);
            context.Scenes.LoadScene(SceneNames.Menu);
            host.Step();
            var board = context.Scene.Find(LeaderboardController.ObjectName)!.GetComponent<LeaderboardController>()!;
            var menu = context.Scene.Find(ObjectNames.SceneManagement)!.GetComponent<SceneManagement>()!;
            BoardWait.StepUntil(host, () =>
            {
                if (context.Scene.Find(ObjectNames.LeaderBoard) is null) menu.LeaderBoardPressed();
                return board.TopEntries.Count == 1 && context.Scene.Find(ObjectNames.LeaderBoard) is not null;
            }, "the panel with the verified best");
            host.RunFrames(30);
            var first = context.Scene.Find("LeaderBoard Watch 1");
            Assert.NotNull(first);
            Assert.Null(context.Scene.Find("LeaderBoard Watch 2"));

            using (var renderer = window.NewRenderer())
            {
                renderer.Render(context.Scene);
                var shot = Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName, "leaderboard-watch.png");
                Assert.True(renderer.SaveScreenshot(shot));
            }

            host.Click(first!);
            BoardWait.StepUntil(host, () => Game.Replay.ReplayRequests.For(context).Pending is not null, "the replay to watch");
            Assert.True(Game.Replay.ReplayFormat.TryRead(Game.Replay.ReplayRequests.For(context).Take()!, out var record, out var problem), problem);
            Assert.Equal(board.TopEntries[0].Score, record!.Outcome!.WholeMetres);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static System.Collections.IEnumerator Submit(LeaderboardController board, int score, Action done)
    {
        yield return board.SubmitScoreRoutine(score);
        done();
    }
}
