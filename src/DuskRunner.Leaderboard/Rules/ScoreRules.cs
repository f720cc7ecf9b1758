namespace DuskRunner.Leaderboard.Rules;

/// <summary>A score is a whole number of metres from 0 to the configured ceiling; anything else is refused.</summary>
public static class ScoreRules
{
    /// <summary>Null when <paramref name="score"/> may be kept, otherwise why not.</summary>
    public static string? Problem(long score, int maxScore)
    {
        if (score < 0) return "the score must not be negative";
        if (score > maxScore) return $"the score must not be above {maxScore}";
        return null;
    }
}
