/*
 * Keeps players, sessions, best scores and run tokens in PostgreSQL, through one connection pool
 * shared by the methods. MigrateAsync has to finish first: it makes the tables and hands out the
 * board ids that the score methods take. SubmitAsync writes a new best to scores and the matching
 * changes to score_counts in one transaction, and GetStandingAsync adds up those counts to get a
 * rank, so the two tables must move together. A run token is issued by AddRunTokenAsync, held by
 * ClaimRunTokenAsync, then either spent with its answer or released; its state is just the two
 * columns claimed_at and spent_by. Methods with several dependent writes commit at their end, and
 * an exception before that rolls all of them back.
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
    /// The number of the last step in MigrateAsync, to be raised together with a new step. If a
    /// step stored version 4 while this stayed 3, the next start would read 4 and refuse the
    /// database.
    /// </summary>
    private const int SchemaVersion = 3;
    /// <summary>
    /// An advisory lock only holds off callers that use the same number, so a changed value would
    /// let old and new processes migrate at the same time.
    /// </summary>
    private const long MigrationLock = 0x4475736B52756E; // any constant shared by every process of this service
    /// <summary>
    /// The connection pool, owned by this store and closed by DisposeAsync. Disposing a connection
    /// in the methods below returns it to this pool.
    /// </summary>
    private readonly NpgsqlDataSource source;

    /// <summary>
    /// Opens no connection yet, so an unreachable server shows up in the first method that asks for
    /// one.
    /// </summary>
    public PostgresLeaderboardStore(string connectionString)
    {
        source = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>
    /// The caller disposes the command and binds its values as parameters, named without the @ that
    /// the SQL uses. The SQL passed in is fixed text; keep values out of it.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection connection, string sql, NpgsqlTransaction? transaction = null) =>
        new(sql, connection, transaction);

    /// <summary>
    /// Applies the missing steps in rising order: an empty database runs all three, one at version
    /// 2 only the third. PostgreSQL can roll back table creation, so a failure at any step leaves
    /// the schema at the version it had before. A key given twice in boards is harmless and ends as
    /// one entry.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, int>> MigrateAsync(IReadOnlyList<string> boards, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Taken before the first look at the schema. A second process waits here until the first
        // one commits, then reads the finished version and skips the steps. The lock belongs to
        // the transaction, so commit or rollback frees it and no unlock call is needed.
        await using (var lockCommand = Command(connection, "SELECT pg_advisory_xact_lock(@lock);", transaction))
        {
            lockCommand.Parameters.AddWithValue("lock", MigrationLock);
            await lockCommand.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // This table has to exist before the version can be read, so it stands outside the
        // numbered steps and tolerates being there already.
        await using (var create = Command(connection, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);", transaction))
            await create.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        int version;
        // Each step adds its own row, so the largest number is the current version. With no rows
        // max gives null, and coalesce turns that into 0, which makes every step run.
        await using (var read = Command(connection, "SELECT coalesce(max(version), 0) FROM schema_version;", transaction))
            version = (int)(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
        // Stops before any step or board is written, so an older program does not work on tables
        // it does not know.
        if (version > SchemaVersion) throw new InvalidOperationException($"the database has schema {version}, newer than this program's {SchemaVersion}");
        // The tables are created without IF NOT EXISTS, so the version row added in the same batch
        // is what keeps this step from running twice. The scores_by_rank index has the same order
        // as the page query, which lets pages be read without sorting the board. Databases in use
        // have already passed this step: change the schema by adding a new step, not by editing
        // this text.
        if (version < 1)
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
        // A token's state lies in two nullable columns: spent_by null means unspent, and
        // claimed_at null means that no check holds it. The defaults therefore make a fresh row
        // unspent and free.
        if (version < 2)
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
        // A player gets a row here only with the first abandoned run, so readers must take a
        // missing row as zero.
        if (version < 3)
        {
            await using var abandoned = Command(connection, """
                CREATE TABLE abandoned_runs (
                    player_id bigint PRIMARY KEY REFERENCES players(id),
                    count bigint NOT NULL);
                INSERT INTO schema_version (version) VALUES (3);
                """, transaction);
            await abandoned.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Ordinal comparison keeps keys that differ only in case apart, as the unique key column
        // does.
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in boards)
        {
            // For a key already present the insert does nothing and would return no id, so the id
            // is read by a separate select that serves both cases. A skipped insert still uses up
            // an identity number, so board ids can have gaps and must not be taken as consecutive.
            await using (var insert = Command(connection, "INSERT INTO boards (key) VALUES (@key) ON CONFLICT (key) DO NOTHING;", transaction))
            {
                insert.Parameters.AddWithValue("key", key);
                await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
            await using var select = Command(connection, "SELECT id FROM boards WHERE key = @key;", transaction);
            select.Parameters.AddWithValue("key", key);
            ids[key] = (int)(await select.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
        }
        // Makes the schema and boards visible to others and frees the lock. The ids are returned
        // only after this, so they cannot name boards that were rolled back.
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return ids;
    }

    public async Task<long> GetOrCreatePlayerAsync(byte[] deviceHash, long now, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        // For a new device the first branch gives the id just made, while the second cannot see
        // that row yet because it reads the snapshot from before the insert. For a known device
        // the insert is skipped, the first branch is empty and the second finds the old row, whose
        // created_at stays as it was. Neither branch gives a row when another login made the
        // player in the meantime.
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
        // The row must be there: the insert was skipped only because a committed row has this
        // hash, and this new statement has a newer snapshot. Nothing in this class deletes
        // players.
        return (long)(await select.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
    }

    /// <summary>
    /// Pruning and inserting share a transaction, so a failed insert, such as a repeated token
    /// hash, also brings back the sessions that were dropped.
    /// </summary>
    public async Task AddSessionAsync(byte[] tokenHash, long playerId, long now, long expiresAt, int keep, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Runs before the insert and so leaves room for the new session. With keep 5 and seven
        // live sessions, the newest four stay, three go, and the new one makes five. A session
        // whose expires_at equals now counts as expired, matching the strict comparison in
        // FindSessionAsync.
        await using (var prune = Command(connection, """
            DELETE FROM sessions WHERE player_id = @player AND (expires_at <= @now OR token_hash IN (
                SELECT token_hash FROM sessions WHERE player_id = @player ORDER BY created_at DESC OFFSET @keep));
            """, transaction))
        {
            prune.Parameters.AddWithValue("player", playerId);
            prune.Parameters.AddWithValue("now", now);
            // One place is held back for the session inserted next. The clamp is needed because
            // PostgreSQL rejects a negative OFFSET; keep 0 therefore acts like keep 1, and the new
            // session is still stored.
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
    }

    public async Task<long?> FindSessionAsync(byte[] tokenHash, long now, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var select = Command(connection, "SELECT player_id FROM sessions WHERE token_hash = @hash AND expires_at > @now;");
        select.Parameters.AddWithValue("hash", tokenHash);
        select.Parameters.AddWithValue("now", now);
        // No row gives null, so an unknown token and an expired one look the same to the caller. A
        // session with expires_at 1000 is found at 999 and no longer at 1000.
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) is long id ? id : null;
    }

    public async Task<bool> HasPlayerAsync(long playerId, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var select = Command(connection, "SELECT 1 FROM players WHERE id = @player;");
        select.Parameters.AddWithValue("player", playerId);
        // The query selects a constant, so any non-null result means that a row matched.
        return await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) is not null;
    }

    public async Task<bool> SetNameAsync(long playerId, string name, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var update = Command(connection, "UPDATE players SET name = @name WHERE id = @player;");
        update.Parameters.AddWithValue("name", name);
        update.Parameters.AddWithValue("player", playerId);
        // The id is the primary key, so the count is 0 or 1. PostgreSQL counts matched rows, not
        // changed ones, so setting the name a player already has also returns true.
        return await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// A player id that does not exist passes the first select without a row and then fails on the
    /// foreign key of scores, so it ends in an exception rather than an outcome.
    /// </summary>
    public async Task<SubmitOutcome> SubmitAsync(int board, long playerId, int score, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        int? old = null;
        // The lock goes on the player's row because a member without a score has no scores row to
        // lock. The left join still returns a row for that member, with a null score.
        await using (var select = Command(connection, """
            SELECT s.score FROM players AS p LEFT JOIN scores AS s ON s.board_id = @board AND s.player_id = p.id
            WHERE p.id = @player FOR UPDATE OF p;
            """, transaction))
        {
            select.Parameters.AddWithValue("board", board);
            select.Parameters.AddWithValue("player", playerId);
            // Only a real integer sets old. A null score leaves it null, which marks a first entry
            // on this board.
            if (await select.ExecuteScalarAsync(cancel).ConfigureAwait(false) is int value) old = value;
        }
        // A tie counts as no improvement, so the member keeps the earlier place in the order of
        // reaching that score. With a best of 500, submitting 500 or 400 returns false and 500.
        // Nothing has been written yet; the rollback just frees the player's row.
        if (old is int best && best >= score)
        {
            await transaction.RollbackAsync(cancel).ConfigureAwait(false);
            return new SubmitOutcome(false, best);
        }
        // Each improvement takes a new sequence number, so a member who rises to 700 ranks behind
        // those already at 700. A rolled back transaction leaves a gap in the sequence, which does
        // no harm because reached is only compared, never counted.
        await using (var upsert = Command(connection, """
            INSERT INTO scores (board_id, player_id, score, reached) VALUES (@board, @player, @score, nextval('score_order'))
            ON CONFLICT (board_id, player_id) DO UPDATE SET score = excluded.score, reached = excluded.reached;
            """, transaction))
        {
            upsert.Parameters.AddWithValue("board", board);
            upsert.Parameters.AddWithValue("player", playerId);
            upsert.Parameters.AddWithValue("score", score);
            await upsert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // The first change to a slot creates its row and later ones add to n. GetStandingAsync
        // needs n at level 0 to be the number of members with exactly that score, and at level 1
        // the number within one range of ScoreBuckets.Width scores. That is why these writes must
        // stay in the same transaction as the score.
        await using (var count = Command(connection, """
            INSERT INTO score_counts (board_id, level, slot, n) VALUES (@board, @level, @slot, @change)
            ON CONFLICT (board_id, level, slot) DO UPDATE SET n = score_counts.n + excluded.n;
            """, transaction))
        {
            count.Parameters.AddWithValue("board", board);
            var level = count.Parameters.Add("level", NpgsqlDbType.Integer);
            var slot = count.Parameters.Add("slot", NpgsqlDbType.Integer);
            var change = count.Parameters.Add("change", NpgsqlDbType.Bigint);
            // One command is reused, with only its three typed parameters changing. Each upsert
            // keeps its count row locked until the commit, so the rows must be applied in the
            // order they are given; reordering them could make two players' submissions block each
            // other.
            foreach (var row in ScoreBuckets.Changes(old, score))
            {
                level.Value = row.Level;
                slot.Value = row.Slot;
                change.Value = (long)row.Change;
                await count.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return new SubmitOutcome(true, score);
    }

    public async Task<MemberStanding?> GetStandingAsync(int board, long playerId, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        // Rank is one plus everyone ahead, counted in three parts that do not overlap. With a
        // width of 100 and a best of 250, level 1 slots above 2 cover scores from 300 up, level 0
        // slots 251 to 299 cover the rest of the member's own range, and the last part counts
        // earlier members at exactly 250. If these give 4, 3 and 1, the rank is 9. A single
        // statement reads one snapshot, so a submission in between cannot mix old and new counts.
        await using var select = Command(connection, """
            SELECT me.score, 1
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = @board AND level = 1 AND slot > me.score / @width)
                + (SELECT coalesce(sum(n), 0) FROM score_counts WHERE board_id = @board AND level = 0 AND slot > me.score AND slot < (me.score / @width + 1) * @width)
                + (SELECT count(*) FROM scores WHERE board_id = @board AND score = me.score AND reached < me.reached)
            FROM scores AS me WHERE me.board_id = @board AND me.player_id = @player;
            """);
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("player", playerId);
        select.Parameters.AddWithValue("width", ScoreBuckets.Width);
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false)) return null;
        // PostgreSQL sums bigint values as numeric, so the rank arrives as a decimal and is
        // converted. The query returns the score first, while the record takes the rank first.
        return new MemberStanding(Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture), reader.GetInt32(0));
    }

    /// <summary>The first <paramref name="after"/> ranks skipped from the top: every score is at or below the highest.</summary>
    public Task<IReadOnlyList<RankedEntry>> GetPageAsync(int board, int count, long after, CancellationToken cancel = default) =>
        GetPageFromAsync(board, int.MaxValue, after, count, after + 1, cancel);

    /// <summary>
    /// Lists entries from a given score downwards. The caller must pass a firstRank that fits score
    /// and skip, as it is not checked: if 40 members are above 500, then score 500 with skip 2
    /// passes over ranks 41 and 42, and firstRank must be 43. The server still walks through the
    /// skipped rows, so a start close to the wanted entry keeps the read cheap.
    /// </summary>
    public async Task<IReadOnlyList<RankedEntry>> GetPageFromAsync(int board, int score, long skip, int count, long firstRank, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var select = Command(connection, """
            SELECT s.score, s.player_id, p.name FROM scores AS s JOIN players AS p ON p.id = s.player_id
            WHERE s.board_id = @board AND s.score <= @score ORDER BY s.score DESC, s.reached ASC LIMIT @count OFFSET @skip;
            """);
        select.Parameters.AddWithValue("board", board);
        select.Parameters.AddWithValue("score", score);
        select.Parameters.AddWithValue("count", count);
        select.Parameters.AddWithValue("skip", skip);
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var entries = new List<RankedEntry>(count);
        long rank = firstRank;
        // Ranks are not read from the database but numbered in row order, which is right only
        // while the query sorts by score and then by reached, as GetStandingAsync ranks.
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            entries.Add(new RankedEntry(rank++, reader.GetInt32(0), reader.GetInt64(1), reader.GetString(2)));
        return entries;
    }

    /// <summary>
    /// Both ends of the slot range are included, and a range with fromSlot above toSlot gives an
    /// empty list. Slots that members have left can remain as rows with n at 0; these are filtered
    /// out, so a slot missing from the result means no members.
    /// </summary>
    public async Task<IReadOnlyList<(int Slot, long Members)>> GetCountsAsync(int board, int level, int fromSlot, int toSlot, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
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
    }

    /// <summary>
    /// Closes the pool, so this must be the last call on the store.
    /// </summary>
    public ValueTask DisposeAsync() => source.DisposeAsync();

    /// <summary>
    /// The order of the four steps matters: older tokens are ended and counted while their rows
    /// still exist, then pruned, and the new token goes in last so that neither step can touch it.
    /// </summary>
    public async Task AddRunTokenAsync(byte[] tokenHash, long playerId, int seed, long issuedAt, long expiredBefore, int keep, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        int ended;
        // Any non-null spent_by makes the token spent, so ClaimRunTokenAsync refuses it from now
        // on. A token with a claim is left alone because its run is being checked. One issued
        // before expiredBefore is not counted as abandoned; the prune below deletes it.
        await using (var abandon = Command(connection, """
            UPDATE run_tokens SET spent_by = ''::bytea, answer_status = 0, answer = NULL
            WHERE player_id = @player AND spent_by IS NULL AND claimed_at IS NULL AND issued_at >= @expired;
            """, transaction))
        {
            abandon.Parameters.AddWithValue("player", playerId);
            abandon.Parameters.AddWithValue("expired", expiredBefore);
            ended = await abandon.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Writes nothing when no token was ended. Otherwise the number is added to the stored one,
        // so 2 ended runs on top of 5 give 7. The total is kept in its own table and therefore
        // survives the pruning of the token rows.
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
        // Spent tokens take places too, and a pruned one loses its kept answer. With keep 3 and
        // four tokens young enough, the newest two stay, two go, and the new one makes three.
        await using (var prune = Command(connection, """
            DELETE FROM run_tokens WHERE player_id = @player AND (issued_at < @expired OR token_hash IN (
                SELECT token_hash FROM run_tokens WHERE player_id = @player ORDER BY issued_at DESC OFFSET @keep));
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
    }

    /// <summary>
    /// Filters by neither age nor state, so old and spent tokens are returned as well, and the
    /// caller has to judge issued_at and spent_by.
    /// </summary>
    public async Task<RunTokenRow?> FindRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var select = Command(connection, "SELECT player_id, seed, issued_at, spent_by, answer_status, answer FROM run_tokens WHERE token_hash = @hash;");
        select.Parameters.AddWithValue("hash", tokenHash);
        await using var reader = await select.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false)) return null;
        // Null in spent_by means unspent, while an abandoned run has an empty array there, with
        // status 0 and no answer. Callers must therefore tell null from empty.
        return new RunTokenRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2),
            reader.IsDBNull(3) ? null : (byte[])reader.GetValue(3), reader.GetInt32(4), reader.IsDBNull(5) ? null : reader.GetString(5));
    }

    /// <summary>
    /// Test and mark are one UPDATE, so two checks cannot both win: the second waits for the row,
    /// tests the condition again on the new values and changes nothing. A hold set at 1000 stands
    /// while staleBefore is 1000 or less and is taken over from 1001. Keep staleBefore at or below
    /// now, or a hold just made would already count as lapsed.
    /// </summary>
    public async Task<bool> ClaimRunTokenAsync(byte[] tokenHash, long now, long staleBefore, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var update = Command(connection,
            "UPDATE run_tokens SET claimed_at = @now WHERE token_hash = @hash AND spent_by IS NULL AND (claimed_at IS NULL OR claimed_at < @stale);");
        update.Parameters.AddWithValue("now", now);
        update.Parameters.AddWithValue("hash", tokenHash);
        update.Parameters.AddWithValue("stale", staleBefore);
        // False also covers a hash that no token has; FindRunTokenAsync tells the cases apart.
        return await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// The first answer stays: on a token already spent the condition matches no row, and the call
    /// returns normally without telling the caller. Clearing claimed_at in the same statement ends
    /// the hold together with the spending.
    /// </summary>
    public async Task SpendRunTokenAsync(byte[] tokenHash, byte[] replayHash, int status, string answer, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var update = Command(connection,
            "UPDATE run_tokens SET spent_by = @replay, answer_status = @status, answer = @answer, claimed_at = NULL WHERE token_hash = @hash AND spent_by IS NULL;");
        update.Parameters.AddWithValue("replay", replayHash);
        update.Parameters.AddWithValue("status", status);
        update.Parameters.AddWithValue("answer", answer);
        update.Parameters.AddWithValue("hash", tokenHash);
        await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<long> GetAbandonedRunsAsync(long playerId, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        // The inner select is wrapped so that the statement returns one row even for a player
        // without an entry, with coalesce turning the missing count into 0.
        await using var select = Command(connection, "SELECT coalesce((SELECT count FROM abandoned_runs WHERE player_id = @player), 0);");
        select.Parameters.AddWithValue("player", playerId);
        return Convert.ToInt64(await select.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Lets a retry claim the token at once instead of waiting for the hold to go stale. Once
    /// released, the token can again be ended as abandoned by the player's next AddRunTokenAsync. A
    /// spent token is left as it is.
    /// </summary>
    public async Task ReleaseRunTokenAsync(byte[] tokenHash, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var update = Command(connection, "UPDATE run_tokens SET claimed_at = NULL WHERE token_hash = @hash AND spent_by IS NULL;");
        update.Parameters.AddWithValue("hash", tokenHash);
        await update.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
