using System.Globalization;

namespace DuskRunner.Game.Replay.Assessment;

/// <summary>
/// The profile rule: a run whose profile owns items that cost far more than the gold the player's verified runs
/// have earned is held for an operator (a forged "everything unlocked" start). Pure: the caller supplies both sums.
/// </summary>
public static class ProfileAssessment
{
    /// <summary>The reason to hold the run, or null when the profile fits the gold earned.</summary>
    /// <param name="ownedItemCost">What the profile's owned abilities and characters cost in the shops, in gold.</param>
    /// <param name="earnedGold">The gold the player's verified runs have earned so far (this run's not included).</param>
    public static string? HoldReason(long ownedItemCost, long earnedGold)
    {
        if (ownedItemCost < 0 || earnedGold < 0) return "the profile's costs or the gold earned are negative";
        double allowed = Math.Max(0, earnedGold) * AssessmentThresholds.OwnedCostOverEarnedGold + AssessmentThresholds.ProfileGoldAllowance;
        if (ownedItemCost <= allowed) return null;
        return string.Format(CultureInfo.InvariantCulture,
            "the profile owns items worth {0} gold, but the player's verified runs earned {1} gold (at most {2:F0} is taken)",
            ownedItemCost, earnedGold, allowed);
    }

    /// <summary>The run is held by the profile rule.</summary>
    public static bool Holds(long ownedItemCost, long earnedGold) => HoldReason(ownedItemCost, earnedGold) is not null;
}
