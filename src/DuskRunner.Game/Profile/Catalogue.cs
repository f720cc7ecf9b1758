using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The ability and character catalogues of one game: template objects outside any scene, each carrying one
/// shared <see cref="Ability"/> or <see cref="Character"/> record that every list of the game refers to.
/// Built once per game from the embedded data files.
/// </summary>
public sealed class Catalogue
{
    /// <summary>Identifier of the chocolate ability (outside the behaviour table).</summary>
    public const int ChocolateAbilityId = 100;

    /// <summary>Identifier of the star ability (outside the behaviour table).</summary>
    public const int StarAbilityId = 101;

    private readonly List<GameObject> abilityTemplates = new();
    private readonly List<GameObject> characterTemplates = new();
    private readonly List<Ability> abilities = new();
    private readonly List<Ability> defaultAbilities = new();
    private readonly List<Ability> nonDefaultAbilities = new();
    private readonly List<Character> characters = new();

    private Catalogue()
    {
    }

    /// <summary>The catalogue of <paramref name="context"/>, built on first use.</summary>
    public static Catalogue For(GameContext context)
    {
        var existing = context.Services.Get<Catalogue>();
        if (existing is not null) return existing;
        var made = new Catalogue();
        context.Services.Set(made);
        return made;
    }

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

    /// <summary>The character a new player runs with.</summary>
    public Character? DefaultCharacter => characters.Count > 0 ? characters[0] : null;

    public Ability? ChocolateAbility => AbilityById(ChocolateAbilityId);
    public Ability? StarAbility => AbilityById(StarAbilityId);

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
