using System.Globalization;

namespace DuskRunner.Game.Replay.Assessment;

/// <summary>
/// What a leaderboard knows of a player beside the replay, judged for a run that claims to be a person's: the profile
/// rule (<see cref="ProfileAssessment.HoldReason"/>) and the run tokens left unused per submitted run. Pure: the
/// caller supplies the figures from its store.
/// </summary>
public static class HistoryAssessment
{
    /// <summary>The reasons to hold the run (empty: none).</summary>
    /// <param name="ownedItemCost">What the run's starting profile owns, in gold.</param>
    /// <param name="earnedGold">The gold the player's verified runs that went on a board have earned (this run's not included).</param>
    /// <param name="abandonedRuns">The player's run tokens that ended unused.</param>
    /// <param name="submittedRuns">The player's verified runs that went on a board (this run not included).</param>
    public static IReadOnlyList<string> HoldReasons(long ownedItemCost, long earnedGold, long abandonedRuns, long submittedRuns)
    {
        var reasons = new List<string>(2);
        if (ProfileAssessment.HoldReason(ownedItemCost, earnedGold) is { } profile) reasons.Add(profile);
        if (AbandonedReason(abandonedRuns, submittedRuns) is { } abandoned) reasons.Add(abandoned);
        return reasons;
    }

    /// <summary>The reason to hold a run for the tokens its player left unused, or null.</summary>
    public static string? AbandonedReason(long abandonedRuns, long submittedRuns)
    {
        if (abandonedRuns < AssessmentThresholds.AbandonedRunsToJudge) return null;
        double perRun = abandonedRuns / (double)(Math.Max(0, submittedRuns) + 1);
        if (perRun <= AssessmentThresholds.AbandonedRunsPerSubmittedRun) return null;
        return string.Format(CultureInfo.InvariantCulture,
            "{0} run tokens left unused against {1} runs submitted ({2:F1} per run; players leave at most {3:F0})",
            abandonedRuns, submittedRuns + 1, perRun, AssessmentThresholds.AbandonedRunsPerSubmittedRun);
    }
}
