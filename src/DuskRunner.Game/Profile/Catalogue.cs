/*
 * Turns two embedded JSON texts into the abilities and characters of a game and answers lookups on
 * them by identifier. For returns the instance registered in the context's services, or has Parse
 * build one and registers it. Parse works in a fixed order: abilities, then the split into default
 * and other abilities, then characters, because the later steps look up ability records made by
 * the first. Malformed or inconsistent data ends in an InvalidDataException, so a partly filled
 * catalogue is not returned. After Parse this class adds nothing more to its lists.
 */
using System.Numerics;
using System.Text.Json;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The ability and character catalogues of one game: template objects outside any scene, each carrying one
/// shared <see cref="Ability"/> or <see cref="Character"/> record that every list of the game refers to.
/// Built once per game from the embedded data files.
/// </summary>
public sealed class Catalogue
{
    /// <summary>Identifier of the chocolate ability (outside the behaviour table).</summary>
    public const int ChocolateAbilityId = AbilityIds.Chocolate;

    /// <summary>Identifier of the star ability (outside the behaviour table).</summary>
    public const int StarAbilityId = AbilityIds.Star;

    /// <summary>
    /// Runs parallel to abilities: AddAbility appends to both, so index i in each belongs to the
    /// same ability. characterTemplates and characters pair up the same way.
    /// </summary>
    private readonly List<GameObject> abilityTemplates = new();
    private readonly List<GameObject> characterTemplates = new();
    private readonly List<Ability> abilities = new();
    /// <summary>
    /// Together with nonDefaultAbilities this splits abilities in two without overlap. This half
    /// keeps the order of the id list in characters.json, the other half the order of
    /// abilities.json.
    /// </summary>
    private readonly List<Ability> defaultAbilities = new();
    private readonly List<Ability> nonDefaultAbilities = new();
    private readonly List<Character> characters = new();

    /// <summary>
    /// Manifest resource names are matched exactly, including case, so moving or renaming a data
    /// file means changing its constant too.
    /// </summary>
    public const string AbilitiesResource = "DuskRunner.Game.Content.Data.abilities.json";
    public const string CharactersResource = "DuskRunner.Game.Content.Data.characters.json";

    /// <summary>
    /// Private, so that instances come from Parse, which fills and checks the lists.
    /// </summary>
    private Catalogue()
    {
    }

    /// <summary>The catalogue of <paramref name="context"/>, built from the embedded data files on first use.</summary>
    public static Catalogue For(GameContext context)
    {
        var existing = context.Services.Get<Catalogue>();
        if (existing is not null) return existing;
        // Registration follows a successful Parse; if reading or parsing throws, nothing is stored
        // and the next call tries again.
        var made = Parse(ReadResource(AbilitiesResource), ReadResource(CharactersResource));
        context.Services.Set(made);
        return made;
    }

    /// <summary>Builds a catalogue from the texts of abilities.json and characters.json.</summary>
    /// <exception cref="InvalidDataException">The data is malformed or inconsistent (duplicate or unknown identifiers).</exception>
    public static Catalogue Parse(string abilitiesJson, string charactersJson)
    {
        CatalogueAbilityTable abilityTable;
        CatalogueCharacterTable characterTable;
        try
        {
            abilityTable = CatalogueJsonReader.ReadAbilities(abilitiesJson)
                ?? throw new InvalidDataException("abilities.json is empty");
            characterTable = CatalogueJsonReader.ReadCharacters(charactersJson)
                ?? throw new InvalidDataException("characters.json is empty");
        }
        catch (JsonException e)
        {
            // Callers get one exception type for bad syntax and bad content alike; the JSON error
            // stays available as the inner exception.
            throw new InvalidDataException("catalogue data is not valid JSON: " + e.Message, e);
        }

        var catalogue = new Catalogue();
        foreach (var entry in abilityTable.abilities) catalogue.AddAbility(entry);

        foreach (int id in characterTable.defaultAbilities)
        {
            // The record is looked up, not created, so defaultAbilities holds the same instance as
            // abilities. With abilities 1, 2 and 3, a default list of 3, 1 leaves 2 for the shop,
            // while 3, 3 or 4 throws.
            var ability = catalogue.AbilityById(id) ?? throw new InvalidDataException($"default ability {id} is not in abilities.json");
            if (catalogue.defaultAbilities.Contains(ability)) throw new InvalidDataException($"default ability {id} is listed twice");
            catalogue.defaultAbilities.Add(ability);
        }
        foreach (var ability in catalogue.abilities)
            if (!catalogue.defaultAbilities.Contains(ability)) catalogue.nonDefaultAbilities.Add(ability);

        foreach (var entry in characterTable.characters) catalogue.AddCharacter(entry);
        // DefaultCharacter reads index 0 without a check and relies on this one.
        if (catalogue.characters.Count == 0) throw new InvalidDataException("characters.json lists no character");
        return catalogue;
    }

