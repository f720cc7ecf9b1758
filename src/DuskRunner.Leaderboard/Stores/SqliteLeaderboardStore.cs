using Microsoft.Data.Sqlite;

namespace DuskRunner.Leaderboard.Stores;

/// <summary>
/// The store in one SQLite file (write-ahead log, a busy timeout so concurrent writers wait instead of failing).
/// Each call opens a pooled connection; writes run in immediate transactions, so two writers never deadlock on
/// a lock upgrade.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string FileName = "leaderboard.db";
    private const int SchemaVersion = 3;
    private readonly string connectionString;

    /// <param name="path">The database file; created with its folder when missing.</param>
    /// <param name="busyTimeout">How long a call waits for another writer before it fails.</param>
    public SqliteLeaderboardStore(string path, TimeSpan? busyTimeout = null)
    {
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
    }

    public string FilePath { get; }
    public TimeSpan BusyTimeout { get; }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = $"PRAGMA busy_timeout = {(int)BusyTimeout.TotalMilliseconds}; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    public Task<IReadOnlyDictionary<string, int>> MigrateAsync(IReadOnlyList<string> boards, CancellationToken cancel = default)
    {
        using var connection = Open();
        using (var wal = Command(connection, "PRAGMA journal_mode = WAL;")) wal.ExecuteNonQuery();
        using var transaction = connection.BeginTransaction();
        using (var create = Command(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", transaction))
            create.ExecuteNonQuery();
        long version;
        using (var read = Command(connection, "SELECT coalesce(max(version), 0) FROM schema_version;", transaction))
            version = (long)read.ExecuteScalar()!;
        if (version > SchemaVersion) throw new InvalidOperationException($"the database has schema {version}, newer than this program's {SchemaVersion}");
        if (version < 1)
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
        if (version < 2)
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
        if (version < 3)
        {
            using var abandoned = Command(connection, """
                CREATE TABLE abandoned_runs (
                    player_id INTEGER PRIMARY KEY REFERENCES players(id),
                    count INTEGER NOT NULL);
                INSERT INTO schema_version (version) VALUES (3);
                """, transaction);
            abandoned.ExecuteNonQuery();
        }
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

    public Task<bool> SetNameAsync(long playerId, string name, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var update = Command(connection, "UPDATE players SET name = $name WHERE id = $player;");
        update.Parameters.AddWithValue("$name", name);
        update.Parameters.AddWithValue("$player", playerId);
        return Task.FromResult(update.ExecuteNonQuery() == 1);
    }

    public Task<SubmitOutcome> SubmitAsync(int board, long playerId, int score, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        int? old = null;
        using (var select = Command(connection, "SELECT score FROM scores WHERE board_id = $board AND player_id = $player;", transaction))
        {
            select.Parameters.AddWithValue("$board", board);
            select.Parameters.AddWithValue("$player", playerId);
            if (select.ExecuteScalar() is long value) old = (int)value;
        }
        if (old is int best && best >= score)
        {
            transaction.Rollback();
            return Task.FromResult(new SubmitOutcome(false, best));
        }
        long order;
        using (var next = Command(connection, "UPDATE boards SET next_order = next_order + 1 WHERE id = $board RETURNING next_order;", transaction))
        {
            next.Parameters.AddWithValue("$board", board);
            order = (long)next.ExecuteScalar()!;
        }
        using (var upsert = Command(connection, """
            INSERT INTO scores (board_id, player_id, score, reached) VALUES ($board, $player, $score, $reached)
            ON CONFLICT (board_id, player_id) DO UPDATE SET score = excluded.score, reached = excluded.reached;
            """, transaction))
        {
            upsert.Parameters.AddWithValue("$board", board);
            upsert.Parameters.AddWithValue("$player", playerId);
            upsert.Parameters.AddWithValue("$score", score);
            upsert.Parameters.AddWithValue("$reached", order);
            upsert.ExecuteNonQuery();
        }
        using (var count = Command(connection, """
            INSERT INTO score_counts (board_id, level, slot, n) VALUES ($board, $level, $slot, $change)
            ON CONFLICT (board_id, level, slot) DO UPDATE SET n = n + excluded.n;
            """, transaction))
        {
            var pBoard = count.Parameters.AddWithValue("$board", board);
            var pLevel = count.Parameters.Add("$level", SqliteType.Integer);
            var pSlot = count.Parameters.Add("$slot", SqliteType.Integer);
            var pChange = count.Parameters.Add("$change", SqliteType.Integer);
            foreach (var (level, slot, change) in ScoreBuckets.Changes(old, score))
            {
                pLevel.Value = level;
                pSlot.Value = slot;
                pChange.Value = change;
                count.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        return Task.FromResult(new SubmitOutcome(true, score));
    }

    public Task<MemberStanding?> GetStandingAsync(int board, long playerId, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, """
            SELECT me.score, 1
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = $board AND level = 1 AND slot > me.score / $width)
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = $board AND level = 0 AND slot > me.score AND slot < (me.score / $width + 1) * $width)
                + (SELECT count(*) FROM scores WHERE board_id = $board AND score = me.score AND reached < me.reached)
            FROM scores AS me WHERE me.board_id = $board AND me.player_id = $player;
            """);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$player", playerId);
        select.Parameters.AddWithValue("$width", ScoreBuckets.Width);
        using var reader = select.ExecuteReader();
        MemberStanding? standing = reader.Read() ? new MemberStanding(reader.GetInt64(1), reader.GetInt32(0)) : null;
        return Task.FromResult(standing);
    }

    /// <summary>The first <paramref name="after"/> ranks skipped from the top: every score is at or below the highest.</summary>
    public Task<IReadOnlyList<RankedEntry>> GetPageAsync(int board, int count, long after, CancellationToken cancel = default) =>
        GetPageFromAsync(board, int.MaxValue, after, count, after + 1, cancel);

    public Task<IReadOnlyList<RankedEntry>> GetPageFromAsync(int board, int score, long skip, int count, long firstRank, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, """
            SELECT s.score, s.player_id, p.name FROM scores AS s JOIN players AS p ON p.id = s.player_id
            WHERE s.board_id = $board AND s.score <= $score ORDER BY s.score DESC, s.reached ASC LIMIT $count OFFSET $skip;
            """);
        select.Parameters.AddWithValue("$board", board);
        select.Parameters.AddWithValue("$score", score);
        select.Parameters.AddWithValue("$count", count);
        select.Parameters.AddWithValue("$skip", skip);
        using var reader = select.ExecuteReader();
        var entries = new List<RankedEntry>(count);
        long rank = firstRank;
        while (reader.Read()) entries.Add(new RankedEntry(rank++, reader.GetInt32(0), reader.GetInt64(1), reader.GetString(2)));
        return Task.FromResult<IReadOnlyList<RankedEntry>>(entries);
    }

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

    public ValueTask DisposeAsync()
    {
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
        return ValueTask.CompletedTask;
    }

    public Task AddRunTokenAsync(byte[] tokenHash, long playerId, int seed, long issuedAt, long expiredBefore, int keep, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        int ended;
        using (var abandon = Command(connection, """
            UPDATE run_tokens SET spent_by = x'', answer_status = 0, answer = NULL
            WHERE player_id = $player AND spent_by IS NULL AND claimed_at IS NULL AND issued_at >= $expired;
            """, transaction))
        {
            abandon.Parameters.AddWithValue("$player", playerId);
            abandon.Parameters.AddWithValue("$expired", expiredBefore);
            ended = abandon.ExecuteNonQuery();
        }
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
        using (var prune = Command(connection, """
            DELETE FROM run_tokens WHERE player_id = $player AND (issued_at < $expired OR token_hash IN (
                SELECT token_hash FROM run_tokens WHERE player_id = $player ORDER BY issued_at DESC LIMIT -1 OFFSET $keep));
            """, transaction))
        {
            prune.Parameters.AddWithValue("$player", playerId);
            prune.Parameters.AddWithValue("$expired", expiredBefore);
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

    public Task<RunTokenRow?> FindRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT player_id, seed, issued_at, spent_by, answer_status, answer FROM run_tokens WHERE token_hash = $hash;");
        select.Parameters.AddWithValue("$hash", tokenHash);
        using var reader = select.ExecuteReader();
        if (!reader.Read()) return Task.FromResult<RunTokenRow?>(null);
        return Task.FromResult<RunTokenRow?>(new RunTokenRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2),
            reader.IsDBNull(3) ? null : (byte[])reader.GetValue(3), reader.GetInt32(4), reader.IsDBNull(5) ? null : reader.GetString(5)));
    }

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

    public Task<long> GetAbandonedRunsAsync(long playerId, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var select = Command(connection, "SELECT coalesce((SELECT count FROM abandoned_runs WHERE player_id = $player), 0);");
        select.Parameters.AddWithValue("$player", playerId);
        return Task.FromResult(Convert.ToInt64(select.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
    }

    public Task ReleaseRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default)
    {
        using var connection = Open();
        using var update = Command(connection, "UPDATE run_tokens SET claimed_at = NULL WHERE token_hash = $hash AND spent_by IS NULL;");
        update.Parameters.AddWithValue("$hash", tokenHash);
        update.ExecuteNonQuery();
        return Task.CompletedTask;
    }
}
