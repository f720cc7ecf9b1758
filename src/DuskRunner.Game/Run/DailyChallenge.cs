using System.Globalization;

namespace DuskRunner.Game.Run;

/// <summary>
/// One day's run as the leaderboard gave it: its UTC date, the seed of its world, the board it ranks on, and the
/// token of the ranked attempt (null for practice: the day's attempt is spent, or the run was never ranked).
/// <paramref name="BoardRanks"/> is false where the board ranks no daily attempt at all.
/// </summary>
public sealed record DailyChallenge(DateOnly Date, int Seed, string Board, string? Token, bool BoardRanks = true)
{
    public bool Ranked => Token is not null;

    /// <summary>The date as "YYYY-MM-DD".</summary>
    public string DateText => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Reads "YYYY-MM-DD"; null for anything else.</summary>
    public static DateOnly? ParseDate(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;
}
