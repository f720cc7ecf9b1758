namespace DuskRunner.Game.Profile;

/// <summary>The contents of abilities.json.</summary>
public sealed class CatalogueAbilityTable
{
    public List<CatalogueAbilityEntry> abilities { get; set; } = new();
}
