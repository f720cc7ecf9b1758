/*
 * Covers the path from a stored best run to watching it: the title shows a button, the click
 * leaves a request holding the replay's path, and ReplayWatch plays that file to its end. The run
 * is played by the bot, so the recording has real frames to replay. A second test checks the
 * button's Turkish text using a minimal record.
 */
using DuskRunner.Engine.Time;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Replay;

public sealed class WatchBestRunTests
{
    [Fact]
    public void The_title_offers_the_best_run_once_there_is_one_and_asks_the_host_to_show_it()
    {
        // This game has an empty library, and it is disposed before the second one starts.
        using (var fresh = new RunFixture(SceneNames.Menu))
            Assert.Null(fresh.Scene.Find(MenuSceneBuilder.WatchBestButton));

        var records = RecordAndReplayTests.PlayWithBot(4, runs: 1, variableFrames: false, maxFrames: 60 * 60 * 3);
        // The run is put in the data folder before the game starts, so the title finds it when it
        // is built.
        using var game = new RunFixture(SceneNames.Menu, prepareDataFolder: folder => new ReplayLibrary(folder, _ => { }).Keep(records[0]));
        game.Host.RunFrames(5);
        var button = game.Object(MenuSceneBuilder.WatchBestButton);
        Assert.Equal("Watch best run", button.GetComponentInChildren<Engine.UI.Text>()!.Content);
        game.Host.Click(button);
        // Take hands over the path that the click left for the host, and it must be this game's
        // own best file.
        var path = ReplayRequests.For(game.Context).Take();
        Assert.Equal(ReplayLibrary.For(game.Context).BestPath, path);

        Assert.True(ReplayFormat.TryRead(path!, out var best, out _));
        using var watch = new ReplayWatch(new RunReplayer(best!, ReplayHost.Instance));
        watch.ToggleFast();
        // The two choices lie 210 either side of the middle, at x = 750 and x = 1170.
        var againAt = new System.Numerics.Vector2(960 - 210, 905);
        var leaveAt = new System.Numerics.Vector2(960 + 210, 905);
        // Counts the calls to Advance. At four recorded frames a call, a run of 4001 frames should
        // need (4001 - 1) / 4 = 1000 calls, give or take 2.
        int shows = 0;
        float progress = -1f;
        // The limit on shows keeps a replay that does not end from hanging the test; the assertion
        // after the loop then fails.
        while (!watch.Ended && shows < 100_000)
        {
            watch.Advance(1f / 60f);
            Assert.True(watch.Progress >= progress, "the progress bar went back");
            progress = watch.Progress;
            // No choice is offered while the run still plays.
            if (shows == 10) Assert.Null(watch.ChoiceAt(againAt));
            shows++;
        }
        Assert.True(watch.Ended);
        // One more call after the end must change nothing: progress stays at exactly 1 and the
        // choices are now offered.
        watch.Advance(1f / 60f);
        Assert.Equal(1f, watch.Progress);
        Assert.Equal(ReplayChoice.WatchAgain, watch.ChoiceAt(againAt));
        Assert.Equal(ReplayChoice.Leave, watch.ChoiceAt(leaveAt));
        Assert.Null(watch.ChoiceAt(new System.Numerics.Vector2(960, 300)));
        // The run's own results buttons, which would play in the recorded game, are gone.
        Assert.Null(watch.Context.Scene.Find("RetryButton"));
        // Four recorded frames a shown frame at ×4, and the run's last frame (which only leaves it) is not played.
        Assert.InRange(shows, (best!.FrameCount - 1) / 4 - 2, (best.FrameCount - 1) / 4 + 2);
        Assert.Null(watch.Replayer.DivergedAt);
        // The watched game is still in the run scene, because the frame that would leave it was
        // held back.
        Assert.Equal(SceneNames.Run, watch.Context.Scene.Name);
    }

    [Fact]
    public void The_watch_button_speaks_turkish_too()
    {
        // The record's own profile says English while the system language is Turkish, so the
        // button's text has to come from the running game and not from the stored run.
        var library = (string folder) =>
        {
            var record = new RunRecord
            {
                GameVersion = "t",
                SimulationHash = new byte[16],
                Seed = 1,
                RunNumber = 1,
                Profile = new RunProfile(0, 0, [], [], [], 0, 0, "English"),
                Clock = new ClockState(1, 0.02f, 1 / 3f, 0, 0, 0, 0),
                FrameCount = 1,
                Outcome = new RunOutcome(5, 0, 0, [], 1),
            };
            record.Changes.Add(new RunFrameChange(0, 100, [], []));
            new ReplayLibrary(folder, _ => { }).Keep(record);
        };
        using var game = new RunFixture(SceneNames.Menu, systemLanguage: "Turkish", prepareDataFolder: f => library(f));
        game.Host.RunFrames(3);
        Assert.Equal("En iyi koşuyu izle", game.Object(MenuSceneBuilder.WatchBestButton).GetComponentInChildren<Engine.UI.Text>()!.Content);
    }
}
