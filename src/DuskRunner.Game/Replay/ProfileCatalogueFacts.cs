using System.Text.Json;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Replay;

/// <summary>
/// What a starting profile is checked against, read once from the game's own catalogue data: every ability id, the
/// abilities the shop sells (the others are offered at tier-ups without being bought) and every character, with prices.
/// </summary>
internal sealed class ProfileCatalogueFacts
{
    private static readonly Lazy<ProfileCatalogueFacts> shipped = new(Load);

    private ProfileCatalogueFacts(HashSet<int> abilities, Dictionary<int, int> shopAbilities, Dictionary<int, int> characters, int defaultCharacter)
    {
        Abilities = abilities;
        ShopAbilities = shopAbilities;
        Characters = characters;
        DefaultCharacter = defaultCharacter;
    }

    public static ProfileCatalogueFacts Shipped => shipped.Value;

    public HashSet<int> Abilities { get; }

    /// <summary>Price of each ability the shop sells, by id.</summary>
    public Dictionary<int, int> ShopAbilities { get; }

    /// <summary>Price of each character, by id.</summary>
    public Dictionary<int, int> Characters { get; }

    /// <summary>The character every player owns from the start (the catalogue's first).</summary>
    public int DefaultCharacter { get; }

    private static ProfileCatalogueFacts Load()
    {
        var abilityTable = CatalogueJsonReader.ReadAbilities(Catalogue.ReadResource(Catalogue.AbilitiesResource))
            ?? throw new InvalidDataException("abilities.json is empty");
        var characterTable = CatalogueJsonReader.ReadCharacters(Catalogue.ReadResource(Catalogue.CharactersResource))
            ?? throw new InvalidDataException("characters.json is empty");
        var abilities = new HashSet<int>();
        var shop = new Dictionary<int, int>();
        foreach (var a in abilityTable.abilities)
        {
            abilities.Add(a.AbilityID);
            if (!characterTable.defaultAbilities.Contains(a.AbilityID)) shop[a.AbilityID] = a.price;
        }
        var characters = new Dictionary<int, int>();
        foreach (var c in characterTable.characters) characters[c.CharacterID] = c.price;
        if (characterTable.characters.Count == 0) throw new InvalidDataException("characters.json lists no character");
        return new ProfileCatalogueFacts(abilities, shop, characters, characterTable.characters[0].CharacterID);
    }
}
