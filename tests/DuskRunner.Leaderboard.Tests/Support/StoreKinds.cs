using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Leaderboard.Tests.Support;

/// <summary>
/// The real stores the store tests run against: always SQLite (a fresh file), and PostgreSQL when
/// <see cref="PostgresVariable"/> names a server (CI starts one on loopback and sets it).
/// </summary>
public static class StoreKinds
{
    public const string PostgresVariable = "DUSKRUNNER_TEST_POSTGRES";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresConnection =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    /// <summary>Theory data: the kinds of store available here.</summary>
    public static TheoryData<string> All()
    {
        var kinds = new TheoryData<string> { Sqlite };
        if (PostgresConnection is not null) kinds.Add(Postgres);
        return kinds;
    }
}
