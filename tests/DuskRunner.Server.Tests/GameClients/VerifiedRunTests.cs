using System.Net;
using DuskRunner.Desktop.Online;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using GameTimeClock = DuskRunner.Server.Tests.Support.GameTimeClock;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>A game plays a run under the server's run token, and its score reaches the board only through its replay.</summary>
public sealed class VerifiedRunTests
{
    /// <summary>Frames a bot's run may take before the test gives up on it (a bound, not a measure: the seed's run is shorter).</summary>
    private const int MaxRunFrames = 400_000;

    [Fact]
    public async Task A_run_played_under_a_token_enters_the_board_only_with_its_replay()
    {
        // The server's clock moves with the game's frames, so the token is as old as the game time played, never younger.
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

        // The bot stands in for a person: its runs are recorded as a person's.
        var bot = PersonLikeBot.Start(game.Context);
        game.Context.Scenes.LoadScene(SceneNames.Run);
        var recorder = RunRecorder.For(game.Context);
        for (int frame = 0; recorder.LastSettled is null; frame++)
        {
            Assert.True(frame < MaxRunFrames, $"the bot's run did not end in {MaxRunFrames} frames");
            bot.BeforeFrame();
            game.Host.Step();
        }
        game.StepUntil(() => supply.Submitted > 0, "the answer to the run's submission");
        var settled = RunRecorder.For(game.Context).LastSettled;
        Assert.NotNull(settled);
        Assert.Equal(RunEnd.Died, settled.End);
        Assert.NotEqual("", settled.Token);
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("Failed"));
        using var standing = await server.GetJsonAsync($"/v1/leaderboards/duskrunner-distance/members/{game.PlayerId}");
        Assert.Equal(settled.Outcome!.WholeMetres, standing.RootElement.GetProperty("score").GetInt32());
        var replay = await server.Client.GetAsync($"/v1/leaderboards/duskrunner-distance/members/{game.PlayerId}/replay");
        Assert.Equal(HttpStatusCode.OK, replay.StatusCode);
        Assert.True(ReplayFormat.TryRead(await replay.Content.ReadAsByteArrayAsync(), out var kept, out var problem), problem);
        Assert.Equal(settled.Seed, kept!.Seed);

        // The game's own client fetches the same replay for the leaderboard panel's watch button.
        ReplayResponse? fetched = null;
        ((IVerifiedLeaderboardClient)game.Context.Services.Get<ILeaderboardClient>()!).GetReplay("duskrunner-distance", game.PlayerId, r => fetched = r);
        game.StepUntil(() => fetched is not null, "the replay through the game's client");
        Assert.True(fetched!.Success, fetched.ErrorText);
        Assert.True(ReplayFormat.TryRead(fetched.Replay, out var viaClient, out _));
        Assert.Equal(kept.FrameCount, viaClient!.FrameCount);
    }

    [Fact]
    public void The_embedded_leaderboard_puts_the_built_in_players_runs_on_the_bots_board_and_keeps_their_replays_there_only()
    {
        string folder = Directory.CreateTempSubdirectory("dr-embedded-verified-").FullName;
        try
        {
            var settings = new Desktop.Hosting.DesktopSettings { DataDir = folder, Headless = true, Autoplay = true, Runs = 3, Seed = 11 };
            Assert.Equal(0, Desktop.Hosting.HeadlessRunner.Run(settings));

            // A run that began before the first token came (the login is still under way) is scored the plain way;
            // every later one plays under a token and is verified. All of them are the bot's.
            var runs = Directory.GetFiles(Path.Combine(folder, ReplayLibrary.FolderName), "run-*.drr")
                .Select(f => ReplayFormat.TryRead(f, out var r, out _) ? r! : throw new Xunit.Sdk.XunitException("unreadable " + f)).ToList();
            var tokenRuns = runs.Where(r => r.Token.Length > 0).ToList();
            Assert.NotEmpty(tokenRuns);
            Assert.All(runs, r => Assert.True(r.PlayedByBot));
            // The bot's replay is kept for the bots' board only, never as a player's best.
            Assert.False(Directory.Exists(Path.Combine(folder, EmbeddedLeaderboardClient.ReplayFolderName)));
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, Leaderboard.Stores.SqliteLeaderboardStore.FileName)))
            {
                connection.Open();
                using var boards = connection.CreateCommand();
                boards.CommandText = "SELECT DISTINCT board_key FROM replays;";
                using var reader = boards.ExecuteReader();
                var kept = new List<string>();
                while (reader.Read()) kept.Add(reader.GetString(0));
                Assert.Equal(["duskrunner-distance-bots"], kept);
            }

            using var game = new TestGame(LeaderboardChoice.Embedded, folder);
            int best = runs.Max(r => r.Outcome!.WholeMetres);
            game.StepUntil(() => game.Leaderboard.BotEntries.Count > 0, "the bots' list on the title");
            Assert.Equal("Player Name\n\n", game.Names);
            var entry = Assert.Single(game.Leaderboard.BotEntries);
            Assert.Equal(best, entry.Score);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