    private void AddAbility(CatalogueAbilityEntry entry)
    {
        // Looks only at entries added so far, so the second of two equal ids is the one that
        // throws, before a template is made for it.
        if (AbilityById(entry.AbilityID) is not null) throw new InvalidDataException($"ability id {entry.AbilityID} is used twice");
        var template = GameObject.CreatePrefab("Ability " + entry.AbilityID + " " + entry.AbilityNameEN);
        var ability = template.AddComponent<Ability>();
        ability.AbilityID = entry.AbilityID;
        ability.AbilityNameEN = entry.AbilityNameEN;
        ability.AbilityDescriptionEN = entry.AbilityDescriptionEN;
        ability.AbilityNameTR = entry.AbilityNameTR;
        ability.AbilityDescriptionTR = entry.AbilityDescriptionTR;
        ability.isActiveAbility = entry.isActiveAbility;
        ability.cooldown = entry.cooldown;
        ability.AbilityTier = entry.AbilityTier;
        ability.price = entry.price;
        ability.AbilityImage = GameArt.Shared.AbilityIcon(entry.AbilityID);
        abilityTemplates.Add(template);
        abilities.Add(ability);
    }

    private void AddCharacter(CatalogueCharacterEntry entry)
    {
        if (CharacterById(entry.CharacterID) is not null) throw new InvalidDataException($"character id {entry.CharacterID} is used twice");
        // Searches all abilities, not just the default ones, so a character may own an ability
        // that is otherwise sold in the shop.
        var own = AbilityById(entry.DefaultAbility)
            ?? throw new InvalidDataException($"character {entry.CharacterID} has ability {entry.DefaultAbility}, which is not in abilities.json");
        // The lengths are tested first, which keeps the index reads in range: a size of [1] fails
        // on length, [1, 0] on its height. The offset may be zero or negative.
        if (entry.colliderSize.Length != 2 || entry.colliderOffset.Length != 2 || entry.colliderSize[0] <= 0 || entry.colliderSize[1] <= 0)
            throw new InvalidDataException($"character {entry.CharacterID} needs a positive colliderSize [w, h] and a colliderOffset [x, y]");

        var art = GameArt.Shared.Character(entry.CharacterID);
        var template = GameObject.CreatePrefab("Character " + entry.CharacterID + " " + entry.name);
        var box = template.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(entry.colliderSize[0], entry.colliderSize[1]);
        box.Offset = new Vector2(entry.colliderOffset[0], entry.colliderOffset[1]);
        var character = template.AddComponent<Character>();
        character.CharacterID = entry.CharacterID;
        character.name = entry.name;
        // An empty NameTR falls back to name; the descriptions are copied as they are, even when
        // empty.
        character.NameTR = entry.NameTR.Length > 0 ? entry.NameTR : entry.name;
        character.DescriptionEN = entry.DescriptionEN;
        character.DescriptionTR = entry.DescriptionTR;
        character.price = entry.price;
        character.DefaultAbility = own;
        character.Image = art.Portrait;
        character.Animations.AddRange(RunnerAnimation.Clips(art));
        characterTemplates.Add(template);
        characters.Add(character);
    }

    /// <summary>
    /// GetManifestResourceStream returns null for an unknown name, which is turned into an
    /// exception naming the resource. The text is decoded as UTF-8 unless a byte order mark says
    /// otherwise.
    /// </summary>
    internal static string ReadResource(string name)
    {
        using var stream = typeof(Catalogue).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidDataException($"the game is built without its data file {name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// A read-only view of the live list, not a copy; the template objects themselves can still be
    /// changed by whoever holds them.
    /// </summary>
    public IReadOnlyList<GameObject> AbilityTemplates => abilityTemplates;
    public IReadOnlyList<GameObject> CharacterTemplates => characterTemplates;

    /// <summary>Every ability record in catalogue order.</summary>
    public IReadOnlyList<Ability> Abilities => abilities;

    /// <summary>Abilities offered at tier-ups without being bought.</summary>
    public IReadOnlyList<Ability> DefaultAbilities => defaultAbilities;

    /// <summary>Abilities sold in the shop.</summary>
    public IReadOnlyList<Ability> NonDefaultAbilities => nonDefaultAbilities;

    /// <summary>Every character record in catalogue order.</summary>
    public IReadOnlyList<Character> Characters => characters;

    /// <summary>The character a new player runs with: the first of the catalogue.</summary>
    public Character DefaultCharacter => characters[0];

    /// <summary>
    /// Null when abilities.json has no entry with this id; Parse does not require one.
    /// </summary>
    public Ability? ChocolateAbility => AbilityById(ChocolateAbilityId);
    public Ability? StarAbility => AbilityById(StarAbilityId);

    /// <summary>
    /// Linear search in catalogue order, null when the id is unknown. AddAbility keeps ids unique,
    /// so the first match is the only one.
    /// </summary>
    public Ability? AbilityById(int id)
    {
        for (int i = 0; i < abilities.Count; i++)
            if (abilities[i].AbilityID == id) return abilities[i];
        return null;
    }

    public Character? CharacterById(int id)
    {
        for (int i = 0; i < characters.Count; i++)
            if (characters[i].CharacterID == id) return characters[i];
        return null;
    }
}
