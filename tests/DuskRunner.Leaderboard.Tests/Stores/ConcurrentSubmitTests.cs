/*
 * Races 32 writers through two service objects on one database to show that simultaneous
 * submissions lose nothing. The scores are drawn and shuffled up front from a fixed seed, then the
 * writers claim them through a shared counter and put reported improvements in a concurrent bag.
 * Once the last writer has ended, the list is read and compared with both the submitted scores and
 * that bag.
 */
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Stores;

/// <summary>Many writers at once on the same players: no accepted score is lost and the counts stay equal to the rows.</summary>
public sealed class ConcurrentSubmitTests
{
    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Concurrent_submissions_of_the_same_players_keep_every_best_and_every_rank(string kind)
    {
        const int playerCount = 20, scoresEach = 64, writers = 32;
        await using var db = TestStore.Create(kind);
        await using var first = await db.ServiceAsync();
        await using var second = await db.ServiceAsync();
        var players = new List<long>();
        for (int i = 0; i < playerCount; i++) players.Add(await first.NewPlayerAsync());

        // Every player's scores in a shuffled order, spread over blocks of the counts, then handed out to the writers.
        var random = new Random(18);
        var work = new List<(long Player, int Score)>();
        // One draw in three falls in 1020 to 1029, on both sides of 1024, and the others in 0 to
        // 2999, since the upper bound of Next is exclusive.
        foreach (long p in players)
            for (int s = 0; s < scoresEach; s++) work.Add((p, random.Next(3) == 0 ? random.Next(1020, 1030) : random.Next(0, 3000)));
        var shuffled = work.OrderBy(_ => random.Next()).ToArray();
        // Starts at -1 because Interlocked.Increment returns the new value: the first claim gets
        // index 0, and no index goes to two writers.
        int next = -1;
        var accepted = new System.Collections.Concurrent.ConcurrentBag<(long Player, int Score)>();
        await Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            var service = w % 2 == 0 ? first : second;
            for (int i = Interlocked.Increment(ref next); i < shuffled.Length; i = Interlocked.Increment(ref next))
            {
                var (p, score) = shuffled[i];
                var result = await service.SubmitScoreAsync(p, LeaderboardOptions.DefaultBoard, p, score);
                Assert.True(result.Ok, result.Detail);
                if (result.Value!.Improved) accepted.Add((p, score));
            }
        })));

        var page = await BoardChecks.ConsistentListAsync(second);
        Assert.Equal(playerCount, page.Count);
        foreach (var entry in page)
        {
            Assert.Equal(work.Where(w => w.Player == entry.PlayerId).Max(w => w.Score), entry.Score);
            // Max throws on an empty sequence, so a player whose improvements were never reported
            // fails here as well.
            Assert.Equal(accepted.Where(a => a.Player == entry.PlayerId).Max(a => a.Score), entry.Score);
        }
    }
}
