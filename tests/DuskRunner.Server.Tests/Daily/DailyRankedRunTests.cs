using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Daily;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using GameTimeClock = DuskRunner.Server.Tests.Support.GameTimeClock;

namespace DuskRunner.Server.Tests.Daily;

/// <summary>A game plays the day's ranked attempt against a real server: it ranks on the day's board, and the next is practice.</summary>
public sealed class DailyRankedRunTests
{
    /// <summary>Frames a run may take before the test gives up on it (a bound, not a measure).</summary>
    private const int MaxRunFrames = 400_000;

    [Fact]
    public async Task The_ranked_daily_run_enters_the_days_board_only_and_the_game_then_says_practice()
    {
        var clock = new GameTimeClock();
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>
        {
            ["Verification:RequireReplays"] = "true",
            // These runs are the built-in player's, standing in for a person: this test is about their delivery, and
            // the assessment, which would hold some of them, is tested on its own.
            ["Verification:HoldSuspectRuns"] = "false",
        },
            services: s => s.AddSingleton(provider => new RunTokens(provider.GetRequiredService<DuskRunner.Leaderboard.LeaderboardService>().Store, clock)));
        using var game = new TestGame(server.Address.AbsoluteUri, seed: 3);
        clock.Follow(game.Context);
        var supply = RunTokenSupply.For(game.Context)!;
        game.StepUntil(() => game.PlayerId.Length > 0 && supply.Staged is not null, "login and a run token");
        var daily = DailyRun.For(game.Context);
        daily.Refresh();
        game.StepUntil(() => daily.Today is not null, "today's daily run");
        Assert.True(daily.Today!.Ranked);
        Assert.Equal("Today's ranked attempt: one life", daily.AttemptText(turkish: false));
        string board = daily.Today.Board;

        Assert.True(daily.Arm());
        var bot = PersonLikeBot.Start(game.Context);
        game.Context.Scenes.LoadScene(SceneNames.Run);
        var recorder = RunRecorder.For(game.Context);
        for (int frame = 0; recorder.LastSettled is null; frame++)
        {
            Assert.True(frame < MaxRunFrames, $"the run did not end in {MaxRunFrames} frames");
            bot.BeforeFrame();
            game.Host.Step();
        }
        game.StepUntil(() => supply.Submitted > 0, "the answer to the daily run's submission");
        var settled = recorder.LastSettled;
        Assert.Equal((RunEnd.Died, daily.Today.DateText), (settled.End, settled.Daily));
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("Score refused"));

        using var day = await server.GetJsonAsync($"/v1/leaderboards/{board}/members/{game.PlayerId}");
        Assert.Equal(settled.Outcome!.WholeMetres, day.RootElement.GetProperty("score").GetInt32());
        Assert.Equal(1, day.RootElement.GetProperty("rank").GetInt64());
        using var allTime = await server.GetJsonAsync($"/v1/leaderboards/duskrunner-distance/members/{game.PlayerId}");
        Assert.Equal(0, allTime.RootElement.GetProperty("score").GetInt32());
        // The results tell the day's rank once the board has answered.
        var submitter = ScoreSubmitter.For(game.Context);
        game.StepUntil(() => submitter.LastRunDailyRank is not null, "the day's rank of the run");
        Assert.Equal(1, submitter.LastRunDailyRank);
        game.Host.Step();
        Assert.Equal("Today's rank: 1", game.Context.Scene.Find("ResultsDelivery")!.GetComponent<Text>()!.Content);
        Assert.Equal("Practice: today's ranked attempt is used", daily.AttemptText(turkish: false));
        Assert.Equal("Antrenman: bugünün sıralı denemesi kullanıldı", daily.AttemptText(turkish: true));

        // The panel's Today list races the day's leader: today's daily run starts with the leader's run as its ghost.
        game.Context.Scenes.LoadScene(SceneNames.Menu);
        game.StepUntil(() => game.Context.Scene.Find(LeaderboardController.ObjectName) is not null, "the title");
        game.Host.RunFrames(5);
        var panel = game.Leaderboard;
        game.Context.Scene.Find(ObjectNames.SceneManagement)!.GetComponent<SceneManagement>()!.LeaderBoardPressed();
        game.StepUntil(() => panel.TodayEntries.Count > 0, "today's list");
        Assert.Equal(panel.TodayBoard, daily.Today.Board);
        game.Context.Scene.Find("LeaderBoard Lists")!.GetComponent<LeaderboardListSwitch>()!.ToggleToday();
        game.Host.Step();
        Assert.Equal("Race", game.Context.Scene.Find("LeaderBoardRaceText")!.GetComponent<Text>()!.Content);
        game.Context.Scene.Find("LeaderBoardRaceButton")!.GetComponent<DailyLeaderRace>()!.Race();
        game.StepUntil(() => game.Context.Scene.Find(GhostBuilder.GhostName) is not null, "the daily run racing the leader");
        Assert.Equal(daily.Today.DateText, daily.Current?.DateText);
        Assert.Null(daily.Current!.Token);
    }
}
