using System.Net.Sockets;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Stores;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace DuskRunner.Server.Hosting;

/// <summary>
/// Opens the leaderboard store at start-up: checks that the data folder can be written, migrates the schema, and
/// tries a database that does not answer yet (a server still starting) again until <see cref="ServerSettings.DatabaseStartWait"/>
/// has passed. Every failure comes out as a <see cref="StartupFailure"/> that says what and why in one line,
/// without the connection string (it may hold a password).
/// </summary>
public static class StoreOpener
{
    /// <summary>Pause between two tries of a database that does not answer.</summary>
    public static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(1);

    /// <param name="wrap">Wraps the store the service uses (the server times every store call).</param>
    /// <param name="waiting">Told each time the database is tried again, with the reason.</param>
    public static async Task<LeaderboardService> OpenAsync(ServerSettings settings, Func<ILeaderboardStore, ILeaderboardStore> wrap,
        TimeProvider clock, Action<string> waiting, CancellationToken cancel = default)
    {
        CheckDataDir(settings.DataDir);
        var deadline = clock.GetUtcNow() + settings.DatabaseStartWait;
        while (true)
        {
            ILeaderboardStore store;
            try
            {
                store = settings.Database is { } connection
                    ? new PostgresLeaderboardStore(connection)
                    : new SqliteLeaderboardStore(Path.Combine(settings.DataDir, SqliteLeaderboardStore.FileName));
            }
            catch (ArgumentException e)
            {
                throw new StartupFailure(ExitCodes.BadSettings, "the database connection string is not valid: " + e.Message, e);
            }
            try
            {
                return await LeaderboardService.OpenAsync(wrap(store), settings.Leaderboard, cancel: cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (Classify(e, settings) is { } failure)
            {
                await store.DisposeAsync().ConfigureAwait(false);
                if (failure.ExitCode != ExitCodes.DatabaseUnreachable || clock.GetUtcNow() >= deadline) throw failure;
                waiting(failure.Message);
                await Task.Delay(RetryPause, clock, cancel).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Makes the data folder and writes a probe file in it; refuses a folder that cannot be written.</summary>
    public static void CheckDataDir(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            string probe = Path.Combine(dataDir, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupFailure(ExitCodes.DataDirUnwritable, $"the data folder '{dataDir}' cannot be written: {e.Message}", e);
        }
    }

    /// <summary>What a failure to open the store means, or null for one this class does not know.</summary>
    public static StartupFailure? Classify(Exception e, ServerSettings settings)
    {
        switch (e)
        {
            case StartupFailure known:
                return known;
            // The store says "unavailable" for a server it cannot reach; what that means at start is in its cause.
            case StoreUnavailableException { InnerException: { } cause }:
                return Classify(cause, settings);
            case PostgresException pg when pg.SqlState is PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.TooManyConnections:
                return new StartupFailure(ExitCodes.DatabaseUnreachable, $"the database at {Where(settings)} is not ready: {pg.MessageText}", e);
            case PostgresException pg when pg.SqlState is PostgresErrorCodes.InvalidPassword or PostgresErrorCodes.InvalidAuthorizationSpecification:
                return new StartupFailure(ExitCodes.DatabaseRefused, $"the database at {Where(settings)} refused the login: {pg.MessageText}", e);
            case PostgresException pg when pg.SqlState == PostgresErrorCodes.InvalidCatalogName:
                return new StartupFailure(ExitCodes.DatabaseRefused, $"the database at {Where(settings)} has no such database: {pg.MessageText}", e);
            case PostgresException pg:
                return new StartupFailure(ExitCodes.DatabaseRefused, $"the database at {Where(settings)} refused the schema set-up: {pg.MessageText} ({pg.SqlState})", e);
            case NpgsqlException npgsql when npgsql.IsTransient || npgsql.InnerException is SocketException or IOException or TimeoutException:
                return new StartupFailure(ExitCodes.DatabaseUnreachable, $"the database at {Where(settings)} does not answer: {Innermost(npgsql).Message}", e);
            case SqliteException sqlite:
                return new StartupFailure(ExitCodes.DataDirUnwritable,
                    $"the SQLite file in '{settings.DataDir}' cannot be opened for writing: {sqlite.Message}", e);
            case UnauthorizedAccessException or IOException:
                return new StartupFailure(ExitCodes.DataDirUnwritable, $"the data folder '{settings.DataDir}' cannot be written: {e.Message}", e);
            default:
                return null;
        }
    }

    /// <summary>The database's host and port, never the rest of its connection string.</summary>
    private static string Where(ServerSettings settings)
    {
        try
        {
            var parsed = new NpgsqlConnectionStringBuilder(settings.Database);
            return $"{parsed.Host}:{parsed.Port}";
        }
        catch (ArgumentException)
        {
            return "(unreadable connection string)";
        }
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner) e = inner;
        return e;
    }
}
