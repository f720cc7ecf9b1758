namespace DuskRunner.Game.Profile;

/// <summary>One character as written in characters.json.</summary>
public sealed class CatalogueCharacterEntry
{
    public int CharacterID { get; set; }
    public string name { get; set; } = "";
    public string NameTR { get; set; } = "";
    public string DescriptionEN { get; set; } = "";
    public string DescriptionTR { get; set; } = "";
    public int price { get; set; }
    /// <summary>AbilityID of the character's own ability.</summary>
    public int DefaultAbility { get; set; }
    /// <summary>Width and height of the runner's collision box, in world units.</summary>
    public float[] colliderSize { get; set; } = [];
    /// <summary>Centre of the collision box relative to the runner's feet, in world units.</summary>
    public float[] colliderOffset { get; set; } = [];
}
