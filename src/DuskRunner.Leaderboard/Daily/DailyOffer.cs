namespace DuskRunner.Leaderboard.Daily;

/// <summary>
/// The daily run a board offers a player: the UTC date, the day's seed, the day's board, and the ranked attempt's
/// run token (null: the attempt is not offered, and the run is practice). <paramref name="Ranks"/> is false while
/// the board ranks no daily attempt at all.
/// </summary>
public sealed record DailyOffer(DateOnly Date, int Seed, string Board, string? Token, bool Ranks);
