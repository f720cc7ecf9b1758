/*
 * Carries one ability's raw values from the JSON reader to Catalogue.AddAbility, which copies them
 * into an Ability record; properties missing from the JSON keep their defaults.
 */
namespace DuskRunner.Game.Profile;

/// <summary>One ability as written in abilities.json.</summary>
public sealed class CatalogueAbilityEntry
{
    public int AbilityID { get; set; }
    public string AbilityNameEN { get; set; } = "";
    public string AbilityDescriptionEN { get; set; } = "";
    public string AbilityNameTR { get; set; } = "";
    public string AbilityDescriptionTR { get; set; } = "";
    public bool isActiveAbility { get; set; }
    public float cooldown { get; set; }
    public int AbilityTier { get; set; }
    public int price { get; set; }
}
