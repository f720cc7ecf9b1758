/*
 * Fills the SQLite or PostgreSQL store through one batch of SQL run in a single transaction, then
 * refreshes the query planner's statistics. Both methods follow the same order: players first,
 * scores selected from them, and count rows grouped from those scores, so each step reads what an
 * earlier one wrote. The score formula uses only the player id and Spread, so a given member count
 * yields the same distribution in both databases. The board row and the tables must exist
 * beforehand.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace DuskRunner.Bench.Leaderboard;

/// <summary>
/// Fills an empty, migrated leaderboard store with <c>members</c> players that each have one score, in bulk SQL
/// inside the database (a million submissions one by one would take minutes). Scores are skewed towards the low
/// end as real runs are: score = floor(20000·u²) for a spread u in [0, 1), so score 0 alone has ~7,000 members at
/// a million; the reach order is the player id. The counts beside the scores (per score and along the reach order) are
/// built from the scores.
/// </summary>
public static class LeaderboardSeed
{
    /// <summary>
    /// Modulus that scatters ids over 0 to 1,000,002; dividing the remainder by it gives u below 1,
    /// so scores stay within 0 to 19,999. For id 1 the remainder is 48,271, u is about 0.04827 and
    /// the score is floor(46.6) = 46.
    /// </summary>
    public const int Spread = 1_000_003;

    /// <summary>
    /// Needs members of at least 1, because the recursive series emits row 1 before it tests the
    /// limit.
    /// </summary>
    public static void Sqlite(string file, int board, int members)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file }.ToString());
        connection.Open();
        // One transaction keeps scores and their counts together: a failing statement leaves none
        // of the batch behind.
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // Counts use integer division and shifts to choose a slot. A score of 46 falls in slot 46
        // at level 0 and slot 1 (46 / 32) at level 2; a reached value of 70,000 falls in tie slots
        // 273, 1 and 0.
        command.CommandText = """
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $members)
            INSERT INTO players (id, device_hash, name, created_at) SELECT i, randomblob(32), 'P' || i, 0 FROM n;
            INSERT INTO scores (board_id, player_id, score, reached)
                SELECT $board, id, CAST(20000.0 * ((id * 48271) % $spread) * ((id * 48271) % $spread) / ($spread * 1.0 * $spread) AS INTEGER), id
                FROM players;
            UPDATE boards SET next_order = $members WHERE id = $board;
            INSERT INTO score_counts (board_id, level, slot, n) SELECT $board, 0, score, count(*) FROM scores WHERE board_id = $board GROUP BY score;
            INSERT INTO score_counts (board_id, level, slot, n) SELECT $board, 1, score / $width, count(*) FROM scores WHERE board_id = $board GROUP BY score / $width;
            INSERT INTO score_counts (board_id, level, slot, n) SELECT $board, 2, score / 32, count(*) FROM scores WHERE board_id = $board GROUP BY score / 32;
            INSERT INTO tie_counts (board_id, score, level, slot, n)
                SELECT $board, score, 0, reached >> 8, count(*) FROM scores WHERE board_id = $board GROUP BY score, reached >> 8
                UNION ALL SELECT $board, score, 1, reached >> 16, count(*) FROM scores WHERE board_id = $board GROUP BY score, reached >> 16
                UNION ALL SELECT $board, score, 2, reached >> 24, count(*) FROM scores WHERE board_id = $board GROUP BY score, reached >> 24;
            """;
        command.Parameters.AddWithValue("$members", members);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$spread", Spread);
        command.Parameters.AddWithValue("$width", DuskRunner.Leaderboard.Stores.ScoreBuckets.Width);
        command.CommandTimeout = 600;
        command.ExecuteNonQuery();
        transaction.Commit();
        // Runs after the commit, so the statistics describe the filled tables.
        using var analyze = connection.CreateCommand();
        analyze.CommandText = "ANALYZE;";
        analyze.ExecuteNonQuery();
    }

    /// <summary>
    /// Ids are written explicitly, which does not advance the identity sequence, so setval moves it
    /// to members and the next generated id is members + 1. The same is done for score_order.
    /// Members must be at least 1, since setval rejects 0 on a sequence with the default minimum.
    /// </summary>
    public static void Postgres(string connectionString, int board, int members)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using (var command = new NpgsqlCommand("""
            INSERT INTO players (id, device_hash, name, created_at) OVERRIDING SYSTEM VALUE
                SELECT i, sha256(int8send(i)), 'P' || i, 0 FROM generate_series(1, @members::bigint) AS i;
            SELECT setval(pg_get_serial_sequence('players', 'id'), @members::bigint);
            INSERT INTO scores (board_id, player_id, score, reached)
                SELECT @board, id, floor(20000.0 * ((id * 48271) % @spread) * ((id * 48271) % @spread) / (@spread::float8 * @spread))::int, id
                FROM players;
            SELECT setval('score_order', @members::bigint);
            INSERT INTO score_counts (board_id, level, slot, n) SELECT @board, 0, score, count(*) FROM scores WHERE board_id = @board GROUP BY score;
            INSERT INTO score_counts (board_id, level, slot, n) SELECT @board, 1, score / @width, count(*) FROM scores WHERE board_id = @board GROUP BY score / @width;
            INSERT INTO score_counts (board_id, level, slot, n) SELECT @board, 2, score / 32, count(*) FROM scores WHERE board_id = @board GROUP BY score / 32;
            INSERT INTO tie_counts (board_id, score, level, slot, n)
                SELECT @board, score, 0, reached >> 8, count(*) FROM scores WHERE board_id = @board GROUP BY score, reached >> 8
                UNION ALL SELECT @board, score, 1, reached >> 16, count(*) FROM scores WHERE board_id = @board GROUP BY score, reached >> 16
                UNION ALL SELECT @board, score, 2, reached >> 24, count(*) FROM scores WHERE board_id = @board GROUP BY score, reached >> 24;
            """, connection, transaction))
        {
            // Bound as 64-bit to match the bigint casts in the batch.
            command.Parameters.AddWithValue("members", (long)members);
            command.Parameters.AddWithValue("board", board);
            command.Parameters.AddWithValue("spread", (long)Spread);
            command.Parameters.AddWithValue("width", DuskRunner.Leaderboard.Stores.ScoreBuckets.Width);
            command.CommandTimeout = 600;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
        // PostgreSQL refuses VACUUM inside a transaction block, so this has to follow the commit.
        using var analyze = new NpgsqlCommand("VACUUM ANALYZE;", connection);
        analyze.CommandTimeout = 600;
        analyze.ExecuteNonQuery();
    }
}
