namespace DuskRunner.Leaderboard.Tests.Support;

/// <summary>A test that needs the test PostgreSQL server: skipped, with the reason, when none is named.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (StoreKinds.PostgresConnection is null) Skip = StoreKinds.PostgresSkipReason;
    }
}
