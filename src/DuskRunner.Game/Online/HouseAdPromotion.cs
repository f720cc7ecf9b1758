using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Online;

/// <summary>
/// What a house advertisement promotes: a character or an ability of the game's own shops that the player has not
/// bought yet, with its picture, names, description and price. When everything is bought, something owned is shown.
/// </summary>
public sealed record HouseAdPromotion(bool IsCharacter, Sprite? Picture, string NameEN, string NameTR, string DescriptionEN, string DescriptionTR, int Price, bool Owned)
{
    private static readonly HouseAdPromotion Nothing = new(false, null, "Dusk Runner", "Dusk Runner", "", "", 0, true);

    /// <summary>Draws an unbought character or ability of <paramref name="profile"/> with <paramref name="random"/>.</summary>
    public static HouseAdPromotion Pick(UIControllerTitle? profile, GameRandom random)
    {
        if (profile is null) return Nothing;
        var characters = new List<Character>();
        foreach (var c in profile.AllCharacters)
            if (c.price > 0 && !profile.CharactersUnlockedID.Contains(c.CharacterID)) characters.Add(c);
        var abilities = new List<Ability>();
        foreach (var a in profile.AllNonDefaultAbilities)
            if (!profile.UnlockedAbilitiesID.Contains(a.AbilityID)) abilities.Add(a);

        bool owned = characters.Count + abilities.Count == 0;
        if (owned)
        {
            characters.AddRange(profile.AllCharacters);
            abilities.AddRange(profile.AllNonDefaultAbilities);
            if (characters.Count + abilities.Count == 0) return Nothing;
        }
        int i = random.Range(0, characters.Count + abilities.Count);
        if (i < characters.Count)
        {
            var c = characters[i];
            return new HouseAdPromotion(true, c.Image, c.name, c.NameTR, c.DescriptionEN, c.DescriptionTR, c.price, owned);
        }
        var a2 = abilities[i - characters.Count];
        return new HouseAdPromotion(false, a2.AbilityImage, a2.AbilityNameEN, a2.AbilityNameTR, a2.AbilityDescriptionEN, a2.AbilityDescriptionTR, a2.price, owned);
    }
}
