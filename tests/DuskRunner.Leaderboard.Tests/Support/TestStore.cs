using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Leaderboard.Tests.Support;

/// <summary>
/// A fresh, empty store of one kind: a SQLite file in a temporary folder, or a PostgreSQL database of its own
/// (made on the test server and dropped afterwards). Disposing removes it.
/// </summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly string? folder;
    private readonly Action? drop;

    private TestStore(string kind, Func<ILeaderboardStore> open, string? folder, Action? drop, string? postgresConnection = null)
    {
        Kind = kind;
        PostgresConnection = postgresConnection;
        Open = open;
        this.folder = folder;
        this.drop = drop;
    }

    public string Kind { get; }

    /// <summary>The connection string of the PostgreSQL database, or null for SQLite.</summary>
    public string? PostgresConnection { get; }

    /// <summary>Opens another store object on the same database (as a second process would).</summary>
    public Func<ILeaderboardStore> Open { get; }

    public static TestStore Create(string kind)
    {
        if (kind == StoreKinds.Sqlite)
        {
            string folder = Path.Combine(Path.GetTempPath(), "dr-lb-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, SqliteLeaderboardStore.FileName);
            return new TestStore(kind, () => new SqliteLeaderboardStore(file), folder, null);
        }
        var database = PostgresTestDatabase.Create();
        return new TestStore(kind, () => new PostgresLeaderboardStore(database.ConnectionString), null, database.Drop, database.ConnectionString);
    }

    /// <summary>A service over a new store object on this database.</summary>
    public Task<LeaderboardService> ServiceAsync(LeaderboardOptions? options = null, TimeProvider? clock = null) =>
        LeaderboardService.OpenAsync(Open(), options, clock);

    public ValueTask DisposeAsync()
    {
        drop?.Invoke();
        if (folder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return ValueTask.CompletedTask;
    }
}
