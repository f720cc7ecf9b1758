using System.Diagnostics;
using System.Net;
using DuskRunner.Desktop.Online;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Online;
using DuskRunner.Leaderboard.Runs;
using Microsoft.Extensions.DependencyInjection;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>A game plays a run under the server's run token, and its score reaches the board only through its replay.</summary>
public sealed class VerifiedRunTests
{
    /// <summary>A clock that runs a thousand times as fast as the real one, so a headless run is never "too fast".</summary>
    private sealed class FastClock : TimeProvider
    {
        private readonly DateTimeOffset start = DateTimeOffset.UtcNow;
        private readonly Stopwatch elapsed = Stopwatch.StartNew();
        public override DateTimeOffset GetUtcNow() => start + elapsed.Elapsed * 1000;
    }

    [Fact]
    public async Task A_run_played_under_a_token_enters_the_board_only_with_its_replay()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Verification:RequireReplays"] = "true" },
            services: s => s.AddSingleton(provider => new RunTokens(provider.GetRequiredService<DuskRunner.Leaderboard.LeaderboardService>().Store, new FastClock())));
        using var game = new TestGame(server.Address.AbsoluteUri, seed: 3);
        var supply = RunTokenSupply.For(game.Context)!;
        game.StepUntil(() => game.PlayerId.Length > 0 && supply.Staged is not null, "login and a run token");

        var bot = new AutoplayBot(game.Context);
        // The bot stands in for a person's input here: its runs are recorded as a person's.
        RunRecorder.For(game.Context).Autoplayed = false;
        game.Context.Scenes.LoadScene(SceneNames.Run);
        var clock = Stopwatch.StartNew();
        while (supply.Submitted == 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            bot.BeforeFrame();
            game.Host.Step();
            if (RunRecorder.For(game.Context).LastSettled is not null && game.Context.MainThread.Pending == 0) Thread.Sleep(1);
        }
        var settled = RunRecorder.For(game.Context).LastSettled;
        Assert.NotNull(settled);
        Assert.True(supply.Submitted > 0, string.Join(" | ", game.LogLines.TakeLast(5)));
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
    public void The_embedded_leaderboard_puts_the_built_in_players_runs_on_the_bots_board_and_keeps_no_replay_of_them()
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
            Assert.Contains(runs, r => r.Token.Length > 0);
            Assert.All(runs, r => Assert.True(r.PlayedByBot));
            string kept = Path.Combine(folder, EmbeddedLeaderboardClient.ReplayFolderName);
            Assert.False(Directory.Exists(kept) && Directory.GetFiles(kept).Length > 0, "a bot's replay was kept as the player's best");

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
