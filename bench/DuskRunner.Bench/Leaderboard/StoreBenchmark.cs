/*
 * Times leaderboard queries against a throwaway store of each chosen kind. Run reads the arguments
 * and calls Measure once per kind, handing it a factory that returns a Scratch: three delegates to
 * open, seed and remove one database. Measure migrates and seeds through the first opened store,
 * opens the service over a second one, looks up sample players, then passes each query to Time,
 * which warms up, samples and prints. The scratch is removed in a finally block, so a failing
 * query still cleans up.
 */
using System.Diagnostics;
using System.Globalization;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Stores;
using Npgsql;

namespace DuskRunner.Bench.Leaderboard;

/// <summary>
/// <c>--leaderboard-store [sqlite|postgres|both] [--members N] [--reps N]</c>: fills a store with N members (default
/// a million), then times the leaderboard's queries through the service: the top ten, the rank of the best, a
/// middle and the last member, a page deep down and one inside the score-0 ties, and a submission that raises a
/// member's best. Prints median, 99th and 99.9th percentile and mean per operation. PostgreSQL needs
/// <c>DUSKRUNNER_TEST_POSTGRES</c> (a server where a scratch database may be made and dropped), e.g. from
/// <c>eval "$(bash .ci/postgres.sh start)"</c>.
/// </summary>
public static class StoreBenchmark
{
    public static int Run(string[] args)
    {
        string kind = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "both";
        int members = Option(args, "--members", 1_000_000);
        int reps = Option(args, "--reps", 2000);
        // Blocking here keeps the two stores from running at once and skewing each other's times;
        // GetResult also rethrows the original exception rather than an AggregateException.
        if (kind is "sqlite" or "both") Measure("SQLite", members, reps, SqliteStore).GetAwaiter().GetResult();
        if (kind is "postgres" or "both")
        {
            // Checked only when PostgreSQL's turn comes, so with "both" the SQLite figures are
            // already printed when this returns 1.
            if (Environment.GetEnvironmentVariable("DUSKRUNNER_TEST_POSTGRES") is not { Length: > 0 })
            {
                Console.Error.WriteLine("PostgreSQL: set DUSKRUNNER_TEST_POSTGRES (eval \"$(bash .ci/postgres.sh start)\")");
                return 1;
            }
            Measure("PostgreSQL", members, reps, PostgresStore).GetAwaiter().GetResult();
        }
        return 0;
    }

    /// <summary>A fresh store: how to open it, how to fill it, how to remove it.</summary>
    private sealed record Scratch(Func<ILeaderboardStore> Open, Action<int, int> Seed, Action Remove);

