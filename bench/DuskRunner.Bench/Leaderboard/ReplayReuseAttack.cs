/*
 * Measures what repeated submissions of one replay cost, with the server and its clients running
 * in the same process. RunAsync starts the server, logs in one guest, and has Record play a run
 * with the seed and token that NewTokenAsync obtained. The workers then loop, each pairing a fresh
 * token with the same replay bytes, and share a counter of claimed submissions and a tally of
 * status codes. The temporary folders are deleted at the end, whether or not the run succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Server.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Bench.Leaderboard;

/// <summary>
/// <c>--replay-reuse [submissions] [clients]</c>: the attack of sending one long replay again and again under fresh
/// run tokens. Starts the leaderboard server in this process on 127.0.0.1 (SQLite in a temporary folder; nothing
/// else is ever addressed), records one run of the built-in player (at most 90,000 frames) under a token, then
/// lets that many clients (default 8) of one player ask for a fresh token and submit that replay with it, until
/// the given number of submissions (default 64) have been answered or 60 s have passed. Prints the answers by
/// status and the processor time the server spent per submission.
/// </summary>
public static class ReplayReuseAttack
{
    private const string Board = "v1/leaderboards/duskrunner-distance";

    /// <summary>
    /// Blocks until the run ends; GetResult rethrows a failure as itself instead of wrapping it in
    /// an AggregateException.
    /// </summary>
    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        // Arguments are positional, and text that is not an integer throws here, before a folder
        // or server exists.
        int submissions = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 64;
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
        var folder = Directory.CreateTempSubdirectory("dr-bench-reuse-").FullName;
        try
        {
            await using var app = await LeaderboardServer.CreateAsync(["--urls", "http://127.0.0.1:0", "--data-dir", folder], builder =>
            {
                builder.Logging.AddFilter("DuskRunner.Server.Http.RequestLog", LogLevel.Warning);
                builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
                // All the requests share one address and one bearer token, so at ordinary limits
                // the rate limiter could answer in place of the submission route.
                builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
                {
                    ["RateLimits:PerAddress"] = "10000000",
                    ["RateLimits:PerToken"] = "10000000",
                });
            });
            await app.StartAsync();
            // Port 0 lets the system choose a free port, so the real address is known only after
            // the start.
            var address = new Uri(app.Urls.First());
            if (!address.IsLoopback) throw new InvalidOperationException("the attack only addresses a server on loopback");
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };

            var login = await http.PostAsJsonAsync("v1/sessions/guest", new { deviceId = Secrets.NewDeviceId() });
            login.EnsureSuccessStatusCode();
            using var session = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
            long player = session.RootElement.GetProperty("playerId").GetInt64();
            string bearer = session.RootElement.GetProperty("token").GetString()!;

            // Token and seed belong together: the run is recorded with both, while the workers
            // later discard the seeds that come with their fresh tokens.
            var (token, seed) = await NewTokenAsync(http, bearer);
            var record = Record(seed, token, 90_000);
            byte[] replay = ReplayFormat.Write(record);
            // The score sent with each submission is taken from the recorded outcome, so it agrees
            // with the replay.
            int score = record.Outcome!.WholeMetres;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay reuse: {record.FrameCount} frames, {score} m, {replay.Length} bytes; {submissions} submissions from {clients} clients of one player"));

            var statuses = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
            // A worker claims a submission by incrementing this before sending. With 64
            // submissions and 8 clients it can end at 72, as each worker's last claim fails, so
            // the answers are counted from the statuses instead.
            int sent = 0;
            // The 60 seconds start here, after the recording, which therefore uses up none of
            // them.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Baseline taken after login and recording, to leave their processor time out. The
            // difference covers the whole process, including the clients and their token requests.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested && Interlocked.Increment(ref sent) <= submissions)
                {
                    var (fresh, _) = await NewTokenAsync(http, bearer);
                    // The token is escaped because it forms a path segment. Request and content
                    // are built anew each time, since a request message can be sent only once; the
                    // byte array is shared and only read.
                    using var request = new HttpRequestMessage(HttpMethod.Put, $"{Board}/runs/{Uri.EscapeDataString(fresh)}?memberId={player}&score={score}")
                    {
                        Content = new ByteArrayContent(replay),
                    };
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
                    using var response = await http.SendAsync(request, stop.Token);
                    statuses.AddOrUpdate((int)response.StatusCode, 1, (_, n) => n + 1);
                }
            })).ToArray();
            // WhenAll waits for all the workers even if one fails early. Cancellation at the time
            // limit is an expected ending, and requests cut off by it add no status; other
            // failures propagate.
            try { await Task.WhenAll(workers); }
            catch (OperationCanceledException) { }
            wall.Stop();
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            int answered = statuses.Values.Sum();
            // Max(1, answered) avoids dividing by zero when nothing was answered. Cores is
            // processor time over wall time: 3 s used in 1.5 s prints 2.00.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"answers: {string.Join(", ", statuses.OrderBy(p => p.Key).Select(p => $"{p.Value} × {p.Key}"))} in {wall.Elapsed.TotalSeconds:F2} s; "
                + $"{used.TotalMilliseconds:F0} ms cpu ({used.TotalMilliseconds / Math.Max(1, answered):F1} ms per submission, {used.TotalSeconds / wall.Elapsed.TotalSeconds:F2} cores)"));
            return 0;
        }
        finally
        {
            // The server is disposed before this runs, as it is declared inside the try. A folder
            // that cannot be deleted because of an IOException does not change the result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Throws on an unsuccessful status, which ends the calling worker and finally the whole run.
    /// </summary>
    private static async Task<(string Token, int Seed)> NewTokenAsync(HttpClient http, string bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Board + "/runs");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("token").GetString()!, body.RootElement.GetProperty("seed").GetInt32());
    }

    /// <summary>
    /// Plays the game in its own temporary data folder and returns the recorded run.
    /// </summary>
    private static RunRecord Record(int seed, string token, int frames)
    {
        var folder = Directory.CreateTempSubdirectory("dr-bench-reuse-run-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 1, SystemLanguage = "English", LogFile = false });
            context.Services.Set<IAdvertisingService>(new TestModeAdvertisingService(context.MainThread));
            // Seed and token are set before Boot opens the run scene, so they are in place when
            // the run begins.
            RunSeeds.For(context).UseNext(seed);
            RunRecorder.For(context).UseToken(token);
            DuskRunnerGame.Boot(context, SceneNames.Run);
            var bot = new AutoplayBot(context);
            var recorder = RunRecorder.For(context);
            // Stops at the first recorded run or at the frame limit; 90,000 frames at 1/60 s are
            // 25 minutes of game time, stepped without waiting for real time.
            for (int f = 0; f < frames && recorder.LastRecorded is null; f++)
            {
                // The bot acts first, so its choice is in place for the frame that follows.
                bot.BeforeFrame();
                context.Frame(1f / 60f);
            }
            // Covers a run still going at the frame limit; the return below relies on a record
            // being present after this call.
            recorder.Finish();
            return recorder.LastRecorded!;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
