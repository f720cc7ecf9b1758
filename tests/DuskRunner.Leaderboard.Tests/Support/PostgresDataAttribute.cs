using System.Reflection;
using Xunit.Sdk;

namespace DuskRunner.Leaderboard.Tests.Support;

/// <summary>
/// The PostgreSQL row of a store theory: run when <see cref="StoreKinds.PostgresVariable"/> names a server, and
/// reported as skipped, with the reason, when it does not (so the summary shows what did not run).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresDataAttribute : DataAttribute
{
    public PostgresDataAttribute()
    {
        if (StoreKinds.PostgresConnection is null) Skip = StoreKinds.PostgresSkipReason;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKinds.Postgres]];
}
