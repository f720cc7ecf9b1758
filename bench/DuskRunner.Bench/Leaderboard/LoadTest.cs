using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace DuskRunner.Bench.Leaderboard;

/// <summary>
/// <c>--leaderboard-load [sqlite|postgres] [--members N] [--guests N] [--seconds S] [--requests N] [--concurrency C] [--log-requests] [--no-list-copy]</c>:
/// starts the leaderboard server in this process on 127.0.0.1 (nothing else is ever addressed), fills it with N
/// members (default 100,000), logs in the guests that will submit (default 500), then drives it with C concurrent
/// clients (default 64): 60 % top-ten lists, 5 % top-hundred lists, 5 % web pages of the top hundred (the same
/// entries rendered as HTML), 20 % ranks of random members, 10 % submissions with valid tokens.
/// It stops by itself after S seconds (default 15) or N requests (default 300,000), whichever comes first, then
/// reads back every guest's best and checks it is the highest score the server accepted for it. Prints
/// requests per second, latencies, errors and that check. The per-address rate limit is raised for the run (every
/// request comes from one address); the per-token limit stays as shipped. Then the top-ten list route alone is
/// driven by the same clients, and beside it a bare minimal API that answers the same bytes (the ceiling), and
/// the ratio of the two is printed; <c>--no-list-copy</c> turns the server's copy of the first pages off.
/// </summary>
public static class LoadTest
{
    /// <summary>
    /// Has no leading slash because it is resolved against the client's BaseAddress.
    /// </summary>
    private const string Board = "v1/leaderboards/" + LeaderboardOptions.DefaultBoard;

    public static int Run(string[] args)
    {
        string kind = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "sqlite";
        var settings = new Settings(
            Members: Option(args, "--members", 100_000),
            Guests: Option(args, "--guests", 500),
            Seconds: Option(args, "--seconds", 15),
            Requests: Option(args, "--requests", 300_000),
            Concurrency: Option(args, "--concurrency", 64),
            LogRequests: args.Contains("--log-requests"),
            ListCopy: !args.Contains("--no-list-copy"));
        return RunAsync(kind, settings).GetAwaiter().GetResult();
    }

    private sealed record Settings(int Members, int Guests, int Seconds, int Requests, int Concurrency, bool LogRequests, bool ListCopy);

