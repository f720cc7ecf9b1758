namespace DuskRunner.Game.Online;

/// <summary>
/// Answer to a daily-run request: the UTC date ("YYYY-MM-DD") and seed of the day's run, the board it ranks on, and
/// the token of the player's one ranked attempt ("" once the day's attempt has been given out), or the error text.
/// <paramref name="Ranks"/> is false for a board that ranks no daily attempt at all (a local one).
/// </summary>
public sealed record DailyResponse(bool Success, string Date, int Seed, string Board, string Token, string ErrorText, bool Ranks = true);
