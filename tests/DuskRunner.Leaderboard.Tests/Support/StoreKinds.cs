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

    public const string PostgresSkipReason =
        PostgresVariable + " names no PostgreSQL server: eval \"$(bash .ci/postgres.sh start)\" starts one (bash .ci/run does)";

    /// <summary>Theory data: the kinds of store available here (a store theory takes <c>InlineData(Sqlite), PostgresData</c> instead, which shows a missing server as skipped).</summary>
    public static TheoryData<string> All()
    {
        var kinds = new TheoryData<string> { Sqlite };
        if (PostgresConnection is not null) kinds.Add(Postgres);
        return kinds;
    }
}
