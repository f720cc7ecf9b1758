/*
 * Keeps players, sessions, run tokens, scores, held runs and replays in SQLite through
 * Microsoft.Data.Sqlite. MigrateAsync has to run first, since it creates the tables and hands out
 * the board ids that the score methods take. A score reaches the public list through SubmitIn,
 * called for a new run or for an approved held one, and it changes the entry and its count rows in
 * one transaction. GetStandingAsync and GetDeepPageAsync work ranks out from those counts, so code
 * that adds, moves or deletes a row of scores must change the counts with it. Bans and removals do
 * so through the same two count helpers. The database calls run synchronously and return finished
 * tasks.
 */
using Microsoft.Data.Sqlite;

namespace DuskRunner.Leaderboard.Stores;

/// <summary>
/// The store in one SQLite file (write-ahead log, a busy timeout so concurrent writers wait instead of failing).
/// Each call opens a pooled connection; writes run in immediate transactions, so two writers never deadlock on
/// a lock upgrade. The log is checkpointed on a pool thread shortly after use, not inside a caller's commit.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string FileName = "leaderboard.db";
    /// <summary>
    /// The number of the newest migration step. A new step needs its own number and this constant
    /// raised to it; otherwise the file the step has just marked would be refused by MigrateAsync
    /// at the next start.
    /// </summary>
    private const int SchemaVersion = 9;
    private readonly string connectionString;
    private readonly WalCheckpointer checkpoints;
    /// <summary>
    /// Settings that belong to a connection and not to the file, so Open runs them for each
    /// connection it hands out. The journal mode is absent because it is stored in the file, and
    /// MigrateAsync sets it there.
    /// </summary>
    private readonly string pragmas;

    /// <param name="path">The database file; created with its folder when missing.</param>
    /// <param name="busyTimeout">How long a call waits for another writer before it fails.</param>
    /// <param name="checkpointAfter">How long after a use the log is checkpointed in the background (default a
    /// tenth of a second; <see cref="Timeout.InfiniteTimeSpan"/>: only when it reaches a bound of 10,000 pages, at a commit).</param>
    public SqliteLeaderboardStore(string path, TimeSpan? busyTimeout = null, TimeSpan? checkpointAfter = null)
    {
        // The full path is taken first so that a bare file name still has a folder: for "x.db" the
        // directory part alone would be empty, and CreateDirectory rejects an empty path.
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        FilePath = full;
        BusyTimeout = busyTimeout ?? TimeSpan.FromSeconds(5);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = (int)Math.Ceiling(BusyTimeout.TotalSeconds),
        }.ToString();
        // The default wait of 5 seconds becomes busy_timeout = 5000. Foreign keys are off in
        // SQLite unless a connection turns them on, and the REFERENCES clauses in the tables do
        // nothing without this.
        pragmas = $"PRAGMA busy_timeout = {(int)BusyTimeout.TotalMilliseconds}; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; " +
            $"PRAGMA wal_autocheckpoint = {WalCheckpointer.FallbackPages};";
        checkpoints = new WalCheckpointer(full, checkpointAfter ?? TimeSpan.FromMilliseconds(100));
    }

    public string FilePath { get; }
    public TimeSpan BusyTimeout { get; }

    /// <summary>How many background checkpoints of the log have run.</summary>
    public long BackgroundCheckpoints => checkpoints.Done;

    /// <summary>
    /// The caller owns the connection and must dispose it, which gives it back to the pool. The
    /// checkpointer is told of the use here, at opening, so methods that write need no call of
    /// their own to have the log looked after.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = pragmas;
        pragma.ExecuteNonQuery();
        checkpoints.Used();
        return connection;
    }

    /// <summary>
    /// While a connection has an open transaction, Microsoft.Data.Sqlite refuses to run a command
    /// that does not carry it. Leaving out the last argument is therefore right only in methods
    /// that open no transaction.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>Builds the counts per run of scores and the tie counts from the public scores.</summary>
    private const string TieCountsFill = """
        DELETE FROM score_counts WHERE level = 2;
        INSERT INTO score_counts (board_id, level, slot, n) SELECT board_id, 2, score / 32, count(*) FROM scores GROUP BY board_id, score / 32;
        INSERT INTO tie_counts (board_id, score, level, slot, n)
            SELECT board_id, score, 0, reached >> 8, count(*) FROM scores GROUP BY board_id, score, reached >> 8
            UNION ALL SELECT board_id, score, 1, reached >> 16, count(*) FROM scores GROUP BY board_id, score, reached >> 16
            UNION ALL SELECT board_id, score, 2, reached >> 24, count(*) FROM scores GROUP BY board_id, score, reached >> 24;
        """;

    /// <summary>
    /// Brings the file up to SchemaVersion, makes sure the given boards exist and returns their ids
    /// by key. It can run at each start: steps already recorded are skipped and existing boards
    /// keep their ids.
    /// </summary>
    public Task<IReadOnlyDictionary<string, int>> MigrateAsync(IReadOnlyList<string> boards, CancellationToken cancel = default)
    {
        using var connection = Open();
        // SQLite cannot switch to write-ahead logging inside a transaction, so this runs before
        // the transaction begins.
        using (var wal = Command(connection, "PRAGMA journal_mode = WAL;")) wal.ExecuteNonQuery();
        // The steps and the boards share one transaction. A step that fails takes the earlier ones
        // back with it, and a second process starting at the same moment waits here, then reads
        // the version rows the first one wrote and skips those steps.
        using var transaction = connection.BeginTransaction();
        using (var create = Command(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", transaction))
            create.ExecuteNonQuery();
        // Each step is applied once, by its own number, so steps added on separate branches apply in any order.
        var applied = new HashSet<long>();
        // The table holds one row per applied step, not a single current number, so a file may
        // have steps 1 to 6 and 8, and only 7 and 9 are then run.
        using (var read = Command(connection, "SELECT version FROM schema_version;", transaction))
        using (var reader = read.ExecuteReader())
            while (reader.Read()) applied.Add(reader.GetInt64(0));
        // A file with a row 10 is refused before a step touches it, because this code does not
        // know what step 10 changed. The count is tested first since Max throws on an empty set,
        // which is what a new file gives.
        if (applied.Count > 0 && applied.Max() > SchemaVersion)
            throw new InvalidOperationException($"the database has schema {applied.Max()}, newer than this program's {SchemaVersion}");
        // The base tables. boards.next_order is the per-board counter from which scores.reached is
        // drawn, and scores_by_rank lists entries in ranking order: higher score first, then the
        // lower reach place. The CREATE statements have no IF NOT EXISTS, so this step relies on
        // its version row, written in the same batch, to run only once.
        if (!applied.Contains(1))
        {
            using var schema = Command(connection, """
                CREATE TABLE players (
                    id INTEGER PRIMARY KEY,
                    device_hash BLOB NOT NULL UNIQUE,
                    name TEXT NOT NULL DEFAULT '',
                    created_at INTEGER NOT NULL);
                CREATE TABLE sessions (
                    token_hash BLOB PRIMARY KEY,
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    created_at INTEGER NOT NULL,
                    expires_at INTEGER NOT NULL) WITHOUT ROWID;
                CREATE INDEX sessions_by_player ON sessions (player_id, created_at);
                CREATE TABLE boards (
                    id INTEGER PRIMARY KEY,
                    key TEXT NOT NULL UNIQUE,
                    next_order INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE scores (
                    board_id INTEGER NOT NULL REFERENCES boards(id),
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    score INTEGER NOT NULL,
                    reached INTEGER NOT NULL,
                    PRIMARY KEY (board_id, player_id)) WITHOUT ROWID;
                CREATE INDEX scores_by_rank ON scores (board_id, score DESC, reached);
                CREATE TABLE score_counts (
                    board_id INTEGER NOT NULL,
                    level INTEGER NOT NULL,
                    slot INTEGER NOT NULL,
                    n INTEGER NOT NULL,
                    PRIMARY KEY (board_id, level, slot)) WITHOUT ROWID;
                INSERT INTO schema_version (version) VALUES (1);
                """, transaction);
            schema.ExecuteNonQuery();
        }
        // A token's state is held in two columns. With claimed_at and spent_by both null it is
        // open; with claimed_at set, a submission is working on it; with spent_by not null it is
        // finished, and answer_status and answer hold what was replied.
        if (!applied.Contains(2))
        {
            using var runTokens = Command(connection, """
                CREATE TABLE run_tokens (
                    token_hash BLOB PRIMARY KEY,
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    seed INTEGER NOT NULL,
                    issued_at INTEGER NOT NULL,
                    claimed_at INTEGER,
                    spent_by BLOB,
                    answer_status INTEGER NOT NULL DEFAULT 0,
                    answer TEXT) WITHOUT ROWID;
                CREATE INDEX run_tokens_by_player ON run_tokens (player_id, issued_at);
                INSERT INTO schema_version (version) VALUES (2);
                """, transaction);
            runTokens.ExecuteNonQuery();
        }
        // AUTOINCREMENT keeps the id of a deleted held run from being given out again, so a number
        // noted in recent_runs.held_run cannot come to mean a later run. hidden_scores has the
        // same columns and key as scores, which lets SetBanned copy rows between the two
        // unchanged.
        if (!applied.Contains(3))
        {
            // Moderation: held runs wait apart from the public list; a banned player's entries are set aside.
            using var moderation = Command(connection, """
                ALTER TABLE players ADD COLUMN banned INTEGER NOT NULL DEFAULT 0;
                CREATE TABLE held_runs (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    board_id INTEGER NOT NULL REFERENCES boards(id),
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    score INTEGER NOT NULL,
                    reasons TEXT NOT NULL,
                    held_at INTEGER NOT NULL,
                    replay BLOB);
                CREATE INDEX held_runs_by_player ON held_runs (player_id, board_id);
                CREATE TABLE hidden_scores (
                    board_id INTEGER NOT NULL REFERENCES boards(id),
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    score INTEGER NOT NULL,
                    reached INTEGER NOT NULL,
                    PRIMARY KEY (board_id, player_id)) WITHOUT ROWID;
                INSERT INTO schema_version (version) VALUES (3);
                """, transaction);
            moderation.ExecuteNonQuery();
        }
        // Holds one replay per board and player. The board is named by its key and not by its id,
        // so RemoveAsync has to look the key up before it can delete for one board.
        if (!applied.Contains(4))
        {
            using var replays = Command(connection, """
                CREATE TABLE replays (
                    board_key TEXT NOT NULL,
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    replay BLOB NOT NULL,
                    PRIMARY KEY (board_key, player_id)) WITHOUT ROWID;
                INSERT INTO schema_version (version) VALUES (4);
                """, transaction);
            replays.ExecuteNonQuery();
        }
        // One running total per player, raised by AddRunTokenAsync. It is kept apart from
        // run_tokens because token rows are pruned and the total must outlast them.
        if (!applied.Contains(5))
        {
            using var abandoned = Command(connection, """
                CREATE TABLE IF NOT EXISTS abandoned_runs (
                    player_id INTEGER PRIMARY KEY REFERENCES players(id),
                    count INTEGER NOT NULL);
                INSERT INTO schema_version (version) VALUES (5);
                """, transaction);
            abandoned.ExecuteNonQuery();
        }
        if (!applied.Contains(6))
        {
            // When each best was reached (bests kept before stay without a time), and each player's recent runs.
            foreach (string table in (ReadOnlySpan<string>)["scores", "hidden_scores"])
            {
                // SQLite's ADD COLUMN has no IF NOT EXISTS and fails on a column that is already
                // there, so the table's columns are looked up first. Both tables need the column,
                // as SetBanned copies it from one to the other.
                using var has = Command(connection, "SELECT count(*) FROM pragma_table_info($table) WHERE name = 'reached_at';", transaction);
                has.Parameters.AddWithValue("$table", table);
                if ((long)has.ExecuteScalar()! > 0) continue;
                // The table names are this program's own constants.
                using var add = Command(connection, $"ALTER TABLE {table} ADD COLUMN reached_at INTEGER;", transaction);
                add.ExecuteNonQuery();
            }
            // The first index serves a player's list on one board, newest id first. The second
            // covers just the rows that still point at a held run, which keeps it small, and lets
            // ApproveAsync find them by that number.
            using var recent = Command(connection, """
                CREATE TABLE IF NOT EXISTS recent_runs (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    board_id INTEGER NOT NULL REFERENCES boards(id),
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    score INTEGER NOT NULL,
                    run_at INTEGER NOT NULL,
                    held_run INTEGER);
                CREATE INDEX IF NOT EXISTS recent_runs_by_player ON recent_runs (player_id, board_id, id);
                CREATE INDEX IF NOT EXISTS recent_runs_by_held ON recent_runs (held_run) WHERE held_run IS NOT NULL;
                INSERT INTO schema_version (version) VALUES (6);
                """, transaction);
            recent.ExecuteNonQuery();
        }
        if (!applied.Contains(7))
        {
            // What each player's verified runs earned: the profile rule weighs a run's owned items against it.
            using var earnings = Command(connection, """
                CREATE TABLE IF NOT EXISTS player_earnings (
                    player_id INTEGER PRIMARY KEY REFERENCES players(id),
                    gold INTEGER NOT NULL,
                    runs INTEGER NOT NULL);
                INSERT INTO schema_version (version) VALUES (7);
                """, transaction);
            earnings.ExecuteNonQuery();
        }
        if (!applied.Contains(8))
        {
            // A daily run's ranked token names its day's board; each player's one attempt per daily board.
            using var has = Command(connection, "SELECT count(*) FROM pragma_table_info('run_tokens') WHERE name = 'daily_board';", transaction);
            // The same lookup as in step 6: the column is added only when the table does not have
            // it yet.
            if ((long)has.ExecuteScalar()! == 0)
            {
                using var add = Command(connection, "ALTER TABLE run_tokens ADD COLUMN daily_board TEXT;", transaction);
                add.ExecuteNonQuery();
            }
            using var attempts = Command(connection, """
                CREATE TABLE IF NOT EXISTS daily_attempts (
                    board_key TEXT NOT NULL,
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    issued_at INTEGER NOT NULL,
                    PRIMARY KEY (board_key, player_id)) WITHOUT ROWID;
                INSERT INTO schema_version (version) VALUES (8);
                """, transaction);
            attempts.ExecuteNonQuery();
        }
        // Counts are added to, not overwritten, by later submissions, so they must start out
        // exact. That is why tie_counts and level 2 of score_counts are emptied before they are
        // filled. Levels 0 and 1 of score_counts are left as they stand. The fill reads scores
        // alone, so entries in hidden_scores stay uncounted. An entry with reached 70000, for
        // example, is counted in slots 273, 1 and 0 of tie levels 0, 1 and 2.
        if (!applied.Contains(9))
        {
            // Counts per run of 32 scores, and along the reach order at each score, so that a rank among equal scores
            // is not a count of them.
            using var ties = Command(connection, $"""
                CREATE TABLE IF NOT EXISTS tie_counts (
                    board_id INTEGER NOT NULL,
                    score INTEGER NOT NULL,
                    level INTEGER NOT NULL,
                    slot INTEGER NOT NULL,
                    n INTEGER NOT NULL,
                    PRIMARY KEY (board_id, score, level, slot)) WITHOUT ROWID;
                DELETE FROM tie_counts;
                {TieCountsFill}
                INSERT INTO schema_version (version) VALUES (9);
                """, transaction);
            ties.ExecuteNonQuery();
        }
        // The id is read back with a SELECT because an INSERT that does nothing on conflict yields
        // no id for a board already there. A key given twice ends up as one entry. SQLite integers
        // arrive boxed as long, hence the unboxing to long before the cast to int.
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in boards)
        {
            using (var insert = Command(connection, "INSERT INTO boards (key) VALUES ($key) ON CONFLICT (key) DO NOTHING;", transaction))
            {
                insert.Parameters.AddWithValue("$key", key);
                insert.ExecuteNonQuery();
            }
            using var select = Command(connection, "SELECT id FROM boards WHERE key = $key;", transaction);
            select.Parameters.AddWithValue("$key", key);
            ids[key] = (int)(long)select.ExecuteScalar()!;
        }
        transaction.Commit();
        return Task.FromResult<IReadOnlyDictionary<string, int>>(ids);
    }

    /// <summary>
    /// Inserts first and reads afterwards, so one path serves new and returning devices. The unique
    /// device_hash turns a repeated insert into a no-op, and a returning player keeps both the id
    /// and the first created_at.
    /// </summary>
    public Task<long> GetOrCreatePlayerAsync(byte[] deviceHash, long now, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var insert = Command(connection, "INSERT INTO players (device_hash, created_at) VALUES ($hash, $now) ON CONFLICT (device_hash) DO NOTHING;", transaction))
        {
            insert.Parameters.AddWithValue("$hash", deviceHash);
            insert.Parameters.AddWithValue("$now", now);
            insert.ExecuteNonQuery();
        }
        using var select = Command(connection, "SELECT id FROM players WHERE device_hash = $hash;", transaction);
        select.Parameters.AddWithValue("$hash", deviceHash);
        long id = (long)select.ExecuteScalar()!;
        transaction.Commit();
        return Task.FromResult(id);
    }

    /// <summary>
    /// Makes room and then adds, in one transaction: if the insert fails, for instance on a token
    /// hash already stored, the pruned sessions come back. A session whose expiry equals now counts
    /// as expired, in line with FindSessionAsync.
    /// </summary>
    public Task AddSessionAsync(byte[] tokenHash, long playerId, long now, long expiresAt, int keep, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var prune = Command(connection, """
            DELETE FROM sessions WHERE player_id = $player AND (expires_at <= $now OR token_hash IN (
                SELECT token_hash FROM sessions WHERE player_id = $player ORDER BY created_at DESC LIMIT -1 OFFSET $keep));
            """, transaction))
        {
            prune.Parameters.AddWithValue("$player", playerId);
            prune.Parameters.AddWithValue("$now", now);
            // One less than keep, because the new session is added after the prune. With keep 3
            // the offset is 2: the two newest stay, older ones go, and the insert makes three.
            // With keep 0 or less the offset is 0, so the old sessions all go but the new one is
            // still stored. LIMIT -1 means no limit; SQLite needs a LIMIT before it accepts an
            // OFFSET.
            prune.Parameters.AddWithValue("$keep", Math.Max(0, keep - 1));
            prune.ExecuteNonQuery();
        }
        using (var insert = Command(connection, "INSERT INTO sessions (token_hash, player_id, created_at, expires_at) VALUES ($hash, $player, $now, $expires);", transaction))
        {
            insert.Parameters.AddWithValue("$hash", tokenHash);
            insert.Parameters.AddWithValue("$player", playerId);
            insert.Parameters.AddWithValue("$now", now);
            insert.Parameters.AddWithValue("$expires", expiresAt);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return Task.CompletedTask;
    }

    /// <summary>
    /// An unknown token and an expired one both give null, so a caller cannot tell them apart. The
    /// expiry is checked here and does not depend on pruning, which happens only when the same
    /// player opens another session.
    /// </summary>
    public Task<long?> FindSessionAsync(byte[] tokenHash, long now, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT player_id FROM sessions WHERE token_hash = $hash AND expires_at > $now;");
        select.Parameters.AddWithValue("$hash", tokenHash);
        select.Parameters.AddWithValue("$now", now);
        return Task.FromResult(select.ExecuteScalar() is long id ? id : (long?)null);
    }

    public Task<bool> HasPlayerAsync(long playerId, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT 1 FROM players WHERE id = $player;");
        select.Parameters.AddWithValue("$player", playerId);
        return Task.FromResult(select.ExecuteScalar() is not null);
    }

    /// <summary>
    /// False means that no such player exists. Setting the name the player already has still
    /// matches the row and returns true.
    /// </summary>
    public Task<bool> SetNameAsync(long playerId, string name, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var update = Command(connection, "UPDATE players SET name = $name WHERE id = $player;");
        update.Parameters.AddWithValue("$name", name);
        update.Parameters.AddWithValue("$player", playerId);
        return Task.FromResult(update.ExecuteNonQuery() == 1);
    }

    /// <summary>
    /// Offers a score for the public list. The outcome says whether it replaced the player's best
    /// and carries the best that stands now, or 0 with the Banned flag for a banned player.
    /// </summary>
    public Task<SubmitOutcome> SubmitAsync(int board, long playerId, int score, long now, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        // The ban is read inside the write transaction, so BanAsync cannot slip in between this
        // check and the insert and leave a banned player's entry in scores.
        if (IsBanned(connection, transaction, playerId))
        {
            transaction.Rollback();
            return Task.FromResult(new SubmitOutcome(false, 0, Banned: true));
        }
        var outcome = SubmitIn(connection, transaction, board, playerId, score, now);
        // SubmitIn returns before its first write when the score is no improvement, so the
        // rollback discards nothing; it just ends the transaction.
        if (outcome.Improved) transaction.Commit(); else transaction.Rollback();
        return Task.FromResult(outcome);
    }

    /// <summary>
    /// A player id that does not exist gives false here, the same as one in good standing. The
    /// writes that follow are then stopped by the foreign key on player_id.
    /// </summary>
    private static bool IsBanned(SqliteConnection connection, SqliteTransaction transaction, long playerId)
    {
        using var select = Command(connection, "SELECT banned FROM players WHERE id = $player;", transaction);
        select.Parameters.AddWithValue("$player", playerId);
        return select.ExecuteScalar() is long banned && banned != 0;
    }

    /// <summary>
    /// Null when the player has no public entry on the board. Entries moved to hidden_scores by a
    /// ban are not looked at.
    /// </summary>
    private static int? BestOf(SqliteConnection connection, SqliteTransaction transaction, int board, long playerId)
    {
        using var select = Command(connection, "SELECT score FROM scores WHERE board_id = $board AND player_id = $player;", transaction);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$player", playerId);
        return select.ExecuteScalar() is long value ? (int)value : null;
    }

    /// <summary>
    /// Returns the reach place along with the score because both are needed to find the count rows
    /// the entry sits in. Null means no public entry.
    /// </summary>
    private static (int Score, long Reached)? EntryOf(SqliteConnection connection, SqliteTransaction transaction, int board, long playerId)
    {
        using var select = Command(connection, "SELECT score, reached FROM scores WHERE board_id = $board AND player_id = $player;", transaction);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$player", playerId);
        using var reader = select.ExecuteReader();
        return reader.Read() ? (reader.GetInt32(0), reader.GetInt64(1)) : null;
    }

    /// <summary>Keeps the score on the public list when it beats the member's best, inside the caller's transaction.</summary>
    private static SubmitOutcome SubmitIn(SqliteConnection connection, SqliteTransaction transaction, int board, long playerId, int score, long now)
    {
        // The old entry is read before the upsert overwrites it, since its score and reach place
        // name the count rows to lower.
        var entry = EntryOf(connection, transaction, board, playerId);
        int? old = entry?.Score;
        // An equal score is not an improvement. A player with 500 who scores 500 again keeps the
        // old reach place, and with it the position ahead of those who got to 500 later. No place
        // is drawn from the counter in that case.
        if (old is int best && best >= score) return new SubmitOutcome(false, best);
        long order;
        // Draws the next reach place, 1 for a board's first entry. It comes from a counter and not
        // from the clock, so two entries on a board cannot share a place and the order among equal
        // scores is exact. The tie counts build on this: a run of 256 places can hold no more than
        // 256 entries.
        using (var next = Command(connection, "UPDATE boards SET next_order = next_order + 1 WHERE id = $board RETURNING next_order;", transaction))
        {
            next.Parameters.AddWithValue("$board", board);
            order = (long)next.ExecuteScalar()!;
        }
        // Score, place and time are replaced together. Keeping the old reach place with a higher
        // score would put the player ahead of others who had that score first.
        using (var upsert = Command(connection, """
            INSERT INTO scores (board_id, player_id, score, reached, reached_at) VALUES ($board, $player, $score, $reached, $now)
            ON CONFLICT (board_id, player_id) DO UPDATE SET score = excluded.score, reached = excluded.reached, reached_at = excluded.reached_at;
            """, transaction))
        {
            upsert.Parameters.AddWithValue("$board", board);
            upsert.Parameters.AddWithValue("$player", playerId);
            upsert.Parameters.AddWithValue("$score", score);
            upsert.Parameters.AddWithValue("$reached", order);
            upsert.Parameters.AddWithValue("$now", now);
            upsert.ExecuteNonQuery();
        }
        // Both count tables follow the entry in the same transaction. Going from 1000 to 1030
        // lowers score 1000, block 0 and run 31 and raises score 1030, block 1 and run 32. Going
        // from 100 to 110 stays in block 0 and run 3, so only the two score rows change. The tie
        // counts are keyed by score, so the move lowers three rows at the old score and raises
        // three at the new one.
        ChangeCounts(connection, transaction, board, ScoreBuckets.Changes(old, score));
        ChangeTieCounts(connection, transaction, board, ScoreBuckets.TieChanges(entry, (score, order)));
        return new SubmitOutcome(true, score);
    }

    /// <summary>
    /// Adds each change to its row, creating the row when it is missing. Changes are +1 or -1, so
    /// the method must be called once per real move; calling it twice would shift ranks. A row that
    /// falls to 0 stays in the table, which is why the queries that list slots filter on n &gt; 0.
    /// </summary>
    private static void ChangeCounts(SqliteConnection connection, SqliteTransaction transaction, int board, List<(int Level, int Slot, int Change)> changes)
    {
        using var count = Command(connection, """
            INSERT INTO score_counts (board_id, level, slot, n) VALUES ($board, $level, $slot, $change)
            ON CONFLICT (board_id, level, slot) DO UPDATE SET n = n + excluded.n;
            """, transaction);
        count.Parameters.AddWithValue("$board", board);
        // The parameters are made once and get new values in the loop, so the same command serves
        // the whole list. The list's order is kept, as it is the fixed order in which count rows
        // are written.
        var pLevel = count.Parameters.Add("$level", SqliteType.Integer);
        var pSlot = count.Parameters.Add("$slot", SqliteType.Integer);
        var pChange = count.Parameters.Add("$change", SqliteType.Integer);
        foreach (var (level, slot, change) in changes)
        {
            pLevel.Value = level;
            pSlot.Value = slot;
            pChange.Value = change;
            count.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The counterpart for tie_counts, with the score as part of the key. Slots are long because
    /// they come from the reach counter. It has to be called together with ChangeCounts, as a rank
    /// adds up both tables.
    /// </summary>
    private static void ChangeTieCounts(SqliteConnection connection, SqliteTransaction transaction, int board, List<(int Score, int Level, long Slot, int Change)> changes)
    {
        using var count = Command(connection, """
            INSERT INTO tie_counts (board_id, score, level, slot, n) VALUES ($board, $score, $level, $slot, $change)
            ON CONFLICT (board_id, score, level, slot) DO UPDATE SET n = n + excluded.n;
            """, transaction);
        count.Parameters.AddWithValue("$board", board);
        var pScore = count.Parameters.Add("$score", SqliteType.Integer);
        var pLevel = count.Parameters.Add("$level", SqliteType.Integer);
        var pSlot = count.Parameters.Add("$slot", SqliteType.Integer);
        var pChange = count.Parameters.Add("$change", SqliteType.Integer);
        foreach (var (score, level, slot, change) in changes)
        {
            pScore.Value = score;
            pLevel.Value = level;
            pSlot.Value = slot;
            pChange.Value = change;
            count.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The rank is 1 plus the members ahead, summed from count rows at ever finer steps, and only
    /// the last step counts entries themselves. Null means no public entry, which is also the
    /// answer for a banned player, whose entries are in hidden_scores. It is a single statement, so
    /// a concurrent submission cannot show in one part of the sum and not in another.
    /// </summary>
    public Task<MemberStanding?> GetStandingAsync(int board, long playerId, CancellationToken cancel = default)
    {
        using var connection = Open();
        // For score 1100 and reach place 70000 the sum takes blocks above 1, runs 35 to 63, and
        // scores 1101 to 1119. Among equal scores it takes level 2 slots below 0 (none), level 1
        // slot 0, level 0 slots 256 to 272, and entries at places 69888 to 69999. The ranges meet
        // without overlap, so a member ahead is counted once. The coalesce is needed because sum
        // over no rows is NULL, and one NULL term would make the whole rank NULL.
        using var select = Command(connection, """
            SELECT me.score, 1
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = $board AND level = 1 AND slot > me.score / $width)
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = $board AND level = 2 AND slot > me.score / 32 AND slot < (me.score / $width + 1) * 32)
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = $board AND level = 0 AND slot > me.score AND slot < (me.score / 32 + 1) * 32)
                + (SELECT coalesce(sum(n), 0) FROM tie_counts WHERE board_id = $board AND score = me.score AND level = 2 AND slot < (me.reached >> 24))
                + (SELECT coalesce(sum(n), 0) FROM tie_counts WHERE board_id = $board AND score = me.score AND level = 1
                    AND slot >= ((me.reached >> 24) << 8) AND slot < (me.reached >> 16))
                + (SELECT coalesce(sum(n), 0) FROM tie_counts WHERE board_id = $board AND score = me.score AND level = 0
                    AND slot >= ((me.reached >> 16) << 8) AND slot < (me.reached >> 8))
                + (SELECT count(*) FROM scores WHERE board_id = $board AND score = me.score AND reached >= ((me.reached >> 8) << 8) AND reached < me.reached)
            FROM scores AS me WHERE me.board_id = $board AND me.player_id = $player;
            """);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$player", playerId);
        select.Parameters.AddWithValue("$width", ScoreBuckets.Width);
        using var reader = select.ExecuteReader();
        // The query gives the score first and the rank second, while MemberStanding takes the rank
        // first.
        MemberStanding? standing = reader.Read() ? new MemberStanding(reader.GetInt64(1), reader.GetInt32(0)) : null;
        return Task.FromResult(standing);
    }

    /// <summary>
    /// Skips the first after entries with OFFSET, which steps over them one by one, so the cost
    /// grows with after; GetDeepPageAsync gives the same page from the counts. The sort order has
    /// to stay the one GetStandingAsync counts by, or a player's rank and place on the page would
    /// differ.
    /// </summary>
    public Task<IReadOnlyList<RankedEntry>> GetPageAsync(int board, int count, long after, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, """
            SELECT s.score, s.player_id, p.name, s.reached_at FROM scores AS s JOIN players AS p ON p.id = s.player_id
            WHERE s.board_id = $board ORDER BY s.score DESC, s.reached ASC LIMIT $count OFFSET $after;
            """);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$count", count);
        select.Parameters.AddWithValue("$after", after);
        return Task.FromResult(ReadPage(select, count, after + 1));
    }

    /// <summary>
    /// Walks the counts down to the run of 256 reach places that holds rank <c>after + 1</c>: the score block, the run
    /// of scores, the score, then the three tie levels, each step reading count rows in order until the running total
    /// passes what is left to skip. The page then starts there and steps over at most 255 entries. One read
    /// transaction, so one snapshot.
    /// </summary>
    public Task<IReadOnlyList<RankedEntry>> GetDeepPageAsync(int board, int count, long after, CancellationToken cancel = default)
    {
        using var connection = Open();
        // Deferred, since this method only reads: it takes no write lock and holds up no writer.
        // The snapshot matters because the counts and the entries are read by separate statements
        // that must agree.
        using var transaction = connection.BeginTransaction(deferred: true);
        // The entries still to skip. With after 100 and blocks of 60 and 70 members, the second
        // block is chosen and 40 are left; runs of 25 and 30 leave 15; scores with 10 and 8
        // members leave 5; reach runs of 4 and 4 leave 1. The page then skips one entry and starts
        // at rank 101.
        long rest = after;
        // Walks from the highest slot down, because higher scores rank first. The range includes
        // from and excludes to, so a parent slot's children run from slot * 32 up to, but not
        // including, (slot + 1) * 32. The SQL has no $score, so the 0 passed for it below has no
        // effect.
        const string scoreSlots = "SELECT slot, n FROM score_counts WHERE board_id = $board AND level = $level AND slot >= $from AND slot < $to AND n > 0 ORDER BY slot DESC;";
        // Walks upwards, because among equal scores the lower reach place ranks first.
        const string tieSlots = "SELECT slot, n FROM tie_counts WHERE board_id = $board AND score = $score AND level = $level AND slot >= $from AND slot < $to AND n > 0 ORDER BY slot;";
        // The order of the three calls matters: block, then the runs in it, then the scores in
        // that run, with rest shrinking from one to the next. When the list has after entries or
        // fewer, the first call runs out of rows and the page is empty.
        if (SlotHolding(connection, transaction, scoreSlots, board, 0, 1, 0, long.MaxValue, ref rest) is not long block
            || SlotHolding(connection, transaction, scoreSlots, board, 0, 2, block * 32, (block + 1) * 32, ref rest) is not long run
            || SlotHolding(connection, transaction, scoreSlots, board, 0, 0, run * 32, (run + 1) * 32, ref rest) is not long found)
            return Task.FromResult<IReadOnlyList<RankedEntry>>([]);
        int score = (int)found;
        long from = 0, to = long.MaxValue;
        // From the coarsest tie level to the finest, the chosen slot sets the range for the next
        // one: 8 more bits means 256 child slots. For an entry at reach place 70000, level 2 gives
        // slot 0 and the range 0 to 255, level 1 gives slot 1 and the range 256 to 511, and level
        // 0 gives slot 273, so from ends as 273 * 256 = 69888.
        for (int level = ScoreBuckets.TieLevels - 1; level >= 0; level--)
        {
            if (SlotHolding(connection, transaction, tieSlots, board, score, level, from, to, ref rest) is not long slot) return Task.FromResult<IReadOnlyList<RankedEntry>>([]);
            from = slot << ScoreBuckets.TieBits;
            to = (slot + 1) << ScoreBuckets.TieBits;
        }
        // From here on, from is the first reach place of the run of 256 that holds the entry.
        using var select = Command(connection, """
            SELECT e.score, e.player_id, p.name, e.reached_at FROM (
                SELECT * FROM (SELECT score, player_id, reached, reached_at FROM scores
                    WHERE board_id = $board AND score = $score AND reached >= $start ORDER BY reached LIMIT $count OFFSET $skip)
                UNION ALL
                SELECT * FROM (SELECT score, player_id, reached, reached_at FROM scores
                    WHERE board_id = $board AND score < $score ORDER BY score DESC, reached LIMIT $count)
            ) AS e JOIN players AS p ON p.id = e.player_id ORDER BY e.score DESC, e.reached LIMIT $count;
            """, transaction);
        // The query joins two pieces: the rest of the entries at the score found, and the entries
        // below that score. Each is cut at count rows before the join, so the outer sort handles
        // at most twice count rows however long the board is. The skip applies to the first piece
        // alone, as the starting entry is known to be there.
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$score", score);
        select.Parameters.AddWithValue("$start", from);
        select.Parameters.AddWithValue("$count", count);
        // What is left of rest lies within one run of 256 reach places, hence at most 255.
        select.Parameters.AddWithValue("$skip", rest);
        var page = ReadPage(select, count, after + 1);
        // Nothing was written; this just ends the read snapshot.
        transaction.Commit();
        return Task.FromResult(page);
    }

    /// <summary>
    /// The first slot of <paramref name="sql"/>'s rows (slot, n) at which the running total passes <paramref name="rest"/>,
    /// which then counts the places left within that slot; null when the rows end first.
    /// </summary>
    private static long? SlotHolding(SqliteConnection connection, SqliteTransaction transaction, string sql, int board, int score, int level, long from, long to,
        ref long rest)
    {
        // Also called with SQL that does not name $score; a parameter the text does not use is
        // ignored. The SQL must return slot and n in that order, already sorted the way the
        // ranking runs.
        using var select = Command(connection, sql, transaction);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$score", score);
        select.Parameters.AddWithValue("$level", level);
        select.Parameters.AddWithValue("$from", from);
        select.Parameters.AddWithValue("$to", to);
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            long n = reader.GetInt64(1);
            // The comparison is strict: with 5 left to skip and 5 members in the slot, the whole
            // slot is skipped and the wanted entry is the first of the next. With 4 left it is the
            // fifth member of this slot, and rest stays 4 for the next finer level.
            if (rest < n) return reader.GetInt64(0);
            rest -= n;
        }
        return null;
    }

    /// <summary>
    /// Reads columns by position, so both page queries must select score, player id, name and time
    /// in that order. Ranks are numbered on from firstRank, one per row, so equal scores get
    /// different ranks. The time is null for bests stored before reached_at existed. count only
    /// sizes the list; the limit is in the SQL.
    /// </summary>
    private static IReadOnlyList<RankedEntry> ReadPage(SqliteCommand select, int count, long firstRank)
    {
        using var reader = select.ExecuteReader();
        var entries = new List<RankedEntry>(count);
        long rank = firstRank;
        while (reader.Read())
            entries.Add(new RankedEntry(rank++, reader.GetInt32(0), reader.GetInt64(1), reader.GetString(2),
                reader.IsDBNull(3) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3))));
        return entries;
    }

    /// <summary>
    /// Both ends of the slot range are included, unlike in the deep page's queries. What a slot
    /// means depends on level: a single score at 0, a block of 1024 at 1, a run of 32 at 2. Slots
    /// with no members are left out, so a caller has to read a missing slot as zero.
    /// </summary>
    public Task<IReadOnlyList<(int Slot, long Members)>> GetCountsAsync(int board, int level, int fromSlot, int toSlot, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, """
            SELECT slot, n FROM score_counts WHERE board_id = $board AND level = $level AND slot BETWEEN $from AND $to AND n > 0 ORDER BY slot DESC;
            """);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$level", level);
        select.Parameters.AddWithValue("$from", fromSlot);
        select.Parameters.AddWithValue("$to", toSlot);
        using var reader = select.ExecuteReader();
        var counts = new List<(int, long)>();
        while (reader.Read()) counts.Add((reader.GetInt32(0), reader.GetInt64(1)));
        return Task.FromResult<IReadOnlyList<(int, long)>>(counts);
    }

    public async ValueTask DisposeAsync()
    {
        // The background checkpointer is finished first, and only then are the pooled connections
        // closed, which lets go of the database file. The connection made for ClearPool is not
        // opened; its connection string just tells the library which pool is meant.
        await checkpoints.DisposeAsync().ConfigureAwait(false);
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    /// <summary>
    /// Stores the token for a new ordinary run and settles the player's earlier ones in the same
    /// transaction: open tokens are ended and counted as abandoned, old rows are pruned, and the
    /// new token goes in last so that neither step can touch it.
    /// </summary>
    public Task AddRunTokenAsync(byte[] tokenHash, long playerId, int seed, long issuedAt, long expiredBefore, int keep, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        int ended;
        // Starting a new run ends ordinary tokens that are still open. The empty blob is not null,
        // so the token counts as spent and can no longer be claimed. Left alone are claimed
        // tokens, whose submission is under way, daily tokens, and tokens issued before
        // expiredBefore, which are deleted below without being counted.
        using (var abandon = Command(connection, """
            UPDATE run_tokens SET spent_by = x'', answer_status = 0, answer = NULL
            WHERE player_id = $player AND daily_board IS NULL AND spent_by IS NULL AND claimed_at IS NULL AND issued_at >= $expired;
            """, transaction))
        {
            abandon.Parameters.AddWithValue("$player", playerId);
            abandon.Parameters.AddWithValue("$expired", expiredBefore);
            ended = abandon.ExecuteNonQuery();
        }
        // Ending several tokens at once adds them all: with two ended, the total rises by 2. With
        // none ended, no row is made, and GetAbandonedRunsAsync reads that as 0.
        if (ended > 0)
        {
            using var count = Command(connection, """
                INSERT INTO abandoned_runs (player_id, count) VALUES ($player, $n)
                ON CONFLICT (player_id) DO UPDATE SET count = count + excluded.count;
                """, transaction);
            count.Parameters.AddWithValue("$player", playerId);
            count.Parameters.AddWithValue("$n", ended);
            count.ExecuteNonQuery();
        }
        // The age limit applies to daily tokens too, but the keep limit looks at ordinary ones
        // only, so ordinary runs cannot push out a daily token. Removing an expired daily token
        // gives no second try, since its row in daily_attempts stays.
        using (var prune = Command(connection, """
            DELETE FROM run_tokens WHERE player_id = $player AND (issued_at < $expired OR token_hash IN (
                SELECT token_hash FROM run_tokens WHERE player_id = $player AND daily_board IS NULL ORDER BY issued_at DESC LIMIT -1 OFFSET $keep));
            """, transaction))
        {
            prune.Parameters.AddWithValue("$player", playerId);
            prune.Parameters.AddWithValue("$expired", expiredBefore);
            // Leaves room for the token inserted next: with keep 5 the newest four ordinary tokens
            // stay.
            prune.Parameters.AddWithValue("$keep", Math.Max(0, keep - 1));
            prune.ExecuteNonQuery();
        }
        using (var insert = Command(connection, "INSERT INTO run_tokens (token_hash, player_id, seed, issued_at) VALUES ($hash, $player, $seed, $issued);", transaction))
        {
            insert.Parameters.AddWithValue("$hash", tokenHash);
            insert.Parameters.AddWithValue("$player", playerId);
            insert.Parameters.AddWithValue("$seed", seed);
            insert.Parameters.AddWithValue("$issued", issuedAt);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Issues the player's one ranked token for a day's board. The attempt and the token are stored
    /// together: if the token insert fails, the attempt is rolled back too and the player can ask
    /// again.
    /// </summary>
    public Task<bool> AddDailyRunTokenAsync(byte[] tokenHash, long playerId, string dailyBoard, int seed, long issuedAt, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var attempt = Command(connection, """
            INSERT INTO daily_attempts (board_key, player_id, issued_at) VALUES ($board, $player, $issued) ON CONFLICT DO NOTHING;
            """, transaction))
        {
            attempt.Parameters.AddWithValue("$board", dailyBoard);
            attempt.Parameters.AddWithValue("$player", playerId);
            attempt.Parameters.AddWithValue("$issued", issuedAt);
            // The primary key on board and player makes a second attempt insert no row. Returning
            // here disposes the transaction without a commit, and nothing has been written.
            if (attempt.ExecuteNonQuery() == 0) return Task.FromResult(false);
        }
        // The board name in daily_board is what marks the token as a daily one and shields it from
        // the abandon and keep rules in AddRunTokenAsync.
        using (var insert = Command(connection, """
            INSERT INTO run_tokens (token_hash, player_id, seed, issued_at, daily_board) VALUES ($hash, $player, $seed, $issued, $board);
            """, transaction))
        {
            insert.Parameters.AddWithValue("$hash", tokenHash);
            insert.Parameters.AddWithValue("$player", playerId);
            insert.Parameters.AddWithValue("$seed", seed);
            insert.Parameters.AddWithValue("$issued", issuedAt);
            insert.Parameters.AddWithValue("$board", dailyBoard);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return Task.FromResult(true);
    }

    /// <summary>
    /// Returns the token in whatever state it is, and does not judge its age; the caller has
    /// IssuedAt for that. The row does not show a claim, which only ClaimRunTokenAsync can tell. A
    /// non-null SpentBy means the token is finished, and it is empty when the run was abandoned.
    /// </summary>
    public Task<RunTokenRow?> FindRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT player_id, seed, issued_at, spent_by, answer_status, answer, daily_board FROM run_tokens WHERE token_hash = $hash;");
        select.Parameters.AddWithValue("$hash", tokenHash);
        using var reader = select.ExecuteReader();
        if (!reader.Read()) return Task.FromResult<RunTokenRow?>(null);
        return Task.FromResult<RunTokenRow?>(new RunTokenRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2),
            reader.IsDBNull(3) ? null : (byte[])reader.GetValue(3), reader.GetInt32(4), reader.IsDBNull(5) ? null : reader.GetString(5),
            reader.IsDBNull(6) ? null : reader.GetString(6)));
    }

    /// <summary>
    /// Test and change are one UPDATE, so of two submissions with the same token just one changes
    /// the row and gets true. A claim older than staleBefore can be taken over, so a token is not
    /// stuck when its holder stopped before answering: with staleBefore 4000, a claim made at 3999
    /// gives way and one made at 4000 stands. False also covers an unknown or spent token.
    /// </summary>
    public Task<bool> ClaimRunTokenAsync(byte[] tokenHash, long now, long staleBefore, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var update = Command(connection,
            "UPDATE run_tokens SET claimed_at = $now WHERE token_hash = $hash AND spent_by IS NULL AND (claimed_at IS NULL OR claimed_at < $stale);");
        update.Parameters.AddWithValue("$now", now);
        update.Parameters.AddWithValue("$hash", tokenHash);
        update.Parameters.AddWithValue("$stale", staleBefore);
        return Task.FromResult(update.ExecuteNonQuery() == 1);
    }

    /// <summary>
    /// Records the answer for good: the spent_by IS NULL condition keeps the first answer when a
    /// second one comes. The claim is cleared in the same statement, so the token goes from claimed
    /// to spent with no open moment between. The stored hash and answer come back through
    /// FindRunTokenAsync.
    /// </summary>
    public Task SpendRunTokenAsync(byte[] tokenHash, byte[] replayHash, int status, string answer, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var update = Command(connection,
            "UPDATE run_tokens SET spent_by = $replay, answer_status = $status, answer = $answer, claimed_at = NULL WHERE token_hash = $hash AND spent_by IS NULL;");
        update.Parameters.AddWithValue("$replay", replayHash);
        update.Parameters.AddWithValue("$status", status);
        update.Parameters.AddWithValue("$answer", answer);
        update.Parameters.AddWithValue("$hash", tokenHash);
        update.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The inner query has no row for a player who never abandoned a run; the coalesce turns that
    /// into 0.
    /// </summary>
    public Task<long> GetAbandonedRunsAsync(long playerId, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT coalesce((SELECT count FROM abandoned_runs WHERE player_id = $player), 0);");
        select.Parameters.AddWithValue("$player", playerId);
        return Task.FromResult(Convert.ToInt64(select.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A player with no recorded earnings gets zeros, not null.
    /// </summary>
    public Task<PlayerEarnings> GetEarningsAsync(long playerId, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT gold, runs FROM player_earnings WHERE player_id = $player;");
        select.Parameters.AddWithValue("$player", playerId);
        using var reader = select.ExecuteReader();
        return Task.FromResult(reader.Read() ? new PlayerEarnings(reader.GetInt64(0), reader.GetInt64(1)) : new PlayerEarnings(0, 0));
    }

    /// <summary>
    /// Adds one run and its gold in a single statement, so concurrent calls do not lose each
    /// other's sums. The call is not idempotent: repeating it for the same run counts it again.
    /// </summary>
    public Task AddEarningsAsync(long playerId, long gold, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var upsert = Command(connection, """
            INSERT INTO player_earnings (player_id, gold, runs) VALUES ($player, $gold, 1)
            ON CONFLICT (player_id) DO UPDATE SET gold = gold + excluded.gold, runs = runs + 1;
            """);
        upsert.Parameters.AddWithValue("$player", playerId);
        // A negative amount counts as 0, so the stored gold cannot go down, though the run is
        // still counted.
        upsert.Parameters.AddWithValue("$gold", Math.Max(0, gold));
        upsert.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Gives a claim back without an answer, so the token can be claimed again at once instead of
    /// after the stale time. A token already spent is left as it is.
    /// </summary>
    public Task ReleaseRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var update = Command(connection, "UPDATE run_tokens SET claimed_at = NULL WHERE token_hash = $hash AND spent_by IS NULL;");
        update.Parameters.AddWithValue("$hash", tokenHash);
        update.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Sets a run aside for a moderator. Neither scores nor the counts change, so the run has no
    /// effect on ranks until ApproveAsync submits it. The outcome is not an improvement, but it
    /// carries the held run's id and the player's public best, or 0 when there is none.
    /// </summary>
    public Task<SubmitOutcome> HoldAsync(int board, long playerId, int score, string reasons, byte[]? replay, long now, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        if (IsBanned(connection, transaction, playerId))
        {
            transaction.Rollback();
            return Task.FromResult(new SubmitOutcome(false, 0, Banned: true));
        }
        long run;
        using (var insert = Command(connection, """
            INSERT INTO held_runs (board_id, player_id, score, reasons, held_at, replay) VALUES ($board, $player, $score, $reasons, $now, $replay) RETURNING id;
            """, transaction))
        {
            insert.Parameters.AddWithValue("$board", board);
            insert.Parameters.AddWithValue("$player", playerId);
            insert.Parameters.AddWithValue("$score", score);
            insert.Parameters.AddWithValue("$reasons", reasons);
            insert.Parameters.AddWithValue("$now", now);
            // Microsoft.Data.Sqlite rejects a plain null as a parameter value; DBNull is what
            // stores SQL NULL.
            insert.Parameters.Add("$replay", SqliteType.Blob).Value = (object?)replay ?? DBNull.Value;
            run = (long)insert.ExecuteScalar()!;
        }
        int best = BestOf(connection, transaction, board, playerId) ?? 0;
        transaction.Commit();
        return Task.FromResult(new SubmitOutcome(false, best, run));
    }

    /// <summary>
    /// ReadHeld reads these columns by position, so the two must change together. The replay is
    /// sent as a yes or no flag, which spares a list from loading the blobs. The text stops before
    /// WHERE, so a caller adds its own condition, starting with a space.
    /// </summary>
    private const string HeldColumns = """
        SELECT h.id, b.key, h.player_id, p.name, h.score, h.reasons, h.held_at, h.replay IS NOT NULL, p.banned
        FROM held_runs AS h JOIN boards AS b ON b.id = h.board_id JOIN players AS p ON p.id = h.player_id
        """;

    private static HeldRun ReadHeld(SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetInt32(4), reader.GetString(5),
            reader.GetInt64(6), reader.GetInt64(7) != 0, reader.GetInt64(8) != 0);

    /// <summary>
    /// A null board lists held runs of all boards. Ids only grow, so ordering by id puts the run
    /// held first at the top.
    /// </summary>
    public Task<IReadOnlyList<HeldRun>> ListHeldAsync(int? board, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, HeldColumns + " WHERE $board IS NULL OR h.board_id = $board ORDER BY h.id;");
        select.Parameters.Add("$board", SqliteType.Integer).Value = (object?)board ?? DBNull.Value;
        using var reader = select.ExecuteReader();
        var runs = new List<HeldRun>();
        while (reader.Read()) runs.Add(ReadHeld(reader));
        return Task.FromResult<IReadOnlyList<HeldRun>>(runs);
    }

    /// <summary>
    /// Submits a held run as if it had just been played, then removes it from the queue, all in one
    /// transaction. Null means that no such run is waiting, for example because it was approved or
    /// removed already.
    /// </summary>
    public Task<ApprovedRun?> ApproveAsync(long run, long now, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        HeldRun held;
        int board;
        byte[]? replay;
        using (var select = Command(connection, """
            SELECT h.id, b.key, h.player_id, p.name, h.score, h.reasons, h.held_at, h.replay IS NOT NULL, h.board_id, h.replay, p.banned
            FROM held_runs AS h JOIN boards AS b ON b.id = h.board_id JOIN players AS p ON p.id = h.player_id WHERE h.id = $run;
            """, transaction))
        {
            select.Parameters.AddWithValue("$run", run);
            // The reader lives in this block so that it is closed before the statements below
            // change and delete the row it reads.
            using var reader = select.ExecuteReader();
            if (!reader.Read()) return Task.FromResult<ApprovedRun?>(null);
            // This query carries the board id and the replay blob at positions 8 and 9, which
            // moves the banned flag to 10; ReadHeld expects that flag at 8 and does not fit here.
            held = new HeldRun(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetInt32(4), reader.GetString(5),
                reader.GetInt64(6), reader.GetInt64(7) != 0, reader.GetInt64(10) != 0);
            board = reader.GetInt32(8);
            replay = reader.IsDBNull(9) ? null : (byte[])reader.GetValue(9);
        }
        // A banned player's run is not approved and stays in the queue, so it can still be
        // approved after an unban.
        if (held.Banned)
        {
            transaction.Rollback();
            return Task.FromResult<ApprovedRun?>(new ApprovedRun(held, new SubmitOutcome(false, 0, Banned: true)));
        }
        // The reach place and time are those of the approval, not of the run, so players who got
        // to the same score in the meantime stay ahead. If the player's best is now equal or
        // higher, the outcome is no improvement, yet the held run is still settled below.
        var outcome = SubmitIn(connection, transaction, board, held.PlayerId, held.Score, now);
        // The replay is kept only when its run became the public best; otherwise it would
        // overwrite the replay of a better one.
        if (outcome.Improved && replay is not null) SaveReplayIn(connection, transaction, held.Board, held.PlayerId, replay);
        // Clears the held mark, so the run also shows in recent lists read without held runs. This
        // happens even when the score did not improve the best.
        using (var shown = Command(connection, "UPDATE recent_runs SET held_run = NULL WHERE held_run = $run;", transaction))
        {
            shown.Parameters.AddWithValue("$run", run);
            shown.ExecuteNonQuery();
        }
        using (var delete = Command(connection, "DELETE FROM held_runs WHERE id = $run;", transaction))
        {
            delete.Parameters.AddWithValue("$run", run);
            delete.ExecuteNonQuery();
        }
        transaction.Commit();
        return Task.FromResult<ApprovedRun?>(new ApprovedRun(held, outcome));
    }

    /// <summary>
    /// Takes a player's entries off one board, or off all boards when board is null. The ban flag,
    /// sessions, tokens and daily attempts are not touched, so the player can submit again unless
    /// banned.
    /// </summary>
    public Task<int> RemoveAsync(long playerId, int? board, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        // Adds up rows from scores, hidden_scores and held_runs; recent runs and replays are
        // deleted further down without being counted.
        int removed = 0;
        var entries = new List<(int Board, int Score, long Reached)>();
        using (var select = Command(connection, "SELECT board_id, score, reached FROM scores WHERE player_id = $player AND ($board IS NULL OR board_id = $board);", transaction))
        {
            select.Parameters.AddWithValue("$player", playerId);
            select.Parameters.Add("$board", SqliteType.Integer).Value = (object?)board ?? DBNull.Value;
            using var reader = select.ExecuteReader();
            while (reader.Read()) entries.Add((reader.GetInt32(0), reader.GetInt32(1), reader.GetInt64(2)));
        }
        // The counts are lowered before the rows go, from the scores and reach places just read.
        // Only scores was read: hidden entries left the counts when the player was banned, and
        // held runs were not in them.
        foreach (var (b, score, reached) in entries)
        {
            ChangeCounts(connection, transaction, b, ScoreBuckets.Removal(score));
            ChangeTieCounts(connection, transaction, b, ScoreBuckets.TieChanges((score, reached), null));
        }
        foreach (string table in (ReadOnlySpan<string>)["scores", "hidden_scores", "held_runs"])
        {
            // The table names are this program's own constants, never outside input.
            using var delete = Command(connection, $"DELETE FROM {table} WHERE player_id = $player AND ($board IS NULL OR board_id = $board);", transaction);
            delete.Parameters.AddWithValue("$player", playerId);
            delete.Parameters.Add("$board", SqliteType.Integer).Value = (object?)board ?? DBNull.Value;
            removed += delete.ExecuteNonQuery();
        }
        using (var recent = Command(connection, "DELETE FROM recent_runs WHERE player_id = $player AND ($board IS NULL OR board_id = $board);", transaction))
        {
            recent.Parameters.AddWithValue("$player", playerId);
            recent.Parameters.Add("$board", SqliteType.Integer).Value = (object?)board ?? DBNull.Value;
            recent.ExecuteNonQuery();
        }
        // Replays are stored under the board's key, so the id is turned into a key here. With a
        // null board the first condition matches and no key is looked up.
        using (var replays = Command(connection, """
            DELETE FROM replays WHERE player_id = $player AND ($board IS NULL OR board_key = (SELECT key FROM boards WHERE id = $board));
            """, transaction))
        {
            replays.Parameters.AddWithValue("$player", playerId);
            replays.Parameters.Add("$board", SqliteType.Integer).Value = (object?)board ?? DBNull.Value;
            replays.ExecuteNonQuery();
        }
        transaction.Commit();
        return Task.FromResult(removed);
    }

    /// <summary>
    /// True means the player exists and is banned now, also when that was already so. False means
    /// there is no such player.
    /// </summary>
    public Task<bool> BanAsync(long playerId, CancellationToken cancel = default) => Task.FromResult(SetBanned(playerId, true));

    public Task<bool> UnbanAsync(long playerId, CancellationToken cancel = default) => Task.FromResult(SetBanned(playerId, false));

    /// <summary>Bans or unbans, moving the player's entries off or back onto the public lists with their counts.</summary>
    private bool SetBanned(long playerId, bool banned)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        // The banned <> $banned condition makes the change happen once. Without it a second ban or
        // unban would run on into the moving of entries instead of stopping here.
        using (var update = Command(connection, "UPDATE players SET banned = $banned WHERE id = $player AND banned <> $banned;", transaction))
        {
            update.Parameters.AddWithValue("$banned", banned ? 1 : 0);
            update.Parameters.AddWithValue("$player", playerId);
            if (update.ExecuteNonQuery() == 0)
            {
                // Already so, or no such player.
                using var exists = Command(connection, "SELECT 1 FROM players WHERE id = $player;", transaction);
                exists.Parameters.AddWithValue("$player", playerId);
                bool known = exists.ExecuteScalar() is not null;
                transaction.Rollback();
                return known;
            }
        }
        // The ban moves rows from scores to hidden_scores and the unban moves them back. The way
        // back meets no existing entry, because SubmitAsync and ApproveAsync both refuse a player
        // while banned. Held runs and replays stay where they are.
        string from = banned ? "scores" : "hidden_scores", to = banned ? "hidden_scores" : "scores";
        var entries = new List<(int Board, int Score, long Reached)>();
        using (var select = Command(connection, $"SELECT board_id, score, reached FROM {from} WHERE player_id = $player;", transaction))
        {
            select.Parameters.AddWithValue("$player", playerId);
            using var reader = select.ExecuteReader();
            while (reader.Read()) entries.Add((reader.GetInt32(0), reader.GetInt32(1), reader.GetInt64(2)));
        }
        foreach (var (b, score, reached) in entries)
        {
            // A ban takes the entry off the counts and an unban adds it as a new arrival. Both use
            // the stored reach place, so a returning player is again ahead of those who reached
            // the same score later.
            ChangeCounts(connection, transaction, b, banned ? ScoreBuckets.Removal(score) : ScoreBuckets.Changes(null, score));
            ChangeTieCounts(connection, transaction, b, banned ? ScoreBuckets.TieChanges((score, reached), null) : ScoreBuckets.TieChanges(null, (score, reached)));
        }
        // Both table names are this program's own constants.
        using (var move = Command(connection, $"""
            INSERT INTO {to} (board_id, player_id, score, reached, reached_at) SELECT board_id, player_id, score, reached, reached_at FROM {from} WHERE player_id = $player;
            DELETE FROM {from} WHERE player_id = $player;
            """, transaction))
        {
            move.Parameters.AddWithValue("$player", playerId);
            move.ExecuteNonQuery();
        }
        transaction.Commit();
        return true;
    }

    /// <summary>
    /// Adds a run to the player's recent list on this board and trims the list in the same
    /// transaction. heldRun links the row to a run awaiting approval; null means it can be shown.
    /// </summary>
    public Task AddRecentRunAsync(int board, long playerId, int score, long? heldRun, long now, int keep, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var insert = Command(connection, "INSERT INTO recent_runs (board_id, player_id, score, run_at, held_run) VALUES ($board, $player, $score, $now, $held);", transaction))
        {
            insert.Parameters.AddWithValue("$board", board);
            insert.Parameters.AddWithValue("$player", playerId);
            insert.Parameters.AddWithValue("$score", score);
            insert.Parameters.AddWithValue("$now", now);
            insert.Parameters.Add("$held", SqliteType.Integer).Value = (object?)heldRun ?? DBNull.Value;
            insert.ExecuteNonQuery();
        }
        using (var prune = Command(connection, """
            DELETE FROM recent_runs WHERE player_id = $player AND board_id = $board AND id NOT IN (
                SELECT id FROM recent_runs WHERE player_id = $player AND board_id = $board ORDER BY id DESC LIMIT $keep);
            """, transaction))
        {
            prune.Parameters.AddWithValue("$board", board);
            prune.Parameters.AddWithValue("$player", playerId);
            // The prune comes after the insert, so the new run is one of those kept and nothing is
            // subtracted: with keep 10, the ten highest ids stay. With 0 or less the new row goes
            // too. The clamp matters because SQLite takes a negative LIMIT as no limit at all.
            prune.Parameters.AddWithValue("$keep", Math.Max(0, keep));
            prune.ExecuteNonQuery();
        }
        transaction.Commit();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Newest first. Held runs are filtered out before the limit applies, so a caller who may not
    /// see them still gets up to count runs and no sign that some are missing.
    /// </summary>
    public Task<IReadOnlyList<RecentRun>> GetRecentRunsAsync(int board, long playerId, int count, bool includeHeld, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, """
            SELECT score, run_at, held_run IS NOT NULL FROM recent_runs
            WHERE player_id = $player AND board_id = $board AND ($all OR held_run IS NULL) ORDER BY id DESC LIMIT $count;
            """);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$player", playerId);
        select.Parameters.AddWithValue("$all", includeHeld);
        select.Parameters.AddWithValue("$count", Math.Max(0, count));
        using var reader = select.ExecuteReader();
        var runs = new List<RecentRun>();
        while (reader.Read()) runs.Add(new RecentRun(reader.GetInt32(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)), reader.GetInt64(2) != 0));
        return Task.FromResult<IReadOnlyList<RecentRun>>(runs);
    }

    /// <summary>
    /// A read for callers outside a transaction; the ban may change right after it. The writing
    /// methods therefore check again through IsBanned. An unknown player gives false.
    /// </summary>
    public Task<bool> IsBannedAsync(long playerId, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT banned FROM players WHERE id = $player;");
        select.Parameters.AddWithValue("$player", playerId);
        return Task.FromResult(select.ExecuteScalar() is long banned && banned != 0);
    }

    /// <summary>
    /// Replaces the stored replay without comparing scores, so the caller should save only the
    /// replay of a run that became the best.
    /// </summary>
    public Task SaveReplayAsync(string boardKey, long playerId, byte[] replay, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        SaveReplayIn(connection, transaction, boardKey, playerId, replay);
        transaction.Commit();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Works in the caller's transaction, so that ApproveAsync can store the replay together with
    /// the score it belongs to.
    /// </summary>
    private static void SaveReplayIn(SqliteConnection connection, SqliteTransaction transaction, string boardKey, long playerId, byte[] replay)
    {
        using var upsert = Command(connection, """
            INSERT INTO replays (board_key, player_id, replay) VALUES ($key, $player, $replay)
            ON CONFLICT (board_key, player_id) DO UPDATE SET replay = excluded.replay;
            """, transaction);
        upsert.Parameters.AddWithValue("$key", boardKey);
        upsert.Parameters.AddWithValue("$player", playerId);
        upsert.Parameters.Add("$replay", SqliteType.Blob).Value = replay;
        upsert.ExecuteNonQuery();
    }

    /// <summary>
    /// A banned player's replay is kept but given out only with includeBanned. Null stands for both
    /// cases, no replay and a withheld one.
    /// </summary>
    public Task<byte[]?> LoadReplayAsync(string boardKey, long playerId, bool includeBanned = false, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, """
            SELECT r.replay FROM replays AS r JOIN players AS p ON p.id = r.player_id
            WHERE r.board_key = $key AND r.player_id = $player AND ($all OR p.banned = 0);
            """);
        select.Parameters.AddWithValue("$key", boardKey);
        select.Parameters.AddWithValue("$player", playerId);
        select.Parameters.AddWithValue("$all", includeBanned);
        return Task.FromResult(select.ExecuteScalar() as byte[]);
    }

    public Task<byte[]?> LoadHeldReplayAsync(long run, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT replay FROM held_runs WHERE id = $run;");
        select.Parameters.AddWithValue("$run", run);
        // A missing row gives null and a run held without a replay gives DBNull; the cast turns
        // both into null.
        return Task.FromResult(select.ExecuteScalar() as byte[]);
    }

    /// <summary>
    /// Copies the whole database into <paramref name="destination"/> through SQLite's online backup: a consistent
    /// copy while other connections keep writing.
    /// </summary>
    public void BackupTo(string destination)
    {
        using var connection = Open();
        // Not pooled, so the file is closed as soon as target is disposed and can be moved or
        // opened by others when the method returns.
        using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = destination, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        target.Open();
        // Works from the open connection, so it includes commits that are still in the write-ahead
        // log, which a plain copy of the main file would miss. What the destination held before is
        // replaced.
        connection.BackupDatabase(target);
    }
}
