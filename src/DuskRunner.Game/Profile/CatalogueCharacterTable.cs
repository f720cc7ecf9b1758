namespace DuskRunner.Game.Profile;

/// <summary>The contents of characters.json: the characters and the abilities every player is offered for free.</summary>
public sealed class CatalogueCharacterTable
{
    /// <summary>AbilityID of each ability offered at tier-ups without being bought, in order.</summary>
    public List<int> defaultAbilities { get; set; } = new();
    public List<CatalogueCharacterEntry> characters { get; set; } = new();
}
