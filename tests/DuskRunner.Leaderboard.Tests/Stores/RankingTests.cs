/*
 * Checks ranks, standings and pages against orders worked out in the tests themselves: higher
 * scores first, and equal scores by who reached them first. Small boards pin down the basic rules,
 * seeded random boards compare with a full sort, and FillTiesAsync builds the large ties that the
 * later tests take apart, reopen and page through. Two tests undo a schema step between two
 * services to see the next one restore it. A last one lets two services write at the same time.
 */
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Stores;

/// <summary>The ranking rules, on every real store.</summary>
public sealed class RankingTests
{
    public static TheoryData<string> Stores => StoreKinds.All();

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Higher_scores_rank_first_and_equal_scores_by_who_reached_them_first(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        long a = await service.NewPlayerAsync(), b = await service.NewPlayerAsync(), c = await service.NewPlayerAsync();
        // Submission order matters: b reaches 300 before c does, so b must stand ahead of c.
        await service.SubmitAsync(b, 300);
        await service.SubmitAsync(a, 500);
        await service.SubmitAsync(c, 300);

        var page = await service.PageAsync();
        // Equal scores do not share a rank; the tie at 300 takes places 2 and 3.
        Assert.Equal([(1L, a, 500), (2L, b, 300), (3L, c, 300)], page.Select(e => (e.Rank, e.PlayerId, e.Score)));
        Assert.Equal(new MemberStanding(2, 300), await service.StandingAsync(b));
        Assert.Equal(new MemberStanding(3, 300), await service.StandingAsync(c));
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_lower_or_equal_submission_changes_nothing_and_a_higher_one_moves_the_member(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        long a = await service.NewPlayerAsync(), b = await service.NewPlayerAsync();
        await service.SubmitAsync(a, 400);
        await service.SubmitAsync(b, 400);

        var lower = await service.SubmitScoreAsync(a, LeaderboardOptions.DefaultBoard, a, 100);
        var equal = await service.SubmitScoreAsync(a, LeaderboardOptions.DefaultBoard, a, 400);
        // The outcome carries the best that still stands, 400, and not the score just sent.
        Assert.Equal(new SubmitOutcome(false, 400), lower.Value);
        Assert.Equal(new SubmitOutcome(false, 400), equal.Value);
        // Sending 400 again must not renew the time a reached it, or a would fall behind b.
        Assert.Equal(new MemberStanding(1, 400), await service.StandingAsync(a));

        // b reaching a higher score later passes a; a equalling it afterwards stays behind.
        await service.SubmitAsync(b, 2000);
        await service.SubmitAsync(a, 2000);
        Assert.Equal(new MemberStanding(1, 2000), await service.StandingAsync(b));
        Assert.Equal(new MemberStanding(2, 2000), await service.StandingAsync(a));
        Assert.Equal(2, (await service.PageAsync()).Count);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Every_rank_matches_the_full_order_across_score_blocks(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        var random = new Random(11);
        var players = new List<long>();
        for (int i = 0; i < 120; i++) players.Add(await service.NewPlayerAsync());
        // Scores on both sides of block edges, many ties, improvements that cross blocks and ones that stay inside.
        int[] pool = [0, 1, 1023, 1024, 1025, 2047, 2048, 5000, 5000, 99_999, 100_000, 3070, 3071, 3072];
        // A model of the board kept by the test: each player's best and a running number for when
        // it was reached.
        var best = new Dictionary<long, (int Score, int Order)>();
        int order = 0;
        for (int round = 0; round < 400; round++)
        {
            long p = players[random.Next(players.Count)];
            // One round in three draws from the pool, whose values lie around multiples of 1024
            // such as 1023, 1024 and 1025; 5000 is in it twice and so comes up twice as often as
            // the others.
            int score = random.Next(3) == 0 ? pool[random.Next(pool.Length)] : random.Next(0, 6000);
            await service.SubmitAsync(p, score);
            // The order number advances only on a real improvement. A player who scores 1024 twice
            // keeps the earlier number, and so the better place in the tie.
            if (!best.TryGetValue(p, out var old) || score > old.Score) best[p] = (score, order++);
        }
        // Players the random draw never picked are not in the model, and must be missing from the
        // board too.
        var expected = best.OrderByDescending(kv => kv.Value.Score).ThenBy(kv => kv.Value.Order).Select(kv => kv.Key).ToList();

        var page = new List<RankedEntry>();
        // Reads 100 entries at a time; with at most 120 players the walk takes one or two pages
        // and also tests the seam between them.
        for (long after = 0; after < expected.Count; after += 100) page.AddRange(await service.PageAsync(100, after));
        Assert.Equal(expected, page.Select(e => e.PlayerId));
        Assert.Equal(Enumerable.Range(1, expected.Count).Select(r => (long)r), page.Select(e => e.Rank));
        for (int i = 0; i < expected.Count; i++)
            Assert.Equal(new MemberStanding(i + 1, best[expected[i]].Score), await service.StandingAsync(expected[i]));
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Deep_pages_found_through_the_counts_match_the_full_order(string kind)
    {
        await using var db = TestStore.Create(kind);
        // Two services on one database differ only in where deep paging begins: out of reach for
        // the first, from place 1 for the second. The first one's pages serve as the reference for
        // the other.
        await using var plain = await db.ServiceAsync(new LeaderboardOptions { DeepPageFrom = int.MaxValue });
        await using var deep = await db.ServiceAsync(new LeaderboardOptions { DeepPageFrom = 1 });
        var random = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            long p = await plain.NewPlayerAsync();
            // A third of the scores are 0, 1024, 2048 or 3072, which makes ties that page starts
            // can fall into.
            await plain.SubmitAsync(p, random.Next(3) == 0 ? 1024 * random.Next(4) : random.Next(0, 4500));
        }
        var all = await plain.PageAsync(100);
        Assert.Equal(60, all.Count);
        // Offsets near the end matter as well: after 55 a page of 10 holds five entries, after 59
        // one, and after 60 or 75 none, just as Skip and Take give.
        foreach (int after in new[] { 1, 2, 7, 13, 29, 45, 55, 59, 60, 75 })
            foreach (int count in new[] { 1, 4, 10 })
                Assert.Equal(all.Skip(after).Take(count), await deep.PageAsync(count, after));
    }

    /// <summary>
    /// Many members at a few scores, their bests reached on both sides of the edges of the reach-order runs the tie
    /// counts group by (256, 65,536 and 16,777,216 places), then moved, removed, banned, unbanned and approved.
    /// </summary>
    private static async Task<List<long>> FillTiesAsync(TestStore db, LeaderboardService service)
    {
        var players = new List<long>();
        for (int i = 0; i < 48; i++) players.Add(await service.NewPlayerAsync());
        // The jumps only go up and land just before or after an edge: 250 and 258 around 256,
        // 65,530 and 65,540 around 65,536, 16,777,210 and 16,777,222 around 16,777,216. The last
        // one lies in a much later run.
        long[] jumps = [0, 250, 258, 65_530, 65_540, 16_777_210, 16_777_222, 16_777_216L * 3 + 100];
        int next = 0;
        foreach (long jump in jumps)
        {
            await db.SkipReachOrderToAsync(jump);
            for (int k = 0; k < 6; k++, next++)
            {
                // Eight jumps of six submissions make 48, one for each player. Ten get 50, twelve
                // get 300 and the other 26 get 100.
                long p = players[next % players.Count];
                await service.SubmitAsync(p, next % 5 == 0 ? 50 : next % 3 == 0 ? 300 : 100);
            }
        }
        // Members of the 50s tie move up into the later ties at 100.
        for (int i = 0; i < players.Count; i += 5) await service.SubmitAsync(players[i], 100);
        return players;
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Ranks_and_deep_pages_among_many_equal_scores_stay_exact_across_the_reach_order(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        var players = await FillTiesAsync(db, service);
        var list = await BoardChecks.ConsistentListAsync(service);
        Assert.Equal(players.Count, list.Count);

        // Leaving a tie, and coming back into the middle of one, with the place it was reached at.
        long gone = list[list.Count / 2].PlayerId, banned = list[list.Count / 3].PlayerId;
        Assert.True((await service.RemoveAsync(gone)).Ok);
        Assert.True((await service.BanAsync(banned)).Ok);
        var without = await BoardChecks.ConsistentListAsync(service);
        // The two must vanish without changing the order of the others, so the expected list is
        // the old one filtered.
        Assert.Equal(list.Where(e => e.PlayerId != gone && e.PlayerId != banned).Select(e => e.PlayerId), without.Select(e => e.PlayerId));
        Assert.True((await service.UnbanAsync(banned)).Ok);
        // The unbanned player returns to the old place in the middle of the tie; being treated as
        // a new arrival would put the entry at its end.
        Assert.Equal(list.Where(e => e.PlayerId != gone).Select(e => e.PlayerId), (await BoardChecks.ConsistentListAsync(service)).Select(e => e.PlayerId));

        // A held run approved far along the order joins the end of its tie.
        await db.SkipReachOrderToAsync(16_777_216L * 5);
        long late = list[^1].PlayerId;
        var held = await service.HoldScoreAsync(late, LeaderboardOptions.DefaultBoard, late, 100, "check", null);
        Assert.True((await service.ApproveAsync(held.Value!.HeldRun!.Value)).Ok);
        var after = await BoardChecks.ConsistentListAsync(service);
        Assert.Equal(late, after.Last(e => e.Score == 100).PlayerId);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_database_from_before_the_tie_counts_gets_them_built_from_its_scores(string kind)
    {
        await using var db = TestStore.Create(kind);
        List<RankedEntry> before;
        // The first service is disposed before the schema is changed below, and the list is copied
        // so that it can be compared later.
        await using (var first = await db.ServiceAsync())
        {
            await FillTiesAsync(db, first);
            before = [.. await BoardChecks.ConsistentListAsync(first)];
        }
        // The table and its version row go together, so that the service opened next finds neither
        // the counts nor a record of having made them.
        const string downgrade = "DROP TABLE tie_counts; DELETE FROM schema_version WHERE version = 9;";
        await db.ExecuteAsync(downgrade, downgrade);

        await using var again = await db.ServiceAsync();
        Assert.Equal(before, await BoardChecks.ConsistentListAsync(again));
        // The rebuilt counts must also take new changes: the last player, at 100, rises to 300 and
        // has to stand behind those who reached 300 earlier.
        await again.SubmitAsync(before[^1].PlayerId, 300);
        Assert.Equal(before[^1].PlayerId, (await BoardChecks.ConsistentListAsync(again)).Last(e => e.Score == 300).PlayerId);
    }

    /// <summary>
    /// Runs without SQLite, which has no stored functions for the statement below to drop.
    /// </summary>
    [Theory, PostgresData]
    public async Task A_database_from_before_the_one_pass_page_walk_gets_it_and_pages_through_the_ties(string kind)
    {
        await using var db = TestStore.Create(kind);
        List<RankedEntry> before;
        await using (var first = await db.ServiceAsync())
        {
            await FillTiesAsync(db, first);
            before = [.. await BoardChecks.ConsistentListAsync(first)];
        }
        // Removes only the function and its version row. The scores and tie counts stay, so a
        // difference in the list afterwards would come from how pages are read.
        const string downgrade = "DROP FUNCTION leaderboard_page_start; DELETE FROM schema_version WHERE version = 10;";
        await db.ExecuteAsync(downgrade, downgrade);

        await using var again = await db.ServiceAsync();
        Assert.Equal(before, await BoardChecks.ConsistentListAsync(again));
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_player_without_a_score_stands_unranked_an_unknown_one_is_not_found_and_pages_past_the_end_are_empty(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        long a = await service.NewPlayerAsync(), b = await service.NewPlayerAsync();
        await service.SubmitAsync(a, 10);

        // A player who exists but has no score gets a successful answer with rank 0 and score 0;
        // only an unknown id is an error.
        Assert.Equal(new MemberStanding(0, 0), await service.StandingAsync(b));
        // The board holds one entry, so a page starting after place 1 is already past the end and
        // comes back empty.
        Assert.Empty(await service.PageAsync(10, 1));
        Assert.Equal(LeaderboardError.NotFound, (await service.GetStandingAsync(LeaderboardOptions.DefaultBoard, 999_999)).Error);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Concurrent_submissions_from_two_store_objects_keep_one_consistent_order(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var first = await db.ServiceAsync();
        await using var second = await db.ServiceAsync();
        var players = new List<long>();
        for (int i = 0; i < 16; i++) players.Add(await first.NewPlayerAsync());

        // Each player has one task, so a player's own scores arrive in order, while different
        // players race each other through the two services.
        var writers = players.Select((p, i) => Task.Run(async () =>
        {
            var service = i % 2 == 0 ? first : second;
            // The highest value is 25 * 97 + 15 * 13 = 2620, below 4000, so the remainder never
            // wraps and each submission of a player beats the one before.
            for (int s = 1; s <= 25; s++) await service.SubmitAsync(p, (s * 97 + i * 13) % 4000);
        }));
        await Task.WhenAll(writers);

        var page = await first.PageAsync();
        Assert.Equal(players.Count, page.Count);
        // Pairs each entry with the next one; Zip stops at the shorter sequence, so the last entry
        // needs no partner.
        Assert.True(page.Zip(page.Skip(1)).All(pair => pair.First.Score >= pair.Second.Score));
        foreach (var entry in page)
        {
            // The page came from the first service and the standing comes from the second, so the
            // two must agree about the same database.
            Assert.Equal(new MemberStanding(entry.Rank, entry.Score), await second.StandingAsync(entry.PlayerId));
            int i = players.IndexOf(entry.PlayerId);
            // Recomputes the best from the player's index: 2425 for index 0, and 13 more for each
            // index after it.
            Assert.Equal(Enumerable.Range(1, 25).Max(s => (s * 97 + i * 13) % 4000), entry.Score);
        }
    }
}
