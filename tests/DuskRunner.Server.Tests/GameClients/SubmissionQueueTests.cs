using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>A verified run's score is kept in the data folder until the real server took it, whatever happens between.</summary>
public sealed class SubmissionQueueTests
{
    private static async Task<(RunningServer Server, ManualClock Clock)> StartServerAsync()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>
        {
            ["Verification:RequireReplays"] = "true",
            // These runs are the built-in player's, standing in for a person: this test is about their delivery, and
            // the assessment, which would hold some of them, is tested on its own.
            ["Verification:HoldSuspectRuns"] = "false",
        },
            services: s => s.AddSingleton(provider => new RunTokens(provider.GetRequiredService<LeaderboardService>().Store, clock)));
        return (server, clock);
    }

    // Logs in, waits for a token, and lets the built-in player play one run to its end (the results stay up).
    private static ScoreSubmitter PlayOneRun(TestGame game)
    {
        var supply = RunTokenSupply.For(game.Context)!;
        game.StepUntil(() => game.PlayerId.Length > 0 && supply.Staged is not null, "login and a run token");
        var submitter = ScoreSubmitter.For(game.Context);
        // The bot stands in for a person: its runs are recorded as a person's.
        var bot = PersonLikeBot.Start(game.Context);
        game.Context.Scenes.LoadScene(SceneNames.Run);
        for (int frame = 0; frame < 200_000 && submitter.LastRun == ScoreDelivery.None; frame++)
        {
            bot.BeforeFrame();
            game.Host.Step();
        }
        Assert.NotEqual(ScoreDelivery.None, submitter.LastRun);
        return submitter;
    }

    // The server verifies the replay before it answers, which a loaded machine may take a while for; a wait that
    // runs out shows what the game logged.
    private static void StepUntilSent(TestGame game, ScoreSubmitter submitter, string what)
    {
        try
        {
            game.StepUntil(() => submitter.Sent == 1, what, seconds: 60);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException(e.Message + "; log: " + string.Join(" | ", game.LogLines.TakeLast(8)));
        }
    }

    private static string[] Waiting(TestGame game)
    {
        string folder = Path.Combine(game.DataFolder, ScoreSubmitter.FolderName);
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ScoreSubmitter.Extension) : [];
    }

    private static string ResultsLine(TestGame game) => game.Context.Scene.Find("ResultsDelivery")?.GetComponent<Text>()?.Content ?? "(no line)";

    private static async Task<int?> BoardScoreAsync(RunningServer server, string player)
    {
        var response = await server.Client.GetAsync($"/v1/leaderboards/duskrunner-distance/members/{player}");
        if (!response.IsSuccessStatusCode) return null;
        using var body = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // A member without a score stands at rank 0.
        return body.RootElement.GetProperty("rank").GetInt64() == 0 ? null : body.RootElement.GetProperty("score").GetInt32();
    }

    [Fact]
    public async Task A_score_the_server_could_not_take_is_sent_again_once_it_is_back()
    {
        var (server, clock) = await StartServerAsync();
        await using var _ = server;
        OutageClient? outage = null;
        using var game = new TestGame("", seed: 3, makeClient: OutageClient.For(server.Address, c => outage = c));

        var submitter = PlayOneRun(game);
        var settled = RunRecorder.For(game.Context).LastSettled!;
        // Written before it was sent, and still there after the failure.
        Assert.Single(Waiting(game));
        game.StepUntil(() => outage!.Failed >= 1, "the failed send");
        game.Host.RunFrames(5);
        Assert.Equal(ScoreDelivery.Waiting, submitter.LastRun);
        Assert.Equal(ResultsShow.WaitingEnglish, ResultsLine(game));
        Assert.Single(Waiting(game));
        Assert.Null(await BoardScoreAsync(server, game.PlayerId));

        // The next try waits a pause of game time: a few frames later nothing more was sent.
        int failed = outage!.Failed;
        game.Host.RunFrames(60);
        Assert.Equal(failed, outage.Failed);
        // While the score waits its token stays the player's live one: no newer token is asked for (that would end
        // it as abandoned), and the next run does not wait for one.
        var supply = RunTokenSupply.For(game.Context)!;
        Assert.Equal(1, outage.TokenRequests);
        Assert.Null(supply.Staged);
        Assert.False(supply.WorthWaiting);

        clock.Now += TimeSpan.FromHours(1);
        outage.Down = false;
        StepUntilSent(game, submitter, "the score sent again");
        Assert.Equal(ScoreDelivery.Sent, submitter.LastRun);
        game.Host.Step();
        Assert.Equal(ResultsShow.SentEnglish, ResultsLine(game));
        Assert.Empty(Waiting(game));
        Assert.Equal(settled.Outcome!.WholeMetres, await BoardScoreAsync(server, game.PlayerId));

        // Once it was taken, the next token is asked for.
        game.StepUntil(() => supply.Staged is not null, "the next run token");
        Assert.Equal(2, outage.TokenRequests);
        Assert.Equal(0, await server.Services.GetRequiredService<RunTokens>().AbandonedRunsAsync(long.Parse(game.PlayerId)));
    }

    [Fact]
    public async Task A_score_left_unsent_by_a_closed_game_is_sent_by_the_next_game_on_the_same_folder()
    {
        var (server, clock) = await StartServerAsync();
        await using var _ = server;
        string folder = Directory.CreateTempSubdirectory("dr-unsent-").FullName;
        try
        {
            int score;
            string player;
            using (var first = new TestGame("", dataFolder: folder, seed: 5, makeClient: OutageClient.For(server.Address, _ => { })))
            {
                PlayOneRun(first);
                score = RunRecorder.For(first.Context).LastSettled!.Outcome!.WholeMetres;
                player = first.PlayerId;
                Assert.Single(Waiting(first));
            }
            Assert.Null(await BoardScoreAsync(server, player));

            clock.Now += TimeSpan.FromHours(1);
            using var second = new TestGame(server.Address.AbsoluteUri, dataFolder: folder, seed: 6);
            var submitter = ScoreSubmitter.For(second.Context);
            Assert.Equal(ScoreDelivery.Waiting, submitter.Overall);
            StepUntilSent(second, submitter, "the left score sent after the login");
            Assert.Equal(player, second.PlayerId);
            Assert.Empty(Waiting(second));
            Assert.Equal(ScoreDelivery.Sent, submitter.Overall);
            Assert.Equal(score, await BoardScoreAsync(server, player));
            // The new game asked for no token before the left score was taken, so that token never ended abandoned.
            Assert.Equal(0, await server.Services.GetRequiredService<RunTokens>().AbandonedRunsAsync(long.Parse(player)));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
