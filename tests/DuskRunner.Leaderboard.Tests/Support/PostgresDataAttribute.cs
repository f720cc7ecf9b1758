using System.Reflection;
using Xunit.Sdk;

namespace DuskRunner.Leaderboard.Tests.Support;

/// <summary>
/// The PostgreSQL rows of a store theory: run when <see cref="StoreKinds.PostgresVariable"/> names a server, and
/// reported as skipped, with the reason, when it does not (so the summary shows what did not run). Alone it is the
/// one row <c>"postgres"</c>; with <paramref name="tableMethod"/>, the rows of the test class's static method of that
/// name called with <c>"postgres"</c> (the same method gives the SQLite rows through <c>MemberData</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresDataAttribute : DataAttribute
{
    private readonly string? tableMethod;

    public PostgresDataAttribute(string? tableMethod = null)
    {
        this.tableMethod = tableMethod;
        if (StoreKinds.PostgresConnection is null) Skip = StoreKinds.PostgresSkipReason;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        if (tableMethod is null) return [[StoreKinds.Postgres]];
        var table = testMethod.DeclaringType!.GetMethod(tableMethod, BindingFlags.Public | BindingFlags.Static, [typeof(string)])
            ?? throw new InvalidOperationException($"{testMethod.DeclaringType.Name} has no static {tableMethod}(string)");
        return (IEnumerable<object[]>)table.Invoke(null, [StoreKinds.Postgres])!;
    }
}
