namespace DuskRunner.Leaderboard.Daily;

/// <summary>
/// The daily run of a leaderboard: which day it is by the board's clock, and that day's seed under the board's
/// secret. Daily attempts are not ranked yet: every offer is practice, with no run token, until the day's board
/// takes verified runs.
/// </summary>
public sealed class DailyRuns(DailySeeds seeds, TimeProvider? clock = null)
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    /// <summary>Today's daily run of the board <paramref name="key"/>.</summary>
    public DailyOffer Offer(string key)
    {
        var date = DailySeeds.Today(clock.GetUtcNow());
        return new DailyOffer(date, seeds.SeedFor(date), DailySeeds.BoardKey(key, date), null, Ranks: false);
    }
}
