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
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Verification:RequireReplays"] = "true" },
            services: s => s.AddSingleton(provider => new RunTokens(provider.GetRequiredService<DuskRunner.Leaderboard.LeaderboardService>().Store, clock)));
        using var game = new TestGame(server.Address.AbsoluteUri, seed: 3);
        clock.Follow(game.Context);
        var supply = RunTokenSupply.For(game.Context)!;
        game.StepUntil(() => game.PlayerId.Length > 0 && supply.Staged is not null, "login and a run token");

        var bot = new AutoplayBot(game.Context);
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
    public void The_embedded_leaderboard_keeps_the_replay_of_the_best_run_it_verified()
    {
        string folder = Directory.CreateTempSubdirectory("dr-embedded-verified-").FullName;
        try
        {
            var settings = new Desktop.Hosting.DesktopSettings { DataDir = folder, Headless = true, Autoplay = true, Runs = 3, Seed = 11 };
            Assert.Equal(0, Desktop.Hosting.HeadlessRunner.Run(settings));

            // A run that began before the first token came (the login is still under way) is scored the plain way;
            // every later one plays under a token and is verified.
            var runs = Directory.GetFiles(Path.Combine(folder, ReplayLibrary.FolderName), "run-*.drr")
                .Select(f => ReplayFormat.TryRead(f, out var r, out _) ? r! : throw new Xunit.Sdk.XunitException("unreadable " + f)).ToList();
            var tokenRuns = runs.Where(r => r.Token.Length > 0).ToList();
            Assert.NotEmpty(tokenRuns);
            // A plain score above every verified one leaves no verified best to keep.
            if (runs.Where(r => r.Token.Length == 0).Select(r => r.Outcome!.WholeMetres).DefaultIfEmpty(-1).Max() > tokenRuns.Max(r => r.Outcome!.WholeMetres)) return;
            // The replay is kept in the board's own database, as the server keeps it in its store.
            Assert.False(Directory.Exists(Path.Combine(folder, EmbeddedLeaderboardClient.ReplayFolderName)));
            var kept = new List<byte[]>();
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, Leaderboard.Stores.SqliteLeaderboardStore.FileName)))
            {
                connection.Open();
                using var select = connection.CreateCommand();
                select.CommandText = "SELECT replay FROM replays;";
                using var reader = select.ExecuteReader();
                while (reader.Read()) kept.Add((byte[])reader.GetValue(0));
            }
            Assert.True(ReplayFormat.TryRead(Assert.Single(kept), out var record, out var problem), problem);
            Assert.Equal(RunEnd.Died, record!.End);
            Assert.Equal(tokenRuns.Max(r => r.Outcome!.WholeMetres), record.Outcome!.WholeMetres);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
