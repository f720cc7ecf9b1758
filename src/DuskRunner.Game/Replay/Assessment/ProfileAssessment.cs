using System.Globalization;
using DuskRunner.Game.Profile;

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

    /// <summary>
    /// What the items a profile owns cost in the shops: its unlocked abilities beyond the free starting ones and its
    /// unlocked characters, each counted once; unknown ids cost nothing here (they are refused as invalid elsewhere).
    /// </summary>
    public static long OwnedItemCost(RunProfile profile, Catalogue catalogue)
    {
        long cost = 0;
        var seen = new HashSet<int>();
        foreach (int id in profile.UnlockedAbilities)
        {
            if (!seen.Add(id) || catalogue.AbilityById(id) is not { } ability || catalogue.DefaultAbilities.Contains(ability)) continue;
            cost += Math.Max(0, ability.price);
        }
        seen.Clear();
        foreach (int id in profile.UnlockedCharacters)
            if (seen.Add(id) && catalogue.CharacterById(id) is { } character) cost += Math.Max(0, character.price);
        return cost;
    }

    /// <summary>The run is held by the profile rule.</summary>
    public static bool Holds(long ownedItemCost, long earnedGold) => HoldReason(ownedItemCost, earnedGold) is not null;
}
