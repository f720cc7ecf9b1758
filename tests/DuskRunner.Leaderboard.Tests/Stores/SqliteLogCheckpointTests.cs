using DuskRunner.Leaderboard.Stores;
using DuskRunner.Leaderboard.Tests.Support;
using Microsoft.Data.Sqlite;

namespace DuskRunner.Leaderboard.Tests.Stores;

public sealed class SqliteLogCheckpointTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dr-wal-" + Guid.NewGuid().ToString("N"));

    private string Database => Path.Combine(folder, SqliteLeaderboardStore.FileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>How many pages the log holds (a passive checkpoint reports it).</summary>
    private static long LogPages(string file)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = checkpoint.ExecuteReader();
        Assert.True(reader.Read());
        return reader.GetInt64(1);
    }

    private static async Task<List<long>> SubmitManyAsync(LeaderboardService service, int players)
    {
        var ids = new List<long>();
        for (int i = 0; i < players; i++)
        {
            long player = await service.NewPlayerAsync();
            await service.SubmitAsync(player, (i * 37) % 500);
            ids.Add(player);
        }
        return ids;
    }

    [Fact]
    public async Task Submissions_leave_the_checkpoint_to_the_background_and_a_crash_loses_nothing_committed()
    {
        Directory.CreateDirectory(folder);
        await using var service = await LeaderboardService.OpenAsync(new SqliteLeaderboardStore(Database, checkpointAfter: Timeout.InfiniteTimeSpan));
        // Other tests empty every pool; the last connection to close would copy the log back, so one stays open.
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Database, Pooling = false }.ToString());
        holder.Open();
        using (var read = holder.CreateCommand())
        {
            read.CommandText = "SELECT count(*) FROM players;";
            read.ExecuteScalar();
        }
        await SubmitManyAsync(service, 400);
        var list = await BoardChecks.ConsistentListAsync(service);
        Assert.Equal(400, list.Count);

        // The files as a crash would leave them: the database and its log, copied while the store is open.
        string crashed = Path.Combine(folder, "crashed");
        Directory.CreateDirectory(crashed);
        File.Copy(Database, Path.Combine(crashed, SqliteLeaderboardStore.FileName));
        File.Copy(Database + "-wal", Path.Combine(crashed, SqliteLeaderboardStore.FileName + "-wal"));

        // No commit copied the log back by itself (SQLite's own would have at 1,000 pages and started it over).
        long pages = LogPages(Database);
        Assert.True(pages > 1_000, $"the log holds {pages} pages");

        await using var recovered = await LeaderboardService.OpenAsync(new SqliteLeaderboardStore(Path.Combine(crashed, SqliteLeaderboardStore.FileName)));
        Assert.Equal(list, await BoardChecks.ConsistentListAsync(recovered));
    }

    [Fact]
    public async Task The_log_is_copied_back_in_the_background_after_use_and_the_list_stays_whole()
    {
        Directory.CreateDirectory(folder);
        var store = new SqliteLeaderboardStore(Database, checkpointAfter: TimeSpan.FromMilliseconds(1));
        await using var service = await LeaderboardService.OpenAsync(store);
        await SubmitManyAsync(service, 200);

        // Waits for the event itself, bounded so that a checkpoint that never comes fails the test.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (store.BackgroundCheckpoints == 0 && DateTime.UtcNow < deadline) await Task.Delay(5);
        Assert.True(store.BackgroundCheckpoints > 0);
        Assert.Equal(200, (await BoardChecks.ConsistentListAsync(service)).Count);
    }
}
