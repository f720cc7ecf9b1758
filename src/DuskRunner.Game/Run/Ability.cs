using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>
/// One catalogue entry of an ability, carried by a template object outside any scene. Every list of the game
/// (profile, shop, tier-up offers, the run's list) refers to the same shared record, so its lock and in-use flags
/// are live state for as long as the game runs. The behaviour is selected by <see cref="AbilityID"/>.
/// </summary>
public sealed class Ability : Behaviour
{
    /// <summary>Identifier that selects the behaviour; also what the save file stores.</summary>
    public int AbilityID;
    public string AbilityNameEN = "";
    public string AbilityDescriptionEN = "";
    public string AbilityNameTR = "";
    public string AbilityDescriptionTR = "";
    /// <summary>True when the player triggers it with the active-ability button; false when it works by itself.</summary>
    public bool isActiveAbility;
    /// <summary>Seconds after each use before the active-ability button works again.</summary>
    public float cooldown;
    /// <summary>Icon for the shop, the tier-up cards and the ability bar.</summary>
    public Sprite? AbilityImage;
    /// <summary>Lowest tier (level) at which a tier-up screen may offer the ability.</summary>
    public int AbilityTier;
    /// <summary>Price in gold in the abilities shop.</summary>
    public int price;

    internal bool Locked = true;
    internal bool OnUse;
    /// <summary>The runner, when a copy of the record is placed in the run scene (recognised by "TierText").</summary>
    internal Player? Player;

    public override void Start()
    {
        if (Find(ObjectNames.TierText) is not null) Player = Find(ObjectNames.Player)?.GetComponent<Player>();
    }

    public void UnlockAbility() => Locked = false;

    public void ActivateAbility() => OnUse = true;

    public void DeActivateAbility() => OnUse = false;

    public bool GetLockStatus() => Locked;

    public bool GetOnUseStatus() => OnUse;
}