    private static async Task<int> RunAsync(string kind, Settings settings)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dr-load-" + Guid.NewGuid().ToString("N"));
        string? admin = Environment.GetEnvironmentVariable("DUSKRUNNER_TEST_POSTGRES");
        string? database = null, connectionString = null;
        var serverArgs = new List<string> { "--urls", "http://127.0.0.1:0" };
        if (kind == "postgres")
        {
            if (admin is not { Length: > 0 }) { Console.Error.WriteLine("PostgreSQL: set DUSKRUNNER_TEST_POSTGRES"); return 1; }
            database = "duskrunner_load_" + Guid.NewGuid().ToString("N"); // made here, not from input
            await using (var connection = new NpgsqlConnection(admin))
            {
                await connection.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE DATABASE \"{database}\";", connection);
                await create.ExecuteNonQueryAsync();
            }
            connectionString = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 100 }.ToString();
            serverArgs.AddRange(["--database", connectionString]);
        }
        else
        {
            serverArgs.AddRange(["--data-dir", folder]);
        }

        try
        {
            await using var app = await LeaderboardServer.CreateAsync([.. serverArgs], builder =>
            {
                if (!settings.LogRequests) builder.Logging.AddFilter("DuskRunner.Server.Http.RequestLog", LogLevel.Warning);
                builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
                builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
                {
                    ["RateLimits:PerAddress"] = "10000000",
                    // The load is plain scores; checking replays is measured by --replay-verification.
                    ["Verification:RequireReplays"] = "false",
                });
                if (!settings.ListCopy) builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { ["Cache:Lists"] = "00:00:00" });
            });
            // The schema exists now; fill it before the server takes requests.
            if (connectionString is not null) LeaderboardSeed.Postgres(connectionString, 1, settings.Members);
            else LeaderboardSeed.Sqlite(Path.Combine(folder, SqliteLeaderboardStore.FileName), 1, settings.Members);
            await app.StartAsync();
            var address = new Uri(app.Urls.First());
            if (!address.IsLoopback) throw new InvalidOperationException("the load test only drives a server on loopback");
            Console.WriteLine($"load test: {kind} server on {address}, {settings.Members:N0} members, {settings.Concurrency} clients, at most {settings.Seconds} s or {settings.Requests:N0} requests");

            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = address,
                Timeout = TimeSpan.FromSeconds(10),
            };
            var guests = new (long Player, string Token)[settings.Guests];
            for (int i = 0; i < guests.Length; i++)
            {
                var response = await http.PostAsJsonAsync("v1/sessions/guest", new { deviceId = Secrets.NewDeviceId() });
                response.EnsureSuccessStatusCode();
                using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                guests[i] = (body.RootElement.GetProperty("playerId").GetInt64(), body.RootElement.GetProperty("token").GetString()!);
            }
            var result = await Drive(http, guests, settings);
            int mismatches = await Verify(http, guests, result.Accepted);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load test: {result.Total:N0} requests in {result.Elapsed.TotalSeconds:F2} s = {result.Total / result.Elapsed.TotalSeconds:N0} requests/s; errors {result.Errors} (of which 429: {result.TooMany})"));
            foreach (var (what, samples) in result.Latencies)
            {
                var sorted = samples.ToArray();
                Array.Sort(sorted);
                if (sorted.Length == 0) continue;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"load test: {what}: {sorted.Length:N0} requests, median {sorted[sorted.Length / 2]:F2} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F2} ms"));
            }
            Console.WriteLine($"load test: {result.Accepted.Count} guests submitted; {result.Accepted.Count - mismatches} read back with their best accepted score, {mismatches} did not");

            // The list route alone, then a bare minimal API answering the same bytes, with the same clients.
            const string top = Board + "/scores?count=10&after=0";
            byte[] bytes = await http.GetByteArrayAsync(top);
            await using var bare = await BareApi.StartAsync("/" + top.Split('?')[0], bytes);
            using var bareHttp = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = bare.Address,
                Timeout = TimeSpan.FromSeconds(10),
            };
            // Taken in turns, three times, so a busy moment of the machine weighs on both sides alike; the median
            // round counts.
            var ratios = new List<double>();
            for (int round = 1; round <= 3; round++)
            {
                double served = await ListOnly(http, top, settings), ceiling = await ListOnly(bareHttp, top, settings);
                ratios.Add(served / ceiling);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"load test: top-ten list alone, round {round}: server {served:N0} requests/s, bare minimal API with the same {bytes.Length} bytes {ceiling:N0} requests/s: {served / ceiling:F2}"));
            }
            ratios.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load test: top-ten list route: {ratios[1]:F2} of the bare ceiling, the median of three rounds (target 0.6)"));
            await app.StopAsync();
            return result.Errors == 0 && mismatches == 0 ? 0 : 1;
        }
        finally
        {
            if (database is not null)
            {
                NpgsqlConnection.ClearAllPools();
                await using var connection = new NpgsqlConnection(admin);
                await connection.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE);", connection);
                await drop.ExecuteNonQueryAsync();
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Total includes failed requests. Latencies hold each request that got a response, error
    /// statuses included, but not those that ended in an exception. Accepted maps a player id to
    /// the highest score the server confirmed, and has no entry for a guest without one.
    /// </summary>
    private sealed record Outcome(long Total, long Errors, long TooMany, TimeSpan Elapsed,
        ConcurrentDictionary<long, int> Accepted, IReadOnlyList<(string, ConcurrentBag<double>)> Latencies);

    private static async Task<Outcome> Drive(HttpClient http, (long Player, string Token)[] guests, Settings settings)
    {
        long issued = 0, errors = 0, tooMany = 0;
        var accepted = new ConcurrentDictionary<long, int>();
        var lists = new ConcurrentBag<double>();
        var hundreds = new ConcurrentBag<double>();
        var pages = new ConcurrentBag<double>();
        var ranks = new ConcurrentBag<double>();
        var submits = new ConcurrentBag<double>();
        int[] nextScore = new int[guests.Length];
        var deadline = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(settings.Seconds);

        async Task Worker(int seed)
        {
            var random = new Random(seed);
            while (deadline.Elapsed < limit && Interlocked.Increment(ref issued) <= settings.Requests)
            {
                int roll = random.Next(100);
                long start = Stopwatch.GetTimestamp();
                try
                {
                    if (roll < 60)
                    {
                        using var response = await http.GetAsync(Board + "/scores?count=10&after=0");
                        await response.Content.ReadAsByteArrayAsync();
                        Count(response);
                        lists.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                    else if (roll < 70)
                    {
                        // The web page shows a hundred entries: measured beside the JSON list of the same hundred.
                        bool page = roll < 65;
                        using var response = await http.GetAsync(page ? "/" : Board + "/scores?count=100&after=0");
                        await response.Content.ReadAsByteArrayAsync();
                        Count(response);
                        (page ? pages : hundreds).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                    else if (roll < 90)
                    {
                        int member = 1 + random.Next(settings.Members);
                        using var response = await http.GetAsync(Board + "/members/" + member.ToString(CultureInfo.InvariantCulture));
                        await response.Content.ReadAsByteArrayAsync();
                        Count(response);
                        ranks.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                    else
                    {
                        int g = random.Next(guests.Length);
                        int score = 1000 + Interlocked.Increment(ref nextScore[g]);
                        using var request = new HttpRequestMessage(HttpMethod.Post, Board + "/scores")
                        {
                            Content = JsonContent.Create(new { memberId = guests[g].Player.ToString(CultureInfo.InvariantCulture), score }),
                        };
                        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", guests[g].Token);
                        using var response = await http.SendAsync(request);
                        await response.Content.ReadAsByteArrayAsync();
                        if (Count(response)) accepted.AddOrUpdate(guests[g].Player, score, (_, old) => Math.Max(old, score));
                        submits.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    Interlocked.Increment(ref errors);
                }
            }
        }

        bool Count(HttpResponseMessage response)
        {
            if (response.IsSuccessStatusCode) return true;
            Interlocked.Increment(ref errors);
            if ((int)response.StatusCode == 429) Interlocked.Increment(ref tooMany);
            return false;
        }

        await Task.WhenAll(Enumerable.Range(0, settings.Concurrency).Select(i => Task.Run(() => Worker(i + 1))));
        var elapsed = deadline.Elapsed;
        long total = Math.Min(Interlocked.Read(ref issued), settings.Requests);
        return new Outcome(total, errors, tooMany, elapsed, accepted, [("list", lists), ("list of 100", hundreds), ("web page of 100", pages), ("rank", ranks), ("submit", submits)]);
    }

    /// <summary>Requests per second of <paramref name="path"/> alone from <see cref="Settings.Concurrency"/> clients, for an eighth of the run's time (at least 2 s).</summary>
    private static async Task<double> ListOnly(HttpClient http, string path, Settings settings)
    {
        // A first pass compiles and settles both sides alike; the second is the one measured.
        await ListOnlyFor(http, path, settings, TimeSpan.FromSeconds(1));
        return await ListOnlyFor(http, path, settings, TimeSpan.FromSeconds(Math.Max(2, settings.Seconds / 8.0)));
    }

    private static async Task<double> ListOnlyFor(HttpClient http, string path, Settings settings, TimeSpan limit)
    {
        long issued = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        async Task Worker()
        {
            while (clock.Elapsed < limit && Interlocked.Increment(ref issued) <= settings.Requests)
            {
                using var response = await http.GetAsync(path);
                await response.Content.ReadAsByteArrayAsync();
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failed);
            }
        }
        await Task.WhenAll(Enumerable.Range(0, settings.Concurrency).Select(_ => Task.Run(Worker)));
        var elapsed = clock.Elapsed;
        if (failed > 0) Console.WriteLine($"load test: {failed} list requests failed");
        return Math.Min(issued, settings.Requests) / elapsed.TotalSeconds;
    }

    /// <summary>
    /// Must run after Drive, when no submission can still change a best. A score above or below the
    /// expected one is a mismatch, while an error status makes GetStringAsync throw and ends the
    /// run.
    /// </summary>
    private static async Task<int> Verify(HttpClient http, (long Player, string Token)[] guests, ConcurrentDictionary<long, int> accepted)
    {
        int mismatches = 0;
        foreach (var (player, best) in accepted)
        {
            using var body = JsonDocument.Parse(await http.GetStringAsync(Board + "/members/" + player.ToString(CultureInfo.InvariantCulture)));
            if (body.RootElement.GetProperty("score").GetInt32() != best) mismatches++;
        }
        return mismatches;
    }

    /// <summary>
    /// Returns the number after the first occurrence of the name. NumberStyles.None takes digits
    /// only, so "-5" and "1,000" give the fallback, as do 0 and a name with nothing after it.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
    }
}
