using Microsoft.Data.Sqlite;

namespace DuskRunner.Leaderboard.Stores;

/// <summary>
/// Copies the write-ahead log back into the database file on a pool thread a short while after the store was used,
/// so that no caller's commit waits for a checkpoint. The store's connections leave SQLite's own checkpoint at commit
/// only as a bound (<see cref="FallbackPages"/>) for when this one falls behind. The checkpoint is PASSIVE: it never
/// waits for or blocks readers and writers, and it copies only committed pages, so nothing committed is at risk.
/// </summary>
internal sealed class WalCheckpointer : IAsyncDisposable
{
    /// <summary>Log pages at which a commit still checkpoints by itself.</summary>
    public const int FallbackPages = 10_000;

    private const int PassiveRounds = 4;
    private const int BusyTries = 2000;

    /// <summary>Pages left after the passive rounds that are copied with writers held back.</summary>
    private const int FinalPages = 64;

    private readonly string connectionString;
    private readonly TimeSpan after;
    private readonly Timer? timer;
    private int armed;
    private int running;
    private long done;
    private volatile bool disposed;

    /// <param name="path">The database file (never created here).</param>
    /// <param name="after">How long after a use the checkpoint runs; <see cref="Timeout.InfiniteTimeSpan"/>: never.</param>
    public WalCheckpointer(string path, TimeSpan after)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = true }.ToString();
        this.after = after;
        if (after != Timeout.InfiniteTimeSpan) timer = new Timer(_ => Tick(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>How many checkpoints have run.</summary>
    public long Done => Interlocked.Read(ref done);

    /// <summary>The store was used: a checkpoint follows after the delay (one for any number of uses meanwhile).</summary>
    public void Used()
    {
        if (timer is null || Volatile.Read(ref armed) == 1 || Interlocked.Exchange(ref armed, 1) == 1) return;
        Arm();
    }

    private void Arm()
    {
        if (disposed) return;
        try { timer!.Change(after, Timeout.InfiniteTimeSpan); }
        catch (ObjectDisposedException) { }
    }

    private void Tick()
    {
        if (disposed) return;
        if (Interlocked.Exchange(ref running, 1) == 1)
        {
            Arm();
            return;
        }
        try
        {
            // Uses from here on ask for another checkpoint.
            Volatile.Write(ref armed, 0);
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using (var wait = connection.CreateCommand())
            {
                // How long the last pass waits for a reader of an older snapshot to finish.
                wait.CommandText = "PRAGMA busy_timeout = 50;";
                wait.ExecuteNonQuery();
            }
            // Each pass copies the log as it stood when the pass began while writers append; passes repeat while
            // they still find much that is new. The log starts over only after a pass that copied all of it, so a
            // last pass holds new writers back for the few pages left.
            long seen = 0;
            for (int pass = 0, tries = 0; pass < PassiveRounds && tries < BusyTries; tries++)
            {
                long log = Checkpoint(connection, "PASSIVE");
                // Busy: another connection held the log's locks for a moment; ask again.
                if (log < 0) { Thread.Yield(); continue; }
                pass++;
                bool little = log - seen <= FinalPages;
                seen = log;
                if (little) break;
            }
            Checkpoint(connection, "FULL");
            Interlocked.Increment(ref done);
        }
        catch (SqliteException)
        {
            // A damaged, locked or removed file: the next use tries again, and commits still checkpoint at the bound.
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }

    /// <summary>Runs one checkpoint; the answer is how many pages the log held (-1: busy).</summary>
    private static long Checkpoint(SqliteConnection connection, string mode)
    {
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = mode == "FULL" ? "PRAGMA wal_checkpoint(FULL);" : "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = checkpoint.ExecuteReader();
        if (!reader.Read() || reader.GetInt64(0) != 0) return -1;
        return reader.GetInt64(1);
    }

    public async ValueTask DisposeAsync()
    {
        disposed = true;
        if (timer is not null) await timer.DisposeAsync().ConfigureAwait(false);
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }
}
