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

    /// <summary>Runs a statement on the database behind the store's back (to set up a case the public calls reach only slowly).</summary>
    public async Task ExecuteAsync(string sqlite, string postgres)
    {
        if (PostgresConnection is null)
        {
            await using var store = Open();
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + ((SqliteLeaderboardStore)store).FilePath);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sqlite;
            command.ExecuteNonQuery();
            connection.Close();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            return;
        }
        await using var pg = new Npgsql.NpgsqlConnection(PostgresConnection);
        await pg.OpenAsync();
        await using var pgCommand = new Npgsql.NpgsqlCommand(postgres, pg);
        await pgCommand.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Moves the reach order on, so the next best reached on board 1 comes at least <paramref name="next"/> places
    /// into it (never back: the order only grows).
    /// </summary>
    public Task SkipReachOrderToAsync(long next) => ExecuteAsync(
        $"UPDATE boards SET next_order = max(next_order, {next - 1}) WHERE id = 1;",
        $"SELECT setval('score_order', greatest((SELECT last_value FROM score_order), {next - 1}));");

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
