using DuskRunner.Rules.Names;

namespace DuskRunner.Leaderboard.Rules;

/// <summary>The player-name rule the game applies too (<see cref="PlayerNames"/>), in the leaderboard's result type.</summary>
public static class PlayerNameRules
{
    public const int MaxLength = PlayerNames.MaxLength;
    public const string Replacement = PlayerNames.Replacement;

    /// <summary>The name to store, or the reason the name is refused.</summary>
    public static LeaderboardResult<string> Clean(string? raw) =>
        PlayerNames.Problem(raw, out string kept) is { } problem
            ? LeaderboardResult<string>.Fail(LeaderboardError.BadInput, problem)
            : LeaderboardResult<string>.Success(kept);

    /// <summary>True when the whole name is a forbidden name; see <see cref="PlayerNames.IsForbidden"/>.</summary>
    public static bool IsForbidden(string name) => PlayerNames.IsForbidden(name);
}
