using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Leaderboard.Tests.Support;

/// <summary>Checks that a board's list, every member's standing, the pages found through the counts and the counts beside the scores agree.</summary>
public static class BoardChecks
{
    /// <summary>The whole list of the board, after checking it against the standings and the counts.</summary>
    /// <param name="boardId">The board's id in the store (boards are numbered from 1 in the order of the settings).</param>
    public static async Task<IReadOnlyList<RankedEntry>> ConsistentListAsync(LeaderboardService service, string board = LeaderboardOptions.DefaultBoard, int boardId = 1)
    {
        var list = new List<RankedEntry>();
        while (true)
        {
            var page = await service.GetPageAsync(board, 100, list.Count);
            Assert.True(page.Ok, page.Detail);
            list.AddRange(page.Value!);
            if (page.Value!.Count < 100) break;
        }
        Assert.Equal(Enumerable.Range(1, list.Count).Select(r => (long)r), list.Select(e => e.Rank));
        Assert.True(list.Zip(list.Skip(1)).All(pair => pair.First.Score >= pair.Second.Score));
        foreach (var entry in list)
        {
            var standing = await service.GetStandingAsync(board, entry.PlayerId);
            Assert.Equal(new MemberStanding(entry.Rank, entry.Score), standing.Value);
        }
        // The same list found through the counts, from every place down (the tie counts lead it to each entry).
        for (int after = 0; after <= list.Count; after++)
            Assert.Equal(list.Skip(after).Take(3), await service.Store.GetDeepPageAsync(boardId, 3, after));
        var perScore = await service.Store.GetCountsAsync(boardId, 0, 0, int.MaxValue);
        Assert.Equal(list.GroupBy(e => e.Score).OrderByDescending(g => g.Key).Select(g => (g.Key, (long)g.Count())), perScore);
        var perBlock = await service.Store.GetCountsAsync(boardId, 1, 0, int.MaxValue);
        Assert.Equal(list.GroupBy(e => ScoreBuckets.Block(e.Score)).OrderByDescending(g => g.Key).Select(g => (g.Key, (long)g.Count())), perBlock);
        var perRun = await service.Store.GetCountsAsync(boardId, 2, 0, int.MaxValue);
        Assert.Equal(list.GroupBy(e => ScoreBuckets.Run(e.Score)).OrderByDescending(g => g.Key).Select(g => (g.Key, (long)g.Count())), perRun);
        return list;
    }
}
