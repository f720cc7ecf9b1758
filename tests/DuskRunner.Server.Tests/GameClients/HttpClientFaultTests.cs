/*
 * Checks that the HTTP leaderboard client gives one failed answer per call when nothing listens,
 * when a server accepts but stays silent, and when a real server refuses writes made before a
 * login. The first two cases share CallEverything, which makes five calls and steps a headless
 * host so that the queued answers run on the test's thread; they differ in the address and the
 * timeout given to the client. The third steps a whole TestGame and puts a second client beside
 * the game's own.
 */
using System.Net;
using System.Net.Sockets;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Online;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>The HTTP client when the server is missing, silent or refuses: one answer per call, on the game thread.</summary>
public sealed class HttpClientFaultTests
{
    /// <summary>
    /// Port 0 lets the system pick an unused port. Stopping the listener frees it again, so a
    /// connection there is refused as long as nothing else takes the port in between.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Makes every call once and counts the answers, checking each runs on the thread that drains the queue.</summary>
    private static (int Answers, List<string> Errors) CallEverything(ILeaderboardClient client, GameContext context, TimeSpan wait)
    {
        // The host is stepped on this same thread below, so answers drained from the queue must
        // run here. That is also why the count and the list need no lock.
        int gameThread = Environment.CurrentManagedThreadId;
        int answers = 0;
        var errors = new List<string>();
        void Answer(bool success, string error)
        {
            Assert.Equal(gameThread, Environment.CurrentManagedThreadId);
            Assert.False(success);
            answers++;
            errors.Add(error);
        }
        client.StartGuestSession(r => Answer(r.Success, r.ErrorText));
        client.SetPlayerName("Ada", r => Answer(r.Success, r.ErrorText));
        client.SubmitScore("1", 10, "duskrunner-distance", r => Answer(r.Success, r.ErrorText));
        client.GetMemberRank("duskrunner-distance", "1", r => Answer(r.StatusCode == MemberRankResponse.Ok, r.ErrorText));
        client.GetScoreList("duskrunner-distance", 10, 0, r => Answer(r.Success, r.ErrorText));
        // Wait for the five answers themselves (the limit only ends a test that would hang), then drain the queue
        // so that a second answer to any call, posted with the first, is counted too.
        var host = new HeadlessHost(context);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (answers < 5 && clock.Elapsed < wait)
        {
            host.Step();
            // Sleeps only when nothing is queued: the network gets time to answer without a busy
            // loop, and answers that are ready are not delayed.
            if (context.MainThread.Pending == 0) Thread.Sleep(1);
        }
        // At least ten frames, and more while anything is queued. A call answered twice would
        // bring the count to 6 and fail the callers' check for 5.
        for (int i = 0; i < 10 || context.MainThread.Pending > 0; i++) host.Step();
        return (answers, errors);
    }

    /// <summary>
    /// A new folder name for each context keeps one test's stored data from reaching another.
    /// </summary>
    private static GameContext NewContext() => new(new GameOptions { LogFile = false, DataFolder = Path.Combine(Path.GetTempPath(), "dr-fault-" + Guid.NewGuid().ToString("N")) });

    [Fact]
    public void With_no_server_listening_every_call_fails_once_saying_it_cannot_reach_the_leaderboard()
    {
        using var context = NewContext();
        global::DuskRunner.Game.Scenes.DuskRunnerGame.Boot(context);
        using var client = new HttpLeaderboardClient(new Uri($"http://127.0.0.1:{FreePort()}/"), context.MainThread, context.Store, TimeSpan.FromSeconds(3));
        var (answers, errors) = CallEverything(client, context, TimeSpan.FromSeconds(30));
        Assert.Equal(5, answers);
        Assert.All(errors, e => Assert.StartsWith("cannot reach the leaderboard", e));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_once_per_call()
    {
        using var context = NewContext();
        global::DuskRunner.Game.Scenes.DuskRunnerGame.Boot(context);
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(32);
        // Accepted connections are kept open until the end. Closing one early would give the
        // client a broken connection at once, not a wait that runs out.
        var held = new List<TcpClient>();
        using var stop = new CancellationTokenSource();
        var accepting = Task.Run(async () =>
        {
            // The loop has no end of its own: cancelling the token ends the pending accept with
            // this exception, which is swallowed so that the task finishes normally.
            try { while (true) held.Add(await silent.AcceptTcpClientAsync(stop.Token)); }
            catch (OperationCanceledException) { }
        });
        try
        {
            int port = ((IPEndPoint)silent.LocalEndpoint).Port;
            // Short enough that five timeouts, even one after another, take about 1.5 seconds and
            // stay well inside the 30 second limit.
            using var client = new HttpLeaderboardClient(new Uri($"http://127.0.0.1:{port}/"), context.MainThread, context.Store, TimeSpan.FromMilliseconds(300));
            var (answers, errors) = CallEverything(client, context, TimeSpan.FromSeconds(30));
            Assert.Equal(5, answers);
            Assert.All(errors, e => Assert.Equal("the leaderboard did not answer in time", e));
        }
        finally
        {
            // Cancelled before the listener stops, so the pending accept ends by cancellation,
            // which the loop catches, and not by a socket error, which it does not.
            stop.Cancel();
            silent.Stop();
            foreach (var c in held) c.Dispose();
        }
    }

    [Fact]
    public async Task Writes_before_a_login_are_refused_with_the_servers_reason()
    {
        await using var server = await RunningServer.StartAsync(DuskRunner.Leaderboard.Tests.Support.StoreKinds.Sqlite);
        using var game = new TestGame(server.Address.AbsoluteUri);
        game.StepUntil(() => game.Rank.Length > 0, "the first start");
        // This client has made no login of its own, though it shares the game's queue and store.
        // The game has logged in already, so the id sent below belongs to a real player and the
        // refusal is about the missing login.
        using var fresh = new HttpLeaderboardClient(server.Address, game.Context.MainThread, game.Context.Store);
        var answers = new List<LeaderboardResponse>();
        fresh.SubmitScore(game.PlayerId, 50, "duskrunner-distance", answers.Add);
        fresh.SetPlayerName("Ada", answers.Add);
        game.StepUntil(() => answers.Count == 2, "both answers");
        Assert.All(answers, a => Assert.False(a.Success));
        Assert.All(answers, a => Assert.StartsWith("401 ", a.ErrorText));
        // Reads the rank again through the logged-in game, to show that the refused score left
        // nothing on the board.
        game.Refresh();
        Assert.Equal(LeaderboardController.NoScoreEnglish, game.Rank);
    }
}
