/*
 * Keeps a leaderboard in PostgreSQL tables: players, sessions, run tokens, best scores, held runs,
 * recent runs and replays. Operations go through WithConnectionAsync, which lends them a
 * connection and reruns them once if it was lost; the object itself holds only its two data
 * sources. MigrateAsync has to run first, since it creates the tables and returns the board ids
 * that the score methods take. A score arrives through SubmitAsync, or through HoldAsync and later
 * ApproveAsync, and both paths end in SubmitInAsync. Ranks are mostly summed from count rows, so
 * whatever adds, moves or deletes a row of scores must call ChangeCountsAsync in the same
 * transaction.
 */
using Npgsql;
using NpgsqlTypes;

namespace DuskRunner.Leaderboard.Stores;

/// <summary>
/// The store on a PostgreSQL server, for one or more server processes sharing a database. Migration runs under
/// an advisory lock, so processes starting together do not race; the order of reaching a score comes from a
/// database sequence, so it is one order across all processes. A submission locks its player's row, so two
/// submissions of one member never interleave; the count rows are changed in one fixed order (no deadlocks).
/// </summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// The highest step number in MigrateAsync. The two must be raised together: with a step 11 and
    /// this still at 10, the first start would record version 11 and the next start would refuse
    /// the database as newer than the program.
    /// </summary>
    private const int SchemaVersion = 10;
    private const long MigrationLock = 0x4475736B52756E; // any constant shared by every process of this service
    /// <summary>
    /// The pool that each operation tries first. Its connections are shared by concurrent calls, so
    /// nothing may be left set on a session when a transaction ends.
    /// </summary>
    private readonly NpgsqlDataSource source;
    /// <summary>Brand-new connections, for the one retry after a pooled connection turned out dead.</summary>
    private readonly NpgsqlDataSource fresh;

    public PostgresLeaderboardStore(string connectionString)
    {
        // This store keeps no session state past a transaction, so a pooled connection need not be reset on its way
        // back (a DISCARD ALL before each use, which also drops every prepared statement), and its statements, a
        // handful of fixed texts, are prepared once per connection.
        var pooled = new NpgsqlConnectionStringBuilder(connectionString) { NoResetOnClose = true };
        // Npgsql prepares nothing by itself while this is 0, its default, so 0 is read as "not
        // set"; a limit given in the connection string is kept.
        if (pooled.MaxAutoPrepare == 0) pooled.MaxAutoPrepare = 64;
        source = NpgsqlDataSource.Create(pooled.ConnectionString);
        // Built from the caller's string again, without the two settings above. With pooling off
        // each open makes a new physical connection and each dispose closes it, so a dead one can
        // never be handed out here.
        fresh = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
    }

    /// <summary>
    /// Without a transaction the statement commits by itself. Inside a transaction the caller has
    /// to pass it along, as the methods below do for each command.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection connection, string sql, NpgsqlTransaction? transaction = null) =>
        new(sql, connection, transaction);

    /// <summary>
    /// Work without a result goes through the generic overload, so both kinds share one retry path
    /// and one translation of errors.
    /// </summary>
    private Task WithConnectionAsync(Func<NpgsqlConnection, Task> work, CancellationToken cancel) =>
        WithConnectionAsync<bool>(async connection =>
        {
            await work(connection).ConfigureAwait(false);
            return true;
        }, cancel);

    /// <summary>
    /// Runs <paramref name="work"/> on a pooled connection. After a restart of the server every idle connection of the
    /// pool is dead, and each would fail one request: on a lost connection the pool is emptied and the work runs
    /// again, once, on a connection made for it (the pool, emptied while other requests run, may still hand out a
    /// dead one). A connection lost while committing may have committed: every operation of this store can run
    /// twice (a best is kept only when it beats the one stored, a token is spent once). A database that still cannot
    /// be reached is <see cref="StoreUnavailableException"/>.
    /// </summary>
    private async Task<T> WithConnectionAsync<T>(Func<NpgsqlConnection, Task<T>> work, CancellationToken cancel)
    {
        // Set only once the open has returned, so the handler can tell a server that is not there
        // from a connection that broke during the work. Only the second case gets another try.
        bool opened = false;
        // Both handlers look at the token first: a cancelled call ends with its own exception,
        // neither retried nor turned into StoreUnavailableException. Errors of the statement, such
        // as a broken foreign key, also pass straight to the caller. A timeout wrapped in an
        // NpgsqlException does count as a lost connection, so it leads to the second try.
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
            opened = true;
            // The delegate may be called again below, so it must start from nothing each time.
            // That is why the operations create their commands, lists and transactions inside the
            // delegate and not around it.
            return await work(connection).ConfigureAwait(false);
        }
        catch (Exception e) when (!cancel.IsCancellationRequested && IsConnectionLost(e))
        {
            // A connection that could not even be opened was a new one: the server is not there, and asking again
            // at once would only ask it twice.
            if (!opened) throw new StoreUnavailableException("the PostgreSQL server cannot be reached", e);
            source.Clear();
        }
        try
        {
            await using var connection = await fresh.OpenConnectionAsync(cancel).ConfigureAwait(false);
            return await work(connection).ConfigureAwait(false);
        }
        catch (Exception e) when (!cancel.IsCancellationRequested && IsConnectionLost(e))
        {
            // There is no third try. A failure to open and a loss during the work end the same way
            // here, with the last failure as the inner exception.
            throw new StoreUnavailableException("the PostgreSQL server cannot be reached", e);
        }
    }

    /// <summary>Whether the failure is the connection's (dropped, refused, shut down), not the statement's.</summary>
    private static bool IsConnectionLost(Exception e) => e switch
    {
        // Class 08 is a connection failure; 57P01-57P03 a server that shuts down, restarts or is still starting.
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState is "57P01" or "57P02" or "57P03",
        NpgsqlException n => n.InnerException is IOException or System.Net.Sockets.SocketException or EndOfStreamException or TimeoutException,
        _ => false,
    };

    /// <summary>
    /// Brings the schema up to date, makes sure each board has a row, and returns the id for each
    /// board key. It is all one transaction, and PostgreSQL rolls back table changes like any
    /// other, so a failure in a late step leaves neither half a schema nor a version row for work
    /// that was not done. Running it again on an up-to-date database changes no tables and returns
    /// the same ids.
    /// </summary>
    public Task<IReadOnlyDictionary<string, int>> MigrateAsync(IReadOnlyList<string> boards, CancellationToken cancel = default) =>
        WithConnectionAsync<IReadOnlyDictionary<string, int>>(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Waits until no other process holds the lock, which is released when the holder's
        // transaction ends. It has to come before the version table is read: a process that waited
        // then reads the steps the first one committed and skips them, instead of creating the
        // same tables again.
        await using (var lockCommand = Command(connection, "SELECT pg_advisory_xact_lock(@lock);", transaction))
        {
            lockCommand.Parameters.AddWithValue("lock", MigrationLock);
            await lockCommand.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // One row per applied step, not a single current version. IF NOT EXISTS is needed because
        // this runs on each start, before anything is known about the database.
        await using (var create = Command(connection, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);", transaction))
            await create.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        // Each step is applied once, by its own number, so steps added on separate branches apply in any order.
        var applied = new HashSet<int>();
        await using (var read = Command(connection, "SELECT version FROM schema_version;", transaction))
        await using (var reader = await read.ExecuteReaderAsync(cancel).ConfigureAwait(false))
            while (await reader.ReadAsync(cancel).ConfigureAwait(false)) applied.Add(reader.GetInt32(0));
        // A new database has no rows, and Max throws on an empty set of integers, so the count is
        // tested first. A newer schema stops the start before any change is made.
        if (applied.Count > 0 && applied.Max() > SchemaVersion)
            throw new InvalidOperationException($"the database has schema {applied.Max()}, newer than this program's {SchemaVersion}");
        // Each step writes its own version row in the same command as its changes, so the two
        // cannot part. In scores, reached is a place in the order of score_order and not a time,
        // and the index scores_by_rank has exactly the order of the public list: highest score
        // first, earliest reached first among equals. In score_counts, n is the number of entries
        // in a slot, and a missing row means none.
        if (!applied.Contains(1))
        {
            await using var schema = Command(connection, """
                CREATE TABLE players (
                    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    device_hash bytea NOT NULL UNIQUE,
                    name text NOT NULL DEFAULT '',
                    created_at bigint NOT NULL);
                CREATE TABLE sessions (
                    token_hash bytea PRIMARY KEY,
                    player_id bigint NOT NULL REFERENCES players(id),
                    created_at bigint NOT NULL,
                    expires_at bigint NOT NULL);
                CREATE INDEX sessions_by_player ON sessions (player_id, created_at);
                CREATE TABLE boards (
                    id integer GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    key text NOT NULL UNIQUE);
                CREATE SEQUENCE score_order;
                CREATE TABLE scores (
                    board_id integer NOT NULL REFERENCES boards(id),
                    player_id bigint NOT NULL REFERENCES players(id),
                    score integer NOT NULL,
                    reached bigint NOT NULL,
                    PRIMARY KEY (board_id, player_id));
                CREATE INDEX scores_by_rank ON scores (board_id, score DESC, reached);
                CREATE TABLE score_counts (
                    board_id integer NOT NULL,
                    level integer NOT NULL,
                    slot integer NOT NULL,
                    n bigint NOT NULL,
                    PRIMARY KEY (board_id, level, slot));
                INSERT INTO schema_version (version) VALUES (1);
                """, transaction);
            await schema.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // A token is open while claimed_at and spent_by are both null, claimed while only
        // claimed_at is set, and spent once spent_by is set. The columns answer_status and answer
        // keep what was answered, so that it can be read back later through FindRunTokenAsync.
        if (!applied.Contains(2))
        {
            await using var runTokens = Command(connection, """
                CREATE TABLE run_tokens (
                    token_hash bytea PRIMARY KEY,
                    player_id bigint NOT NULL REFERENCES players(id),
                    seed integer NOT NULL,
                    issued_at bigint NOT NULL,
                    claimed_at bigint,
                    spent_by bytea,
                    answer_status integer NOT NULL DEFAULT 0,
                    answer text);
                CREATE INDEX run_tokens_by_player ON run_tokens (player_id, issued_at);
                INSERT INTO schema_version (version) VALUES (2);
                """, transaction);
            await runTokens.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // The table hidden_scores mirrors scores, because SetBannedAsync copies rows between them
        // in both directions. A column added to one has to be added to the other and to that copy,
        // as step 6 does with reached_at.
        if (!applied.Contains(3))
        {
            // Moderation: held runs wait apart from the public list; a banned player's entries are set aside.
            await using var moderation = Command(connection, """
                ALTER TABLE players ADD COLUMN banned boolean NOT NULL DEFAULT false;
                CREATE TABLE held_runs (
                    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    board_id integer NOT NULL REFERENCES boards(id),
                    player_id bigint NOT NULL REFERENCES players(id),
                    score integer NOT NULL,
                    reasons text NOT NULL,
                    held_at bigint NOT NULL,
                    replay bytea);
                CREATE INDEX held_runs_by_player ON held_runs (player_id, board_id);
                CREATE TABLE hidden_scores (
                    board_id integer NOT NULL REFERENCES boards(id),
                    player_id bigint NOT NULL REFERENCES players(id),
                    score integer NOT NULL,
                    reached bigint NOT NULL,
                    PRIMARY KEY (board_id, player_id));
                INSERT INTO schema_version (version) VALUES (3);
                """, transaction);
            await moderation.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Replays are keyed by the board's text key and not by its id, unlike the score tables, so
        // code that starts from an id has to look the key up first. The primary key allows one
        // replay per player and board.
        if (!applied.Contains(4))
        {
            await using var replays = Command(connection, """
                CREATE TABLE replays (
                    board_key text NOT NULL,
                    player_id bigint NOT NULL REFERENCES players(id),
                    replay bytea NOT NULL,
                    PRIMARY KEY (board_key, player_id));
                INSERT INTO schema_version (version) VALUES (4);
                """, transaction);
            await replays.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // The player is the primary key, so there is one running total per player, which
        // AddRunTokenAsync raises with an upsert.
        if (!applied.Contains(5))
        {
            await using var abandoned = Command(connection, """
                CREATE TABLE IF NOT EXISTS abandoned_runs (
                    player_id bigint PRIMARY KEY REFERENCES players(id),
                    count bigint NOT NULL);
                INSERT INTO schema_version (version) VALUES (5);
                """, transaction);
            await abandoned.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // The column held_run is set while a recent run waits in held_runs, and null once it may
        // be shown. The partial index covers only the waiting rows, which is what ApproveAsync
        // searches by. No foreign key ties the two tables, so deleting a held run does not clear
        // the column by itself.
        if (!applied.Contains(6))
        {
            // When each best was reached (bests kept before stay without a time), and each player's recent runs.
            await using var recent = Command(connection, """
                ALTER TABLE scores ADD COLUMN IF NOT EXISTS reached_at bigint;
                ALTER TABLE hidden_scores ADD COLUMN IF NOT EXISTS reached_at bigint;
                CREATE TABLE IF NOT EXISTS recent_runs (
                    id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    board_id integer NOT NULL REFERENCES boards(id),
                    player_id bigint NOT NULL REFERENCES players(id),
                    score integer NOT NULL,
                    run_at bigint NOT NULL,
                    held_run bigint);
                CREATE INDEX IF NOT EXISTS recent_runs_by_player ON recent_runs (player_id, board_id, id);
                CREATE INDEX IF NOT EXISTS recent_runs_by_held ON recent_runs (held_run) WHERE held_run IS NOT NULL;
                INSERT INTO schema_version (version) VALUES (6);
                """, transaction);
            await recent.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Here runs counts the calls to AddEarningsAsync, and gold is their sum; neither is tied
        // to a board.
        if (!applied.Contains(7))
        {
            // What each player's verified runs earned: the profile rule weighs a run's owned items against it.
            await using var earnings = Command(connection, """
                CREATE TABLE IF NOT EXISTS player_earnings (
                    player_id bigint PRIMARY KEY REFERENCES players(id),
                    gold bigint NOT NULL,
                    runs bigint NOT NULL);
                INSERT INTO schema_version (version) VALUES (7);
                """, transaction);
            await earnings.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // A null daily_board marks an ordinary token, and AddRunTokenAsync depends on that to
        // leave daily ones out of its abandoning and its limit. The primary key of daily_attempts
        // is what enforces one attempt per player and board.
        if (!applied.Contains(8))
        {
            // A daily run's ranked token names its day's board; each player's one attempt per daily board.
            await using var attempts = Command(connection, """
                ALTER TABLE run_tokens ADD COLUMN IF NOT EXISTS daily_board text;
                CREATE TABLE IF NOT EXISTS daily_attempts (
                    board_key text NOT NULL,
                    player_id bigint NOT NULL REFERENCES players(id),
                    issued_at bigint NOT NULL,
                    PRIMARY KEY (board_key, player_id));
                INSERT INTO schema_version (version) VALUES (8);
                """, transaction);
            await attempts.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // The counts are computed from scores itself, after deleting whatever stood at those
        // levels, so they start out exact. An entry with score 1500 and reached 70000 goes into
        // run 46 of score_counts level 2, and into slots 273, 1 and 0 of tie_counts levels 0, 1
        // and 2 (70000 shifted right by 8, 16 and 24 bits). Later writes only add and subtract, so
        // a wrong start would stay wrong.
        if (!applied.Contains(9))
        {
            // Counts per run of 32 scores, and along the reach order at each score, so that a rank among equal scores
            // is not a count of them.
            await using var ties = Command(connection, """
                CREATE TABLE IF NOT EXISTS tie_counts (
                    board_id integer NOT NULL,
                    score integer NOT NULL,
                    level integer NOT NULL,
                    slot bigint NOT NULL,
                    n bigint NOT NULL,
                    PRIMARY KEY (board_id, score, level, slot));
                DELETE FROM tie_counts;
                DELETE FROM score_counts WHERE level = 2;
                INSERT INTO score_counts (board_id, level, slot, n) SELECT board_id, 2, score / 32, count(*) FROM scores GROUP BY board_id, score / 32;
                INSERT INTO tie_counts (board_id, score, level, slot, n)
                    SELECT board_id, score, 0, reached >> 8, count(*) FROM scores GROUP BY board_id, score, reached >> 8
                    UNION ALL SELECT board_id, score, 1, reached >> 16, count(*) FROM scores GROUP BY board_id, score, reached >> 16
                    UNION ALL SELECT board_id, score, 2, reached >> 24, count(*) FROM scores GROUP BY board_id, score, reached >> 24;
                """ + PageStartFunction + """
                INSERT INTO schema_version (version) VALUES (9);
                """, transaction);
            await ties.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Databases already at step 9 would never run that step again, so the function is
        // installed once more under a new number. A further change to PageStartFunction needs a
        // new step in the same way. CREATE OR REPLACE cannot change the OUT columns; for that the
        // step has to drop the function first.
        if (!applied.Contains(10))
        {
            // The page start walk reads each level once with a running total, and ends on the entry itself.
            await using var walk = Command(connection, PageStartFunction + """
                INSERT INTO schema_version (version) VALUES (10);
                """, transaction);
            await walk.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Board keys are compared exactly, upper and lower case apart.
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        // An insert that meets an existing key returns no row, so the id is read by a second
        // statement that serves new and old boards alike. A key listed twice just finds its own
        // row and stores the same id again. A skipped insert can still use up an identity value,
        // so ids may have gaps and must not be taken for positions.
        foreach (var key in boards)
        {
            await using (var insert = Command(connection, "INSERT INTO boards (key) VALUES (@key) ON CONFLICT (key) DO NOTHING;", transaction))
            {
                insert.Parameters.AddWithValue("key", key);
                await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
            await using var select = Command(connection, "SELECT id FROM boards WHERE key = @key;", transaction);
            select.Parameters.AddWithValue("key", key);
            // The row is there for certain, inserted just above or before, so a null here would
            // mean a broken database and not a missing board.
            ids[key] = (int)(await select.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
        }
        // Makes the steps and the boards visible together and releases the advisory lock.
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return ids;
    }, cancel);

    /// <summary>
    /// Gives the id of the player with this device hash, making the player on the first call. The
    /// unique constraint on device_hash decides between concurrent first logins, so both get the
    /// same id. An existing player keeps the first created_at.
    /// </summary>
    public Task<long> GetOrCreatePlayerAsync(byte[] deviceHash, long now, CancellationToken cancel = default) =>
        WithConnectionAsync<long>(async connection =>
    {
        // Both halves of the statement read one snapshot, so the outer SELECT cannot see a row
        // that the INSERT beside it has just made; such an id comes only through RETURNING. On a
        // first login made has one row and the second half none; on a later login it is the other
        // way round.
        await using var upsert = Command(connection, """
            WITH made AS (
                INSERT INTO players (device_hash, created_at) VALUES (@hash, @now)
                ON CONFLICT (device_hash) DO NOTHING RETURNING id)
            SELECT id FROM made UNION ALL SELECT id FROM players WHERE device_hash = @hash LIMIT 1;
            """);
        upsert.Parameters.AddWithValue("hash", deviceHash);
        upsert.Parameters.AddWithValue("now", now);
        if (await upsert.ExecuteScalarAsync(cancel).ConfigureAwait(false) is long id) return id;
        // The same device's login in another transaction made the row after this statement's snapshot: read it now.
        await using var select = Command(connection, "SELECT id FROM players WHERE device_hash = @hash;");
        select.Parameters.AddWithValue("hash", deviceHash);
        return (long)(await select.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
    }, cancel);

    /// <summary>
    /// Makes room and adds the session in one transaction, so a failed insert does not cost the
    /// player the sessions that were pruned.
    /// </summary>
    public Task AddSessionAsync(byte[] tokenHash, long playerId, long now, long expiresAt, int keep, CancellationToken cancel = default) =>
        WithConnectionAsync(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Deletes the expired sessions and those past the newest keep - 1, so that the one
        // inserted next brings the number back to keep. With keep at 5, OFFSET 4 spares the four
        // newest. Expired sessions are counted in that order too, so fewer live ones may remain.
        await using (var prune = Command(connection, """
            DELETE FROM sessions WHERE player_id = @player AND (expires_at <= @now OR token_hash IN (
                SELECT token_hash FROM sessions WHERE player_id = @player ORDER BY created_at DESC OFFSET @keep));
            """, transaction))
        {
            prune.Parameters.AddWithValue("player", playerId);
            prune.Parameters.AddWithValue("now", now);
            // A keep of 1, 0 or less gives an offset of 0: all older sessions go, and the new one
            // is still added.
            prune.Parameters.AddWithValue("keep", (long)Math.Max(0, keep - 1));
            await prune.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await using (var insert = Command(connection, "INSERT INTO sessions (token_hash, player_id, created_at, expires_at) VALUES (@hash, @player, @now, @expires);", transaction))
        {
            insert.Parameters.AddWithValue("hash", tokenHash);
            insert.Parameters.AddWithValue("player", playerId);
            insert.Parameters.AddWithValue("now", now);
            insert.Parameters.AddWithValue("expires", expiresAt);
            await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// Returns the player of a live session, or null when the hash is unknown or the session has
    /// expired. A session ends at the very moment expires_at, which matches the &lt;= in the
    /// pruning of AddSessionAsync. A ban is not looked at here; IsBannedAsync answers that.
    /// </summary>
    public Task<long?> FindSessionAsync(byte[] tokenHash, long now, CancellationToken cancel = default) =>
        WithConnectionAsync<long?>(async connection =>
    {
        await using var select = Command(connection, "SELECT player_id FROM sessions WHERE token_hash = @hash AND expires_at > @now;");
        select.Parameters.AddWithValue("hash", tokenHash);
        select.Parameters.AddWithValue("now", now);
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) is long id ? id : null;
    }, cancel);

    /// <summary>
    /// True for banned players as well, since a ban only sets a flag on the row.
    /// </summary>
    public Task<bool> HasPlayerAsync(long playerId, CancellationToken cancel = default) =>
        WithConnectionAsync<bool>(async connection =>
    {
        await using var select = Command(connection, "SELECT 1 FROM players WHERE id = @player;");
        select.Parameters.AddWithValue("player", playerId);
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) is not null;
    }, cancel);

    /// <summary>
    /// False only when there is no such player. PostgreSQL counts the rows it matched, not those
    /// whose value differs, so setting the same name again still gives true.
    /// </summary>
    public Task<bool> SetNameAsync(long playerId, string name, CancellationToken cancel = default) =>
        WithConnectionAsync<bool>(async connection =>
    {
        await using var update = Command(connection, "UPDATE players SET name = @name WHERE id = @player;");
        update.Parameters.AddWithValue("name", name);
        update.Parameters.AddWithValue("player", playerId);
        return await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) == 1;
    }, cancel);

    /// <summary>
    /// Submits a score for the public list directly. Nothing is kept for a banned player, nor for a
    /// score that does not beat the best. A player who does not exist is not caught by the ban
    /// test, because null is not true; the foreign key of scores then makes the insert fail and the
    /// exception reaches the caller.
    /// </summary>
    public Task<SubmitOutcome> SubmitAsync(int board, long playerId, int score, long now, CancellationToken cancel = default) =>
        WithConnectionAsync<SubmitOutcome>(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // The lock comes before the first read of the player's entry. Read earlier, the old best
        // could change before the write, and the counts would then be moved from the wrong slot.
        if (await LockPlayerAsync(connection, transaction, playerId, cancel).ConfigureAwait(false) == true)
        {
            await transaction.RollbackAsync(cancel).ConfigureAwait(false);
            return new SubmitOutcome(false, 0, Banned: true);
        }
        var outcome = await SubmitInAsync(connection, transaction, board, playerId, score, now, cancel).ConfigureAwait(false);
        // Without an improvement nothing was written, so the rollback only releases the player's
        // lock.
        if (outcome.Improved) await transaction.CommitAsync(cancel).ConfigureAwait(false);
        else await transaction.RollbackAsync(cancel).ConfigureAwait(false);
        return outcome;
    }, cancel);

    /// <summary>
    /// Locks the player's row, so that writes of one player's entries never interleave; the answer is whether the
    /// player is banned (null: no such player). Every read of the player's entries comes in a later statement: under
    /// read committed a statement that waited for the lock still sees other rows as they were when it began.
    /// </summary>
    private static async Task<bool?> LockPlayerAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, long playerId, CancellationToken cancel)
    {
        // The lock lasts until the transaction ends. FOR UPDATE also conflicts with the lock that
        // a foreign key check takes on the player, so an insert elsewhere that refers to this
        // player waits as well. Transactions that use this should therefore stay short.
        await using var select = Command(connection, "SELECT banned FROM players WHERE id = @player FOR UPDATE;", transaction);
        select.Parameters.AddWithValue("player", playerId);
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) is bool banned ? banned : null;
    }

    /// <summary>
    /// The player's best on the public list, or null without an entry; a banned player's entries
    /// sit in hidden_scores and are not found.
    /// </summary>
    private static async Task<int?> BestOfAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, int board, long playerId, CancellationToken cancel)
    {
        await using var select = Command(connection, "SELECT score FROM scores WHERE board_id = @board AND player_id = @player;", transaction);
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("player", playerId);
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) is int value ? value : null;
    }

    /// <summary>
    /// Like BestOfAsync but with the reach place, which the tie counts need: to take an entry out
    /// of them one must know the slot it was counted in.
    /// </summary>
    private static async Task<(int Score, long Reached)?> EntryOfAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, int board, long playerId,
        CancellationToken cancel)
    {
        await using var select = Command(connection, "SELECT score, reached FROM scores WHERE board_id = @board AND player_id = @player;", transaction);
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("player", playerId);
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false) ? (reader.GetInt32(0), reader.GetInt64(1)) : null;
    }

    /// <summary>Keeps the score on the public list when it beats the member's best, inside the caller's transaction (player row locked).</summary>
    private static async Task<SubmitOutcome> SubmitInAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, int board, long playerId, int score, long now,
        CancellationToken cancel)
    {
        var entry = await EntryOfAsync(connection, transaction, board, playerId, cancel).ConfigureAwait(false);
        int? old = entry?.Score;
        // An equal score is no improvement, so the entry keeps its earlier reach place and stays
        // ahead of later entries with that score. Without an entry any score is kept, 0 included.
        if (old is int best && best >= score) return new SubmitOutcome(false, best);
        long reached;
        // Each improvement draws a new number from the sequence, which puts the entry behind those
        // that already hold the same score. RETURNING hands that number back, as the tie counts
        // below are built from it. Sequence numbers are not returned on a rollback, so the order
        // has gaps; only comparisons between numbers mean anything.
        await using (var upsert = Command(connection, """
            INSERT INTO scores (board_id, player_id, score, reached, reached_at) VALUES (@board, @player, @score, nextval('score_order'), @now)
            ON CONFLICT (board_id, player_id) DO UPDATE SET score = excluded.score, reached = excluded.reached, reached_at = excluded.reached_at
            RETURNING reached;
            """, transaction))
        {
            upsert.Parameters.AddWithValue("board", board);
            upsert.Parameters.AddWithValue("player", playerId);
            upsert.Parameters.AddWithValue("score", score);
            upsert.Parameters.AddWithValue("now", now);
            reached = (long)(await upsert.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
        }
        // Takes the old entry out of the counts and puts the new one in. Going from 1500 to 1600
        // the entry stays in block 1 (1024 to 2047) but leaves run 46 for run 50, and score 1500
        // for 1600. If this were left out or committed apart from the row, ranks and deep pages
        // would drift from the list, as nothing recounts them later.
        await ChangeCountsAsync(connection, transaction, board, ScoreBuckets.Changes(old, score), ScoreBuckets.TieChanges(entry, (score, reached)), cancel)
            .ConfigureAwait(false);
        return new SubmitOutcome(true, score);
    }

    /// <summary>
    /// Changes the score counts, then the tie counts, each in its fixed order, in one round trip: every writer locks
    /// count rows in one global order, so two writers never deadlock on them.
    /// </summary>
    private static async Task ChangeCountsAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, int board,
        List<(int Level, int Slot, int Change)> changes, List<(int Score, int Level, long Slot, int Change)> ties, CancellationToken cancel)
    {
        // The statements run in the order in which they are added, so the locking order is the
        // order of the two lists. The lists must not be reordered here, nor sent as separate
        // parallel commands.
        await using var batch = new NpgsqlBatch(connection, transaction);
        // Each row adds its change to the slot, or starts the slot with it. A change can be
        // negative, and a slot that falls to zero keeps its row, which is why GetCountsAsync and
        // the page start walk filter on n > 0.
        foreach (var row in changes)
        {
            var count = new NpgsqlBatchCommand("""
                INSERT INTO score_counts (board_id, level, slot, n) VALUES (@board, @level, @slot, @change)
                ON CONFLICT (board_id, level, slot) DO UPDATE SET n = score_counts.n + excluded.n;
                """);
            count.Parameters.AddWithValue("board", board);
            count.Parameters.AddWithValue("level", row.Level);
            count.Parameters.AddWithValue("slot", row.Slot);
            count.Parameters.AddWithValue("change", (long)row.Change);
            batch.BatchCommands.Add(count);
        }
        // The tie slots are apart for each score, so the same slot number under two scores means
        // two rows. The slot is a bigint here, since it comes from the sequence and not from the
        // score.
        foreach (var row in ties)
        {
            var count = new NpgsqlBatchCommand("""
                INSERT INTO tie_counts (board_id, score, level, slot, n) VALUES (@board, @score, @level, @slot, @change)
                ON CONFLICT (board_id, score, level, slot) DO UPDATE SET n = tie_counts.n + excluded.n;
                """);
            count.Parameters.AddWithValue("board", board);
            count.Parameters.AddWithValue("score", row.Score);
            count.Parameters.AddWithValue("level", row.Level);
            count.Parameters.AddWithValue("slot", row.Slot);
            count.Parameters.AddWithValue("change", (long)row.Change);
            batch.BatchCommands.Add(count);
        }
        if (batch.BatchCommands.Count > 0) await batch.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// The rank is 1 plus the number of entries ahead: those with a higher score, then those with
    /// the same score that reached it earlier. Banned players and players without an entry have no
    /// row in scores, so the result is null. Being one statement, it reads entry and counts from
    /// the same snapshot.
    /// </summary>
    public Task<MemberStanding?> GetStandingAsync(int board, long playerId, CancellationToken cancel = default) =>
        WithConnectionAsync<MemberStanding?>(async connection =>
    {
        // Levels 1, 2 and 0 of score_counts count by block, by run of 32 and by single score. For
        // a score of 1500 and a width of 1024 that means the blocks above 1, the runs 47 to 63
        // that are left of block 1, and the scores 1501 to 1503 that are left of run 46. The
        // ranges meet without overlapping, so each higher entry is counted once. An empty range
        // sums to null, which coalesce makes 0.
        await using var select = Command(connection, """
            SELECT me.score, 1
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = @board AND level = 1 AND slot > me.score / @width)
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = @board AND level = 2 AND slot > me.score / 32 AND slot < (me.score / @width + 1) * 32)
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = @board AND level = 0 AND slot > me.score AND slot < (me.score / 32 + 1) * 32)
                + (SELECT coalesce(sum(n), 0) FROM tie_counts WHERE board_id = @board AND score = me.score AND level = 2 AND slot < (me.reached >> 24))
                + (SELECT coalesce(sum(n), 0) FROM tie_counts WHERE board_id = @board AND score = me.score AND level = 1
                    AND slot >= ((me.reached >> 24) << 8) AND slot < (me.reached >> 16))
                + (SELECT coalesce(sum(n), 0) FROM tie_counts WHERE board_id = @board AND score = me.score AND level = 0
                    AND slot >= ((me.reached >> 16) << 8) AND slot < (me.reached >> 8))
                + (SELECT count(*) FROM scores WHERE board_id = @board AND score = me.score AND reached >= ((me.reached >> 8) << 8) AND reached < me.reached)
            FROM scores AS me WHERE me.board_id = @board AND me.player_id = @player;
            """);
        // The ties narrow down the same way. For reached 70000 the three shifted values are 0, 1
        // and 273: level 2 adds nothing, level 1 adds slot 0, level 0 adds slots 256 to 272, and
        // the last count reads places 69888 to 69999 from scores itself. So at most 255 entries
        // are counted one by one, however many share the score.
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("player", playerId);
        // The query and the walk in PageStartFunction both take a block to be 32 runs of 32
        // scores, so this width has to be 1024 for the rank and the deep pages to agree with the
        // stored counts.
        select.Parameters.AddWithValue("width", ScoreBuckets.Width);
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false)) return null;
        // PostgreSQL sums bigint values into a numeric, so the rank arrives as a decimal and has
        // to be converted; GetInt32 serves only for the score.
        return new MemberStanding(Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture), reader.GetInt32(0));
    }, cancel);

    /// <summary>
    /// Skips with OFFSET, which makes the server step over each skipped entry, so the cost grows
    /// with after. GetDeepPageAsync gives the same ranks and order without that walk. Reach places
    /// come from one sequence and are not shared, so the order has no open ties and pages do not
    /// overlap while the list stands still.
    /// </summary>
    public Task<IReadOnlyList<RankedEntry>> GetPageAsync(int board, int count, long after, CancellationToken cancel = default) =>
        WithConnectionAsync<IReadOnlyList<RankedEntry>>(async connection =>
    {
        await using var select = Command(connection, """
            SELECT s.score, s.player_id, p.name, s.reached_at FROM scores AS s JOIN players AS p ON p.id = s.player_id
            WHERE s.board_id = @board ORDER BY s.score DESC, s.reached ASC LIMIT @count OFFSET @after;
            """);
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("count", count);
        select.Parameters.AddWithValue("after", after);
        return await ReadPageAsync(select, count, after + 1, cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// Where rank <c>after + 1</c> of a board stands, found by walking the counts down: the score block, the run of
    /// scores, the score, then the three tie levels. Each step is one read of the count rows in its range with a
    /// running total, which picks the row where the total passes what is left to skip; the last step reads the reach
    /// places of one run of 256 from the rank index alone. The answer is the entry's score and reach place (no row:
    /// the list is shorter). A function, so the walk is one round trip and its reads keep their plans.
    /// </summary>
    private const string PageStartFunction = """
        CREATE OR REPLACE FUNCTION leaderboard_page_start(p_board integer, p_after bigint,
            OUT start_score integer, OUT start_reached bigint, OUT skip bigint)
        LANGUAGE plpgsql STABLE PARALLEL SAFE AS $walk$
        DECLARE
            rest bigint := p_after;
            lo bigint := 0;
            hi bigint := 9223372036854775807;
            picked bigint;
            lvl integer;
        BEGIN
            -- Blocks of 1024 scores, runs of 32, then single scores, highest first.
            FOREACH lvl IN ARRAY ARRAY[1, 2, 0] LOOP
                SELECT c.slot, rest - (c.total - c.n) INTO picked, rest FROM (
                    SELECT slot, n, sum(n) OVER (ORDER BY slot DESC ROWS UNBOUNDED PRECEDING) AS total FROM score_counts
                    WHERE board_id = p_board AND level = lvl AND slot >= lo AND slot < hi AND n > 0) AS c
                WHERE c.total > rest ORDER BY c.slot DESC LIMIT 1;
                IF NOT FOUND THEN RETURN; END IF;
                lo := picked * 32;
                hi := (picked + 1) * 32;
            END LOOP;
            start_score := picked;
            -- Then along the reach order at that score, earliest first.
            lo := 0;
            hi := 9223372036854775807;
            FOR lvl IN REVERSE 2..0 LOOP
                SELECT c.slot, rest - (c.total - c.n) INTO picked, rest FROM (
                    SELECT slot, n, sum(n) OVER (ORDER BY slot ROWS UNBOUNDED PRECEDING) AS total FROM tie_counts
                    WHERE board_id = p_board AND score = start_score AND level = lvl AND slot >= lo AND slot < hi AND n > 0) AS c
                WHERE c.total > rest ORDER BY c.slot LIMIT 1;
                IF NOT FOUND THEN start_score := NULL; RETURN; END IF;
                lo := picked << 8;
                hi := (picked + 1) << 8;
            END LOOP;
            SELECT s.reached INTO start_reached FROM scores AS s
            WHERE s.board_id = p_board AND s.score = start_score AND s.reached >= lo AND s.reached < hi
            ORDER BY s.reached OFFSET rest LIMIT 1;
            IF NOT FOUND THEN start_score := NULL; RETURN; END IF;
            skip := 0;
        END
        $walk$;
        """;

    /// <summary>
    /// Returns the same page as GetPageAsync, but finds its first entry through the counts and then
    /// reads only about a page of entries. It needs leaderboard_page_start, installed by
    /// MigrateAsync, and counts that match scores. When the list has no entry at rank after + 1,
    /// the function gives null for the start, both comparisons with it match nothing, and the page
    /// is empty.
    /// </summary>
    public Task<IReadOnlyList<RankedEntry>> GetDeepPageAsync(int board, int count, long after, CancellationToken cancel = default) =>
        WithConnectionAsync<IReadOnlyList<RankedEntry>>(async connection =>
    {
        // One statement, so one snapshot: where the page starts, then the entries from there.
        await using var select = Command(connection, """
            WITH st AS MATERIALIZED (SELECT start_score, start_reached FROM leaderboard_page_start(@board, @after))
            SELECT e.score, e.player_id, p.name, e.reached_at FROM (
                (SELECT score, player_id, reached, reached_at FROM scores
                    WHERE board_id = @board AND score = (SELECT start_score FROM st) AND reached >= (SELECT start_reached FROM st)
                    ORDER BY reached LIMIT @count)
                UNION ALL
                (SELECT score, player_id, reached, reached_at FROM scores
                    WHERE board_id = @board AND score < (SELECT start_score FROM st) ORDER BY score DESC, reached LIMIT @count)
            ) AS e JOIN players AS p ON p.id = e.player_id ORDER BY e.score DESC, e.reached LIMIT @count;
            """);
        // The score falls while the reach place rises, so "from here on" is not a single range.
        // The first half reads the rest of the start score, the second the scores below it, each
        // with the limit because either could fill the page alone. The outer query sorts and
        // limits once more, because the join does not promise to keep the order.
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("count", count);
        // In the walk, after is what is left to skip. With after 5, and blocks 1 and 0 holding 3
        // and 4 entries, the running totals are 3 and 7. Block 0 is the first whose total passes
        // 5, and 5 - (7 - 4) leaves 2 to skip inside it. The next level then looks only at the
        // slots within block 0, and so on down to one entry.
        select.Parameters.AddWithValue("after", after);
        return await ReadPageAsync(select, count, after + 1, cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// Shared by both page queries, which therefore must select score, player id, name and time in
    /// this order. Ranks are not read but counted up from firstRank, so the rows must come in list
    /// order without gaps. Equal scores get different ranks, by who was first.
    /// </summary>
    private static async Task<IReadOnlyList<RankedEntry>> ReadPageAsync(NpgsqlCommand select, int count, long firstRank, CancellationToken cancel)
    {
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var entries = new List<RankedEntry>(count);
        long rank = firstRank;
        // The time is null for entries from before step 6 added the column; otherwise it is in
        // Unix milliseconds.
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            entries.Add(new RankedEntry(rank++, reader.GetInt32(0), reader.GetInt64(1), reader.GetString(2),
                reader.IsDBNull(3) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3))));
        return entries;
    }

    /// <summary>
    /// Reads the raw counts of one level: blocks at level 1, runs of 32 at level 2, single scores
    /// at level 0. Both ends of the range are included, and the highest slot comes first. Slots
    /// without members are left out and not returned as zero, so the caller cannot index the list
    /// by slot.
    /// </summary>
    public Task<IReadOnlyList<(int Slot, long Members)>> GetCountsAsync(int board, int level, int fromSlot, int toSlot, CancellationToken cancel = default) =>
        WithConnectionAsync<IReadOnlyList<(int Slot, long Members)>>(async connection =>
    {
        await using var select = Command(connection, """
            SELECT slot, n FROM score_counts WHERE board_id = @board AND level = @level AND slot BETWEEN @from AND @to AND n > 0 ORDER BY slot DESC;
            """);
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("level", level);
        select.Parameters.AddWithValue("from", fromSlot);
        select.Parameters.AddWithValue("to", toSlot);
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var counts = new List<(int, long)>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) counts.Add((reader.GetInt32(0), reader.GetInt64(1)));
        return counts;
    }, cancel);

    /// <summary>
    /// The store made both data sources, so it also closes them; no operation may start after this.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await source.DisposeAsync().ConfigureAwait(false);
        await fresh.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Starts an ordinary run for a player: ends the open runs, adds them to the player's abandoned
    /// count, prunes old tokens and stores the new one, all in one transaction. The order matters.
    /// Pruning first would delete open tokens before they were counted, and inserting first would
    /// let the new token be ended as abandoned itself.
    /// </summary>
    public Task AddRunTokenAsync(byte[] tokenHash, long playerId, int seed, long issuedAt, long expiredBefore, int keep, CancellationToken cancel = default) =>
        WithConnectionAsync(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        int ended;
        // Ends only tokens that are ordinary, unspent, unclaimed and not yet expired. A claimed
        // one is left alone, since its run is being handled, and an expired one is only pruned,
        // without counting as abandoned. Setting spent_by keeps an ended token from being claimed
        // later, while its row can still be found.
        await using (var abandon = Command(connection, """
            UPDATE run_tokens SET spent_by = ''::bytea, answer_status = 0, answer = NULL
            WHERE player_id = @player AND daily_board IS NULL AND spent_by IS NULL AND claimed_at IS NULL AND issued_at >= @expired;
            """, transaction))
        {
            abandon.Parameters.AddWithValue("player", playerId);
            abandon.Parameters.AddWithValue("expired", expiredBefore);
            ended = await abandon.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Skipped at zero, so a player who never abandoned a run has no row; GetAbandonedRunsAsync
        // reads that as 0.
        if (ended > 0)
        {
            await using var count = Command(connection, """
                INSERT INTO abandoned_runs (player_id, count) VALUES (@player, @n)
                ON CONFLICT (player_id) DO UPDATE SET count = abandoned_runs.count + excluded.count;
                """, transaction);
            count.Parameters.AddWithValue("player", playerId);
            count.Parameters.AddWithValue("n", (long)ended);
            await count.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Expiry removes daily tokens too, but the limit counts ordinary ones only, so a daily run
        // is not pushed out by starting others. With keep at 3, OFFSET 2 spares the two newest
        // ordinary tokens and the one inserted next is the third. Tokens already spent or
        // abandoned take up places as well.
        await using (var prune = Command(connection, """
            DELETE FROM run_tokens WHERE player_id = @player AND (issued_at < @expired OR token_hash IN (
                SELECT token_hash FROM run_tokens WHERE player_id = @player AND daily_board IS NULL ORDER BY issued_at DESC OFFSET @keep));
            """, transaction))
        {
            prune.Parameters.AddWithValue("player", playerId);
            prune.Parameters.AddWithValue("expired", expiredBefore);
            prune.Parameters.AddWithValue("keep", (long)Math.Max(0, keep - 1));
            await prune.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await using (var insert = Command(connection, "INSERT INTO run_tokens (token_hash, player_id, seed, issued_at) VALUES (@hash, @player, @seed, @issued);", transaction))
        {
            insert.Parameters.AddWithValue("hash", tokenHash);
            insert.Parameters.AddWithValue("player", playerId);
            insert.Parameters.AddWithValue("seed", seed);
            insert.Parameters.AddWithValue("issued", issuedAt);
            await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// Gives a player the one token for a daily board, or returns false when the attempt was
    /// already taken. The attempt and the token are stored in one transaction, so if storing the
    /// token fails the attempt is not used up.
    /// </summary>
    public Task<bool> AddDailyRunTokenAsync(byte[] tokenHash, long playerId, string dailyBoard, int seed, long issuedAt, CancellationToken cancel = default) =>
        WithConnectionAsync<bool>(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using (var attempt = Command(connection, """
            INSERT INTO daily_attempts (board_key, player_id, issued_at) VALUES (@board, @player, @issued) ON CONFLICT DO NOTHING;
            """, transaction))
        {
            attempt.Parameters.AddWithValue("board", dailyBoard);
            attempt.Parameters.AddWithValue("player", playerId);
            attempt.Parameters.AddWithValue("issued", issuedAt);
            // No inserted row means the attempt exists. If a second request for it runs at the
            // same time, its insert waits for the first transaction and then finds the conflict,
            // so only one of them gets a token. Returning here drops the transaction uncommitted,
            // with nothing written.
            if (await attempt.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) == 0) return false;
        }
        await using (var insert = Command(connection, """
            INSERT INTO run_tokens (token_hash, player_id, seed, issued_at, daily_board) VALUES (@hash, @player, @seed, @issued, @board);
            """, transaction))
        {
            insert.Parameters.AddWithValue("hash", tokenHash);
            insert.Parameters.AddWithValue("player", playerId);
            insert.Parameters.AddWithValue("seed", seed);
            insert.Parameters.AddWithValue("issued", issuedAt);
            insert.Parameters.AddWithValue("board", dailyBoard);
            await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return true;
    }, cancel);

    /// <summary>
    /// Finds a token in whatever state it is, so null means only that the hash is unknown or its
    /// row was pruned. A null spent_by in the result marks a token not yet spent. The row does not
    /// tell whether the token is claimed, so ClaimRunTokenAsync has to be the one to decide that.
    /// </summary>
    public Task<RunTokenRow?> FindRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default) =>
        WithConnectionAsync<RunTokenRow?>(async connection =>
    {
        await using var select = Command(connection, "SELECT player_id, seed, issued_at, spent_by, answer_status, answer, daily_board FROM run_tokens WHERE token_hash = @hash;");
        select.Parameters.AddWithValue("hash", tokenHash);
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false)) return null;
        return new RunTokenRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2),
            reader.IsDBNull(3) ? null : (byte[])reader.GetValue(3), reader.GetInt32(4), reader.IsDBNull(5) ? null : reader.GetString(5),
            reader.IsDBNull(6) ? null : reader.GetString(6));
    }, cancel);

    /// <summary>
    /// Reserves a token for one handler at a time. The test and the write are one UPDATE: of two
    /// concurrent claims the second waits for the row, tests it again with the new claimed_at and
    /// changes nothing. The result is false for an unknown, a spent or a freshly claimed token.
    /// </summary>
    public Task<bool> ClaimRunTokenAsync(byte[] tokenHash, long now, long staleBefore, CancellationToken cancel = default) =>
        WithConnectionAsync<bool>(async connection =>
    {
        await using var update = Command(connection,
            "UPDATE run_tokens SET claimed_at = @now WHERE token_hash = @hash AND spent_by IS NULL AND (claimed_at IS NULL OR claimed_at < @stale);");
        update.Parameters.AddWithValue("now", now);
        update.Parameters.AddWithValue("hash", tokenHash);
        // Lets a claim be taken over when its holder never spent or released it. With staleBefore
        // at 40000, a claim made at 30000 can be taken and one made at 50000 cannot.
        update.Parameters.AddWithValue("stale", staleBefore);
        return await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) == 1;
    }, cancel);

    /// <summary>
    /// Closes a token with the hash of its replay and the answer that was given. The first answer
    /// stands: on a token already spent, the update matches no row and ends without an error. The
    /// claim is cleared in the same statement, so there is no moment at which the token is neither
    /// claimed nor spent.
    /// </summary>
    public Task SpendRunTokenAsync(byte[] tokenHash, byte[] replayHash, int status, string answer, CancellationToken cancel = default) =>
        WithConnectionAsync(async connection =>
    {
        await using var update = Command(connection,
            "UPDATE run_tokens SET spent_by = @replay, answer_status = @status, answer = @answer, claimed_at = NULL WHERE token_hash = @hash AND spent_by IS NULL;");
        update.Parameters.AddWithValue("replay", replayHash);
        update.Parameters.AddWithValue("status", status);
        update.Parameters.AddWithValue("answer", answer);
        update.Parameters.AddWithValue("hash", tokenHash);
        await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// The inner query yields null when the player has no row, and coalesce makes that 0, so an
    /// unknown player also gives 0.
    /// </summary>
    public Task<long> GetAbandonedRunsAsync(long playerId, CancellationToken cancel = default) =>
        WithConnectionAsync<long>(async connection =>
    {
        await using var select = Command(connection, "SELECT coalesce((SELECT count FROM abandoned_runs WHERE player_id = @player), 0);");
        select.Parameters.AddWithValue("player", playerId);
        return Convert.ToInt64(await select.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }, cancel);

    /// <summary>
    /// A player without recorded runs gets zeros and not null, so callers need no separate case.
    /// </summary>
    public Task<PlayerEarnings> GetEarningsAsync(long playerId, CancellationToken cancel = default) =>
        WithConnectionAsync<PlayerEarnings>(async connection =>
    {
        await using var select = Command(connection, "SELECT gold, runs FROM player_earnings WHERE player_id = @player;");
        select.Parameters.AddWithValue("player", playerId);
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false) ? new PlayerEarnings(reader.GetInt64(0), reader.GetInt64(1)) : new PlayerEarnings(0, 0);
    }, cancel);

    /// <summary>
    /// Adds one run and its gold to the player's totals. The addition happens in the database and
    /// not on values read before, so concurrent calls do not overwrite each other.
    /// </summary>
    public Task AddEarningsAsync(long playerId, long gold, CancellationToken cancel = default) =>
        WithConnectionAsync(async connection =>
    {
        await using var upsert = Command(connection, """
            INSERT INTO player_earnings (player_id, gold, runs) VALUES (@player, @gold, 1)
            ON CONFLICT (player_id) DO UPDATE SET gold = player_earnings.gold + excluded.gold, runs = player_earnings.runs + 1;
            """);
        upsert.Parameters.AddWithValue("player", playerId);
        // A negative amount counts as 0, so the total never falls, but the run itself is still
        // counted.
        upsert.Parameters.AddWithValue("gold", Math.Max(0, gold));
        await upsert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// Gives a claimed token back unspent, so it can be claimed again at once instead of only after
    /// the claim goes stale. From then on it is an open token again, which AddRunTokenAsync may end
    /// as abandoned. A spent token is left as it is.
    /// </summary>
    public Task ReleaseRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default) =>
        WithConnectionAsync(async connection =>
    {
        await using var update = Command(connection, "UPDATE run_tokens SET claimed_at = NULL WHERE token_hash = @hash AND spent_by IS NULL;");
        update.Parameters.AddWithValue("hash", tokenHash);
        await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// Puts a run aside for review instead of on the public list. Neither scores nor the counts
    /// change, so the outcome reports no improvement, together with the id of the held run that
    /// ApproveAsync takes. The player is locked as for a submission, so a ban either comes before
    /// the run or waits until it is stored.
    /// </summary>
    public Task<SubmitOutcome> HoldAsync(int board, long playerId, int score, string reasons, byte[]? replay, long now, CancellationToken cancel = default) =>
        WithConnectionAsync<SubmitOutcome>(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        if (await LockPlayerAsync(connection, transaction, playerId, cancel).ConfigureAwait(false) == true)
        {
            await transaction.RollbackAsync(cancel).ConfigureAwait(false);
            return new SubmitOutcome(false, 0, Banned: true);
        }
        long run;
        await using (var insert = Command(connection, """
            INSERT INTO held_runs (board_id, player_id, score, reasons, held_at, replay) VALUES (@board, @player, @score, @reasons, @now, @replay) RETURNING id;
            """, transaction))
        {
            insert.Parameters.AddWithValue("board", board);
            insert.Parameters.AddWithValue("player", playerId);
            insert.Parameters.AddWithValue("score", score);
            insert.Parameters.AddWithValue("reasons", reasons);
            insert.Parameters.AddWithValue("now", now);
            // The type is named because a DBNull value carries none from which Npgsql could infer
            // it. The same holds for the other parameters here that may be null.
            insert.Parameters.Add("replay", NpgsqlDbType.Bytea).Value = (object?)replay ?? DBNull.Value;
            run = (long)(await insert.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
        }
        // The best that stays on the public list. It is 0 without an entry, so the caller cannot
        // tell that apart from a best of 0.
        int best = await BestOfAsync(connection, transaction, board, playerId, cancel).ConfigureAwait(false) ?? 0;
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return new SubmitOutcome(false, best, run);
    }, cancel);

    /// <summary>
    /// Lists the waiting runs, the first one held first, for one board or, with null, for all.
    /// Replays can be large, so the list only says whether there is one; LoadHeldReplayAsync
    /// fetches it. Runs of banned players are included and marked.
    /// </summary>
    public Task<IReadOnlyList<HeldRun>> ListHeldAsync(int? board, CancellationToken cancel = default) =>
        WithConnectionAsync<IReadOnlyList<HeldRun>>(async connection =>
    {
        await using var select = Command(connection, """
            SELECT h.id, b.key, h.player_id, p.name, h.score, h.reasons, h.held_at, h.replay IS NOT NULL, p.banned
            FROM held_runs AS h JOIN boards AS b ON b.id = h.board_id JOIN players AS p ON p.id = h.player_id
            WHERE @board::integer IS NULL OR h.board_id = @board ORDER BY h.id;
            """);
        // The same parameter is tested for null and compared with the column, so it has a fixed
        // type here and a cast in the query.
        select.Parameters.Add("board", NpgsqlDbType.Integer).Value = (object?)board ?? DBNull.Value;
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var runs = new List<HeldRun>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            runs.Add(new HeldRun(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetInt32(4), reader.GetString(5),
                reader.GetInt64(6), reader.GetBoolean(7), reader.GetBoolean(8)));
        return runs;
    }, cancel);

    /// <summary>
    /// Moves a held run to the public list, as if it were submitted now: the reach place and time
    /// are those of the approval. Null means that there is no such run. For a banned player nothing
    /// changes and the run stays held. A run that does not beat the player's best is still approved
    /// and leaves the queue, with an outcome that shows no improvement.
    /// </summary>
    public Task<ApprovedRun?> ApproveAsync(long run, long now, CancellationToken cancel = default) =>
        WithConnectionAsync<ApprovedRun?>(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // The run must be read once without a lock, only to learn whose row to lock. Nothing else
        // from this read is used, since it may be out of date once the lock is granted.
        long? owner;
        await using (var find = Command(connection, "SELECT player_id FROM held_runs WHERE id = @run;", transaction))
        {
            find.Parameters.AddWithValue("run", run);
            owner = await find.ExecuteScalarAsync(cancel).ConfigureAwait(false) is long p ? p : null;
        }
        if (owner is not long playerId) return null;
        // Two approvals of the same run meet here. The second waits until the first has committed,
        // and then finds the run gone in the read below.
        bool banned = await LockPlayerAsync(connection, transaction, playerId, cancel).ConfigureAwait(false) == true;
        HeldRun held;
        int board;
        byte[]? replay;
        // The reader is closed with this block, before the next command, because a connection can
        // serve only one at a time. That is why the row is copied into locals here.
        await using (var select = Command(connection, """
            SELECT h.id, b.key, h.player_id, p.name, h.score, h.reasons, h.held_at, h.replay IS NOT NULL, h.board_id, h.replay
            FROM held_runs AS h JOIN boards AS b ON b.id = h.board_id JOIN players AS p ON p.id = h.player_id WHERE h.id = @run;
            """, transaction))
        {
            select.Parameters.AddWithValue("run", run);
            await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            // Approved or removed by another operator while this one waited for the lock.
            if (!await reader.ReadAsync(cancel).ConfigureAwait(false)) return null;
            held = new HeldRun(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetInt32(4), reader.GetString(5),
                reader.GetInt64(6), reader.GetBoolean(7), banned);
            board = reader.GetInt32(8);
            replay = reader.IsDBNull(9) ? null : (byte[])reader.GetValue(9);
        }
        if (banned)
        {
            await transaction.RollbackAsync(cancel).ConfigureAwait(false);
            return new ApprovedRun(held, new SubmitOutcome(false, 0, Banned: true));
        }
        var outcome = await SubmitInAsync(connection, transaction, board, playerId, held.Score, now, cancel).ConfigureAwait(false);
        // The stored replay belongs to the public best, so it is replaced only when this run
        // became that best. Otherwise the list would show one score and play another run.
        if (outcome.Improved && replay is not null) await SaveReplayInAsync(connection, transaction, held.Board, playerId, replay, cancel).ConfigureAwait(false);
        // The run now counts as public in the player's recent runs, even when it did not improve
        // the best.
        await using (var shown = Command(connection, "UPDATE recent_runs SET held_run = NULL WHERE held_run = @run;", transaction))
        {
            shown.Parameters.AddWithValue("run", run);
            await shown.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await using (var delete = Command(connection, "DELETE FROM held_runs WHERE id = @run;", transaction))
        {
            delete.Parameters.AddWithValue("run", run);
            await delete.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return new ApprovedRun(held, outcome);
    }, cancel);

    /// <summary>A player's entries in one of the two score tables (a constant of this class), boards in ascending order.</summary>
    private static async Task<List<(int Board, int Score, long Reached)>> EntriesAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string table,
        long playerId, int? board, CancellationToken cancel)
    {
        // A table name cannot be a parameter, so it is put into the text, and callers must pass
        // only fixed names. The entries are read to the end before returning, because callers run
        // other commands on the same connection while going through them. The board order matters
        // too: it makes each caller lock the count rows board by board in the same order.
        await using var select = Command(connection,
            $"SELECT board_id, score, reached FROM {table} WHERE player_id = @player AND (@board::integer IS NULL OR board_id = @board) ORDER BY board_id;", transaction);
        select.Parameters.AddWithValue("player", playerId);
        select.Parameters.Add("board", NpgsqlDbType.Integer).Value = (object?)board ?? DBNull.Value;
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var entries = new List<(int, int, long)>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) entries.Add((reader.GetInt32(0), reader.GetInt32(1), reader.GetInt64(2)));
        return entries;
    }

    /// <summary>
    /// Deletes a player's results on one board or, with null, on all, and returns how many public,
    /// hidden and held rows went. The player, the sessions and the run tokens stay. It works for
    /// banned players too, and returns 0 for an unknown one.
    /// </summary>
    public Task<int> RemoveAsync(long playerId, int? board, CancellationToken cancel = default) =>
        WithConnectionAsync<int>(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        if (await LockPlayerAsync(connection, transaction, playerId, cancel).ConfigureAwait(false) is null) return 0;
        // Done before the deletes, because the rows tell which slots to reduce. Only scores is
        // read: entries in hidden_scores were taken out of the counts when the player was banned,
        // and would otherwise be subtracted twice.
        foreach (var (b, score, reached) in await EntriesAsync(connection, transaction, "scores", playerId, board, cancel).ConfigureAwait(false))
            await ChangeCountsAsync(connection, transaction, b, ScoreBuckets.Removal(score), ScoreBuckets.TieChanges((score, reached), null), cancel).ConfigureAwait(false);
        int removed = 0;
        foreach (string table in (string[])["scores", "hidden_scores", "held_runs"])
        {
            // The table names are this class's own constants, never outside input.
            await using var delete = Command(connection,
                $"DELETE FROM {table} WHERE player_id = @player AND (@board::integer IS NULL OR board_id = @board);", transaction);
            delete.Parameters.AddWithValue("player", playerId);
            delete.Parameters.Add("board", NpgsqlDbType.Integer).Value = (object?)board ?? DBNull.Value;
            removed += await delete.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Recent runs and replays are removed as well but not added to the result, since they go
        // with entries that are already counted there.
        await using (var recent = Command(connection,
            "DELETE FROM recent_runs WHERE player_id = @player AND (@board::integer IS NULL OR board_id = @board);", transaction))
        {
            recent.Parameters.AddWithValue("player", playerId);
            recent.Parameters.Add("board", NpgsqlDbType.Integer).Value = (object?)board ?? DBNull.Value;
            await recent.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // This table has the board's key where the others have its id, so the id is translated
        // first. An id without a board gives null, which matches no replay.
        await using (var replays = Command(connection, """
            DELETE FROM replays WHERE player_id = @player AND (@board::integer IS NULL OR board_key = (SELECT key FROM boards WHERE id = @board));
            """, transaction))
        {
            replays.Parameters.AddWithValue("player", playerId);
            replays.Parameters.Add("board", NpgsqlDbType.Integer).Value = (object?)board ?? DBNull.Value;
            await replays.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return removed;
    }, cancel);

    /// <summary>
    /// The result of a ban or unban tells whether the player exists, not whether anything changed.
    /// </summary>
    public Task<bool> BanAsync(long playerId, CancellationToken cancel = default) => SetBannedAsync(playerId, true, cancel);

    public Task<bool> UnbanAsync(long playerId, CancellationToken cancel = default) => SetBannedAsync(playerId, false, cancel);

    /// <summary>Bans or unbans, moving the player's entries off or back onto the public lists with their counts.</summary>
    private Task<bool> SetBannedAsync(long playerId, bool banned, CancellationToken cancel) =>
        WithConnectionAsync<bool>(async connection =>
    {
        // The lock comes first, so no submission can add an entry between reading the entries and
        // moving them.
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        var now = await LockPlayerAsync(connection, transaction, playerId, cancel).ConfigureAwait(false);
        if (now is null) return false;
        // Nothing is moved when the state is already right. Repeating a ban is therefore harmless
        // and still gives true.
        if (now == banned) return true;
        await using (var update = Command(connection, "UPDATE players SET banned = @banned WHERE id = @player;", transaction))
        {
            update.Parameters.AddWithValue("banned", banned);
            update.Parameters.AddWithValue("player", playerId);
            await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        string from = banned ? "scores" : "hidden_scores", to = banned ? "hidden_scores" : "scores";
        // A ban subtracts each entry from the counts and an unban adds it back, with the score and
        // reach place it had. This reads the table the entries are leaving, so it has to run
        // before the move empties it.
        foreach (var (b, score, reached) in await EntriesAsync(connection, transaction, from, playerId, null, cancel).ConfigureAwait(false))
            await ChangeCountsAsync(connection, transaction, b, banned ? ScoreBuckets.Removal(score) : ScoreBuckets.Changes(null, score),
                banned ? ScoreBuckets.TieChanges((score, reached), null) : ScoreBuckets.TieChanges(null, (score, reached)), cancel).ConfigureAwait(false);
        // Both table names are this class's own constants.
        await using (var move = Command(connection, $"""
            INSERT INTO {to} (board_id, player_id, score, reached, reached_at) SELECT board_id, player_id, score, reached, reached_at FROM {from} WHERE player_id = @player;
            DELETE FROM {from} WHERE player_id = @player;
            """, transaction))
        {
            // The move keeps reached and reached_at, so after an unban the player stands in the
            // old place among equal scores. SubmitAsync and ApproveAsync refuse a banned player
            // under the same lock, so no public entry can appear while the hidden one exists, and
            // the insert meets no entry of the same board.
            move.Parameters.AddWithValue("player", playerId);
            await move.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return true;
    }, cancel);

    /// <summary>
    /// Records a finished run in the player's history and trims it to the newest keep for that
    /// board. A held run passes its id in heldRun, which keeps it out of the public history until
    /// ApproveAsync clears it.
    /// </summary>
    public Task AddRecentRunAsync(int board, long playerId, int score, long? heldRun, long now, int keep, CancellationToken cancel = default) =>
        WithConnectionAsync(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using (var insert = Command(connection,
            "INSERT INTO recent_runs (board_id, player_id, score, run_at, held_run) VALUES (@board, @player, @score, @now, @held);", transaction))
        {
            insert.Parameters.AddWithValue("board", board);
            insert.Parameters.AddWithValue("player", playerId);
            insert.Parameters.AddWithValue("score", score);
            insert.Parameters.AddWithValue("now", now);
            insert.Parameters.Add("held", NpgsqlDbType.Bigint).Value = (object?)heldRun ?? DBNull.Value;
            await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Runs after the insert, so the new run is one of those kept. With keep at 10, an eleventh
        // run removes the one with the lowest id. With keep at 0 or less nothing remains, not even
        // the new run. Held runs take up places like the others.
        await using (var prune = Command(connection, """
            DELETE FROM recent_runs WHERE player_id = @player AND board_id = @board AND id NOT IN (
                SELECT id FROM recent_runs WHERE player_id = @player AND board_id = @board ORDER BY id DESC LIMIT @keep);
            """, transaction))
        {
            prune.Parameters.AddWithValue("board", board);
            prune.Parameters.AddWithValue("player", playerId);
            prune.Parameters.AddWithValue("keep", Math.Max(0, keep));
            await prune.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// Returns the newest runs first, by id and not by time. Held runs are filtered out before the
    /// limit is applied, so they do not shorten the list of public ones as long as enough are
    /// stored. A count of 0 or less gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<RecentRun>> GetRecentRunsAsync(int board, long playerId, int count, bool includeHeld, CancellationToken cancel = default) =>
        WithConnectionAsync<IReadOnlyList<RecentRun>>(async connection =>
    {
        await using var select = Command(connection, """
            SELECT score, run_at, held_run IS NOT NULL FROM recent_runs
            WHERE player_id = @player AND board_id = @board AND (@all OR held_run IS NULL) ORDER BY id DESC LIMIT @count;
            """);
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("player", playerId);
        select.Parameters.AddWithValue("all", includeHeld);
        select.Parameters.AddWithValue("count", Math.Max(0, count));
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var runs = new List<RecentRun>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            runs.Add(new RecentRun(reader.GetInt32(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)), reader.GetBoolean(2)));
        return runs;
    }, cancel);

    /// <summary>
    /// False also for a player who does not exist, so HasPlayerAsync is needed to tell the two
    /// apart.
    /// </summary>
    public Task<bool> IsBannedAsync(long playerId, CancellationToken cancel = default) =>
        WithConnectionAsync<bool>(async connection =>
    {
        await using var select = Command(connection, "SELECT banned FROM players WHERE id = @player;");
        select.Parameters.AddWithValue("player", playerId);
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) is true;
    }, cancel);

    /// <summary>
    /// A single statement that commits by itself. It neither looks at the score nor takes the
    /// player's lock, so the caller has to decide that this replay belongs to the current best.
    /// </summary>
    public Task SaveReplayAsync(string boardKey, long playerId, byte[] replay, CancellationToken cancel = default) =>
        WithConnectionAsync(async connection =>
    {
        await SaveReplayInAsync(connection, null, boardKey, playerId, replay, cancel).ConfigureAwait(false);
    }, cancel);

    /// <summary>
    /// Replaces whatever replay the player had on that board. ApproveAsync passes its transaction,
    /// so that the replay and the score are committed together. The board key has no foreign key,
    /// so an unknown key is stored without an error, while an unknown player is refused.
    /// </summary>
    private static async Task SaveReplayInAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string boardKey, long playerId, byte[] replay, CancellationToken cancel)
    {
        await using var upsert = Command(connection, """
            INSERT INTO replays (board_key, player_id, replay) VALUES (@key, @player, @replay)
            ON CONFLICT (board_key, player_id) DO UPDATE SET replay = excluded.replay;
            """, transaction);
        upsert.Parameters.AddWithValue("key", boardKey);
        upsert.Parameters.AddWithValue("player", playerId);
        upsert.Parameters.Add("replay", NpgsqlDbType.Bytea).Value = replay;
        await upsert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Null means there is no replay, or the player is banned and includeBanned is false. The ban
    /// has to be tested here because SetBannedAsync moves only the scores and leaves the replays
    /// where they are.
    /// </summary>
    public Task<byte[]?> LoadReplayAsync(string boardKey, long playerId, bool includeBanned = false, CancellationToken cancel = default) =>
        WithConnectionAsync<byte[]?>(async connection =>
    {
        await using var select = Command(connection, """
            SELECT r.replay FROM replays AS r JOIN players AS p ON p.id = r.player_id
            WHERE r.board_key = @key AND r.player_id = @player AND (@all OR NOT p.banned);
            """);
        select.Parameters.AddWithValue("key", boardKey);
        select.Parameters.AddWithValue("player", playerId);
        select.Parameters.AddWithValue("all", includeBanned);
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) as byte[];
    }, cancel);

    /// <summary>
    /// Null both when the run is not there, for instance after its approval, and when it was held
    /// without a replay.
    /// </summary>
    public Task<byte[]?> LoadHeldReplayAsync(long run, CancellationToken cancel = default) =>
        WithConnectionAsync<byte[]?>(async connection =>
    {
        await using var select = Command(connection, "SELECT replay FROM held_runs WHERE id = @run;");
        select.Parameters.AddWithValue("run", run);
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) as byte[];
    }, cancel);
}
