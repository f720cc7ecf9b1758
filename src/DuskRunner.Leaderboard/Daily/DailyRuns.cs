using DuskRunner.Leaderboard.Runs;

namespace DuskRunner.Leaderboard.Daily;

/// <summary>
/// The daily run of a leaderboard: which day it is by the board's clock, and that day's seed under the board's
/// secret. Each player's first ask of a day gets the day's one ranked attempt (a run token for the day's board);
/// every later ask that day is practice, with no token.
/// </summary>
public sealed class DailyRuns(DailySeeds seeds, TimeProvider? clock = null)
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    /// <summary>Today's daily run of the board <paramref name="key"/>, as practice (no ranked attempt).</summary>
    public DailyOffer Offer(string key)
    {
        var date = DailySeeds.Today(clock.GetUtcNow());
        return new DailyOffer(date, seeds.SeedFor(date), DailySeeds.BoardKey(key, date), null, Ranks: false);
    }

    /// <summary>
    /// Today's daily run of the board <paramref name="key"/> (one of <paramref name="service"/>'s settings' boards)
    /// for <paramref name="player"/>: with the day's ranked token the first time the player asks that day, as
    /// practice after that.
    /// </summary>
    public async Task<DailyOffer> OfferAsync(string key, long player, RunTokens tokens, CancellationToken cancel = default)
    {
        var practice = Offer(key);
        var token = await tokens.IssueDailyAsync(player, practice.Board, practice.Seed, cancel).ConfigureAwait(false);
        return practice with { Token = token?.Token, Ranks = true };
    }

    /// <summary>Whether <paramref name="key"/> is a board that has daily runs: a players' board of the settings.</summary>
    public static bool HasDailyRuns(LeaderboardService service, string key) =>
        service.Options.Boards.Contains(key) && !key.EndsWith(LeaderboardOptions.BotBoardSuffix, StringComparison.Ordinal)
        && !DailySeeds.TryParseBoard(key, out _, out _);
}
