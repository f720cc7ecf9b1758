/*
 * Runs the leaderboard service on a real database and checks two kinds of time: when each listed
 * best was reached, and when each recent run was made. The tests open their services with a
 * ManualClock and move it by hand, so expected times are exact offsets from Start. Submitting a
 * score and recording a run are separate calls, and a test that wants recent runs makes both, the
 * submission or hold first. The last test closes its service, lets DowngradeAsync undo schema
 * version 6 in the same database, then opens a second service on it.
 */
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Leaderboard.Tests.Support;
using Npgsql;

namespace DuskRunner.Leaderboard.Tests.Stores;

/// <summary>When each best was reached and each player's recent runs, in every real store, and a database made before either was kept.</summary>
public sealed class ReachedAndRecentRunTests
{
    private const string Board = LeaderboardOptions.DefaultBoard;
    private const string Other = "duskrunner-other";
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The time belongs to the best score, not to the latest submission: a lower run leaves it
    /// alone, a ban and unban bring it back unchanged, and an approval stamps the new best with the
    /// moment of approval.
    /// </summary>
    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_best_keeps_the_time_it_was_reached_through_lower_runs_a_ban_and_an_approval(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(Start);
        await using var service = await db.ServiceAsync(clock: clock);
        long ada = await service.NewPlayerAsync(), bob = await service.NewPlayerAsync();
        await service.SubmitAsync(ada, 500);
        clock.Now = Start.AddHours(1);
        await service.SubmitAsync(ada, 400);
        await service.SubmitAsync(bob, 300);
        // Holding leaves the list alone: bob still shows his 300, reached at one hour, while the
        // 900 waits for approval.
        var held = await service.HoldScoreAsync(bob, Board, bob, 900, "too even", null);
        Assert.Equal([(ada, Start), (bob, Start.AddHours(1))], (await service.PageAsync()).Select(e => (e.PlayerId, e.ReachedAt)));

        clock.Now = Start.AddDays(2);
        Assert.True((await service.BanAsync(ada)).Ok);
        Assert.True((await service.UnbanAsync(ada)).Ok);
        Assert.True((await service.ApproveAsync(held.Value!.HeldRun!.Value)).Ok);
        // The 900 was held at one hour but carries two days, the time of its approval. Ada's 500
        // still shows Start, although she was banned and restored at two days.
        Assert.Equal([(bob, 900, Start.AddDays(2)), (ada, 500, Start)], (await service.PageAsync()).Select(e => (e.PlayerId, e.Score, e.ReachedAt)));
        var deep = await service.GetPageAsync(Board, 1, 1);
        Assert.Equal(Start, Assert.Single(deep.Value!).ReachedAt);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Recent_runs_keep_the_newest_per_board_and_a_held_run_shows_only_once_approved(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(Start);
        await using var service = await db.ServiceAsync(new LeaderboardOptions { Boards = [Board, Other] }, clock);
        long ada = await service.NewPlayerAsync(), bob = await service.NewPlayerAsync();
        // Five more runs than are kept, so the oldest ones must drop out.
        int total = LeaderboardService.RecentRunsKept + 5;
        for (int i = 1; i <= total; i++)
        {
            clock.Now = Start.AddMinutes(i);
            var stored = await service.SubmitScoreAsync(ada, Board, ada, i * 10);
            await service.RecordRunAsync(ada, Board, i * 10, stored.Value!);
        }
        // The clock has not moved since the loop ended, so this run's time is Start plus total
        // minutes, which the check on Other relies on.
        await service.RecordRunAsync(ada, Other, 7, (await service.SubmitScoreAsync(ada, Other, ada, 7)).Value!);
        clock.Now = Start.AddHours(2);
        var held = await service.HoldScoreAsync(ada, Board, ada, 5000, "too even", null);
        await service.RecordRunAsync(ada, Board, 5000, held.Value!);

        var shown = (await service.GetRecentRunsAsync(Board, ada)).Value!;
        // The held run uses one of the kept places without being shown, which leaves
        // RecentRunsKept - 1. As total is five above the limit, the range starts at i = 7 (score
        // 70) and ends at total; Reverse puts the newest first.
        Assert.Equal(Enumerable.Range(total - LeaderboardService.RecentRunsKept + 2, LeaderboardService.RecentRunsKept - 1).Reverse()
            .Select(i => new RecentRun(i * 10, Start.AddMinutes(i), false)), shown);
        // Asks the store directly, where the board is a number (1 for the first in Boards) and
        // held runs can be included; this proves the held run is stored and merely left out above.
        var all = await service.Store.GetRecentRunsAsync(1, ada, 100, includeHeld: true);
        Assert.Equal(LeaderboardService.RecentRunsKept, all.Count);
        Assert.Equal(new RecentRun(5000, Start.AddHours(2), true), all[0]);
        Assert.Equal([new RecentRun(7, Start.AddMinutes(total), false)], (await service.GetRecentRunsAsync(Other, ada)).Value!);
        Assert.Empty((await service.GetRecentRunsAsync(Board, bob)).Value!);
        Assert.Equal(3, (await service.GetRecentRunsAsync(Board, ada, 3)).Value!.Count);

        Assert.True((await service.ApproveAsync(held.Value!.HeldRun!.Value)).Ok);
        Assert.Equal(new RecentRun(5000, Start.AddHours(2), false), (await service.GetRecentRunsAsync(Board, ada)).Value![0]);

        // Removal clears the player's runs on the named board only, so the single run on Other
        // must remain.
        Assert.True((await service.RemoveAsync(ada, Board)).Ok);
        Assert.Empty((await service.GetRecentRunsAsync(Board, ada)).Value!);
        Assert.Single((await service.GetRecentRunsAsync(Other, ada)).Value!);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_database_of_the_previous_schema_keeps_its_entries_and_notes_times_from_then_on(string kind)
    {
        await using var db = TestStore.Create(kind);
        var clock = new ManualClock(Start);
        long ada, bob, cy;
        // The inner scope closes this service before the schema changes beneath it; the ids are
        // declared outside so the reopened service can be checked against them.
        await using (var first = await db.ServiceAsync(clock: clock))
        {
            ada = await first.NewPlayerAsync();
            bob = await first.NewPlayerAsync();
            cy = await first.NewPlayerAsync();
            await first.SubmitAsync(ada, 700);
            await first.SubmitAsync(bob, 700);
            await first.SubmitAsync(cy, 900);
            // The ban moves cy's score out of the list, so the upgrade is tested on hidden_scores
            // as well as on scores.
            Assert.True((await first.BanAsync(cy)).Ok);
        }
        await DowngradeAsync(db);

        clock.Now = Start.AddDays(1);
        await using var again = await db.ServiceAsync(clock: clock);
        Assert.Equal([(ada, 700, (DateTimeOffset?)null), (bob, 700, null)], (await BoardChecks.ConsistentListAsync(again)).Select(e => (e.PlayerId, e.Score, e.ReachedAt)));
        Assert.True((await again.UnbanAsync(cy)).Ok);
        Assert.Equal([(cy, (DateTimeOffset?)null), (ada, null), (bob, null)], (await again.PageAsync()).Select(e => (e.PlayerId, e.ReachedAt)));

        // 800 beats bob's 700, so he alone gains a time, one day after Start; the untouched
        // entries of cy and ada stay null.
        await again.SubmitAsync(bob, 800);
        await again.RecordRunAsync(bob, Board, 800, new SubmitOutcome(true, 800));
        Assert.Equal([(cy, null), (bob, Start.AddDays(1)), (ada, (DateTimeOffset?)null)], (await again.PageAsync()).Select(e => (e.PlayerId, e.ReachedAt)));
        Assert.Equal([new RecentRun(800, Start.AddDays(1), false)], (await again.GetRecentRunsAsync(Board, bob)).Value!);
    }

    /// <summary>Takes the database back to the schema it had before the times and the recent runs were kept.</summary>
    private static async Task DowngradeAsync(TestStore db)
    {
        // The version row is deleted along with what that version added, so the next opening has
        // to apply it again. Both engines run this same text, so it must stay valid in each.
        const string sql = """
            DROP TABLE recent_runs; ALTER TABLE scores DROP COLUMN reached_at; ALTER TABLE hidden_scores DROP COLUMN reached_at;
            DELETE FROM schema_version WHERE version = 6;
            """;
        await using var store = db.Open();
        // The opened store tells which engine is in use and, for SQLite, where the file is.
        if (store is SqliteLeaderboardStore sqlite)
        {
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + sqlite.FilePath);
            connection.Open();
            using var downgrade = connection.CreateCommand();
            downgrade.CommandText = sql;
            downgrade.ExecuteNonQuery();
            connection.Close();
            // Closing only returns the connection to the pool; clearing the pools releases the
            // file, so the next service starts with connections that see the changed schema.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            return;
        }
        await using var pg = new NpgsqlConnection(db.PostgresConnection);
        await pg.OpenAsync();
        await using var command = new NpgsqlCommand(sql, pg);
        await command.ExecuteNonQueryAsync();
    }
}
