namespace DuskRunner.Game.Replay;

/// <summary>
/// Whether a replay's starting profile is one the game can reach: only the catalogue's ids, each at most once,
/// bought abilities the shop sells, abilities in use among the bought ones, owned characters among the catalogue's
/// (the first one every player owns), the selected character owned, gold and high score within what the profile
/// holds (0 to the largest 32-bit number; the game counts a negative or non-finite value as 0).
/// </summary>
public static class RunProfileRules
{
    /// <summary>Why the game cannot have started a run from <paramref name="profile"/>, or null when it can.</summary>
    public static string? Problem(RunProfile profile)
    {
        var facts = ProfileCatalogueFacts.Shipped;
        if (profile.Gold < 0) return $"the profile holds {profile.Gold} gold; a profile holds 0 or more";
        if (!float.IsFinite(profile.HighScore) || profile.HighScore < 0) return "the profile's high score is not a distance";
        if (profile.Language is not (Profile.UIControllerTitle.English or Profile.UIControllerTitle.Turkish))
            return "the profile's language is not one the game has";

        var seen = new HashSet<int>();
        foreach (int id in profile.UnlockedAbilities)
        {
            if (!facts.Abilities.Contains(id)) return $"the profile owns ability {id}, which the game does not have";
            if (!facts.ShopAbilities.ContainsKey(id)) return $"the profile owns ability {id}, which the shop does not sell";
            if (!seen.Add(id)) return $"the profile owns ability {id} twice";
        }
        var inUse = new HashSet<int>();
        foreach (int id in profile.AbilitiesOnUse)
        {
            if (!facts.Abilities.Contains(id)) return $"the profile has ability {id} in use, which the game does not have";
            if (!inUse.Add(id)) return $"the profile has ability {id} in use twice";
            if (!seen.Contains(id)) return $"the profile has ability {id} in use without owning it";
        }

        var owned = new HashSet<int>();
        foreach (int id in profile.UnlockedCharacters)
        {
            if (!facts.Characters.ContainsKey(id)) return $"the profile owns character {id}, which the game does not have";
            if (!owned.Add(id)) return $"the profile owns character {id} twice";
        }
        if (!facts.Characters.ContainsKey(profile.SelectedCharacter)) return $"the selected character {profile.SelectedCharacter} is not one the game has";
        if (profile.SelectedCharacter != facts.DefaultCharacter && !owned.Contains(profile.SelectedCharacter))
            return $"the selected character {profile.SelectedCharacter} is not owned";
        return null;
    }

    /// <summary>
    /// What the profile's bought abilities and characters cost in the shops, in gold (ids the game does not sell
    /// count nothing; an id listed twice counts once).
    /// </summary>
    public static long OwnedItemsCost(RunProfile profile)
    {
        var facts = ProfileCatalogueFacts.Shipped;
        long total = 0;
        var counted = new HashSet<int>();
        foreach (int id in profile.UnlockedAbilities)
            if (counted.Add(id) && facts.ShopAbilities.TryGetValue(id, out int price)) total += price;
        counted.Clear();
        foreach (int id in profile.UnlockedCharacters)
            if (counted.Add(id) && facts.Characters.TryGetValue(id, out int price)) total += price;
        return total;
    }
}