    private static Scratch SqliteStore()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dr-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, SqliteLeaderboardStore.FileName);
        // Pooled connections can keep the file open after disposal, and an open file blocks
        // deletion on Windows, so the pools are emptied before the folder goes.
        return new Scratch(() => new SqliteLeaderboardStore(file), (board, n) => LeaderboardSeed.Sqlite(file, board, n),
            () => { Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools(); Directory.Delete(folder, true); });
    }

    private static Scratch PostgresStore()
    {
        // The null-forgiving mark relies on Run having checked the variable first.
        string admin = Environment.GetEnvironmentVariable("DUSKRUNNER_TEST_POSTGRES")!;
        string name = "duskrunner_bench_" + Guid.NewGuid().ToString("N"); // made here, not from input
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\";", connection);
            create.ExecuteNonQuery();
        }
        // Keeps the server and credentials of the admin connection string and swaps in the new
        // database, with at most 50 pooled connections.
        string connectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 50 }.ToString();
        return new Scratch(() => new PostgresLeaderboardStore(connectionString), (board, n) => LeaderboardSeed.Postgres(connectionString, board, n), () =>
        {
            // Order matters: idle pooled sessions are closed first, and the drop goes through the
            // admin connection because PostgreSQL refuses to drop the database a session is
            // connected to. FORCE ends sessions still open.
            NpgsqlConnection.ClearAllPools();
            using var connection = new NpgsqlConnection(admin);
            connection.Open();
            using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE);", connection);
            drop.ExecuteNonQuery();
        });
    }

    private static async Task Measure(string label, int members, int reps, Func<Scratch> make)
    {
        var scratch = make();
        try
        {
            const string board = LeaderboardOptions.DefaultBoard;
            var clock = Stopwatch.StartNew();
            var ids = await scratch.Open().MigrateAsync([board]);
            scratch.Seed(ids[board], members);
            Console.WriteLine($"{label}: {members:N0} members filled in {clock.Elapsed.TotalSeconds:F1} s");

            clock.Restart();
            // Opened over the already filled database, so the time shows what opening costs at
            // full size, apart from the seeding above.
            await using var service = await LeaderboardService.OpenAsync(scratch.Open());
            Console.WriteLine($"{label}: open and migrate at {members:N0} members: {clock.Elapsed.TotalMilliseconds:F1} ms (no in-memory index to rebuild)");

            long first = (await service.GetPageAsync(board, 1, 0)).Value![0].PlayerId;
            // The offset counts from zero, so offset n - 1 yields the member at place n: with
            // 1,000,000 members, offset 499,999 is place 500,000.
            long middle = (await service.GetPageAsync(board, 1, members / 2 - 1)).Value![0].PlayerId;
            long last = (await service.GetPageAsync(board, 1, members - 1)).Value![0].PlayerId;
            var check = (await service.GetStandingAsync(board, last)).Value!;
            // Proves the seeding and the ranking agree before anything is timed: even among ties
            // the last member must hold a place of its own, equal to the member count.
            if (check.Rank != members) throw new InvalidOperationException($"the last member stands at {check.Rank}, not {members}");

            await Time(label, "top ten", reps, _ => service.GetPageAsync(board, 10, 0));
            await Time(label, "rank of the best", reps, _ => service.GetStandingAsync(board, first));
            await Time(label, $"rank in the middle ({members / 2:N0})", reps, _ => service.GetStandingAsync(board, middle));
            await Time(label, $"rank at the bottom ({members:N0}, ~7,000 ties)", reps, _ => service.GetStandingAsync(board, last));
            await Time(label, $"page of 10 after {members / 2:N0}", reps, _ => service.GetPageAsync(board, 10, members / 2));
            await Time(label, $"page of 10 among the score-0 ties (after {members - members / 200:N0})", reps, _ => service.GetPageAsync(board, 10, members - members / 200));
            var random = new Random(5);
            await Time(label, "submission raising a best", reps, i =>
            {
                // Needs the seeded player ids to run from 1 to members. The score grows with i,
                // which Time never repeats, so a player drawn twice still beats the earlier
                // submission: 2000 repetitions use 20,000 to 22,199, warm-up included.
                long player = 1 + random.Next(members);
                return service.SubmitScoreAsync(player, board, player, 20_000 + i);
            });
        }
        finally
        {
            scratch.Remove();
        }
    }

    private static async Task Time<T>(string label, string what, int reps, Func<int, Task<T>> operation)
    {
        // A tenth of the repetitions, at least ten, run untimed: 200 for 2000. The timed calls
        // continue the numbering from there, so no operation sees the same i twice.
        int warm = Math.Max(10, reps / 10);
        for (int i = 0; i < warm; i++) await operation(i);
        var samples = new double[reps];
        for (int i = 0; i < reps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            await operation(warm + i);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(samples);
        // The indices need the sorted array and at least one sample, which Option guarantees by
        // refusing 0. With 2000 samples they are 1000, 1980 and 1998.
        double median = samples[reps / 2], p99 = samples[Math.Min(reps - 1, (int)(reps * 0.99))], p999 = samples[Math.Min(reps - 1, (int)(reps * 0.999))];
        double mean = samples.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {what}: median {median / 1000:F3} ms, p99 {p99 / 1000:F3} ms, p99.9 {p999 / 1000:F3} ms, mean {mean / 1000:F3} ms over {reps}"));
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // NumberStyles.None takes digits only, so "-5", "1,000" and "0" all give the fallback, as
        // does a name with no value after it.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
    }
}
