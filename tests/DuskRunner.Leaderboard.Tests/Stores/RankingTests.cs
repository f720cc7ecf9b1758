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
        await service.SubmitAsync(b, 300);
        await service.SubmitAsync(a, 500);
        await service.SubmitAsync(c, 300);

        var page = await service.PageAsync();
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
        Assert.Equal(new SubmitOutcome(false, 400), lower.Value);
        Assert.Equal(new SubmitOutcome(false, 400), equal.Value);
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
        var best = new Dictionary<long, (int Score, int Order)>();
        int order = 0;
        for (int round = 0; round < 400; round++)
        {
            long p = players[random.Next(players.Count)];
            int score = random.Next(3) == 0 ? pool[random.Next(pool.Length)] : random.Next(0, 6000);
            await service.SubmitAsync(p, score);
            if (!best.TryGetValue(p, out var old) || score > old.Score) best[p] = (score, order++);
        }
        var expected = best.OrderByDescending(kv => kv.Value.Score).ThenBy(kv => kv.Value.Order).Select(kv => kv.Key).ToList();

        var page = new List<RankedEntry>();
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
        await using var plain = await db.ServiceAsync(new LeaderboardOptions { DeepPageFrom = int.MaxValue });
        await using var deep = await db.ServiceAsync(new LeaderboardOptions { DeepPageFrom = 1 });
        var random = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            long p = await plain.NewPlayerAsync();
            await plain.SubmitAsync(p, random.Next(3) == 0 ? 1024 * random.Next(4) : random.Next(0, 4500));
        }
        var all = await plain.PageAsync(100);
        Assert.Equal(60, all.Count);
        foreach (int after in new[] { 1, 2, 7, 13, 29, 45, 55, 59, 60, 75 })
            foreach (int count in new[] { 1, 4, 10 })
                Assert.Equal(all.Skip(after).Take(count), await deep.PageAsync(count, after));
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_player_without_a_score_stands_unranked_an_unknown_one_is_not_found_and_pages_past_the_end_are_empty(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        long a = await service.NewPlayerAsync(), b = await service.NewPlayerAsync();
        await service.SubmitAsync(a, 10);

        Assert.Equal(new MemberStanding(0, 0), await service.StandingAsync(b));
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

        var writers = players.Select((p, i) => Task.Run(async () =>
        {
            var service = i % 2 == 0 ? first : second;
            for (int s = 1; s <= 25; s++) await service.SubmitAsync(p, (s * 97 + i * 13) % 4000);
        }));
        await Task.WhenAll(writers);

        var page = await first.PageAsync();
        Assert.Equal(players.Count, page.Count);
        Assert.True(page.Zip(page.Skip(1)).All(pair => pair.First.Score >= pair.Second.Score));
        foreach (var entry in page)
        {
            Assert.Equal(new MemberStanding(entry.Rank, entry.Score), await second.StandingAsync(entry.PlayerId));
            int i = players.IndexOf(entry.PlayerId);
            Assert.Equal(Enumerable.Range(1, 25).Max(s => (s * 97 + i * 13) % 4000), entry.Score);
        }
    }
}
