using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// Keeps one shop card's marks in step with its record: a lock and the price while locked (drawn dim red while the
/// gold does not reach it), "Owned" once the player has it, a check while in use (for characters: selected), and an
/// orange frame while it is the shop's chosen option.
/// </summary>
public sealed class ShopCard : Behaviour
{
    /// <summary>The corner mark (lock or check).</summary>
    public Image? Mark;
    /// <summary>The price row, shown while the record is locked.</summary>
    public GameObject? PriceRow;
    /// <summary>The price label in the price row.</summary>
    public Text? Price;
    /// <summary>The record's price.</summary>
    public int Cost;
    /// <summary>Shown instead of the price once the record is the player's.</summary>
    public GameObject? OwnedLabel;
    /// <summary>The card's record picture, dimmed while locked.</summary>
    public Image? Icon;
    public UpgradesUIController? AbilityShop;
    public CharactersUIController? CharacterShop;

    private static readonly Color LockedTint = new(0.55f, 0.55f, 0.68f);
    /// <summary>A price the gold does not reach.</summary>
    public static readonly Color UnaffordableTint = Palette.RedLight;
    private Image? card;
    private AbilityButton? abilityOption;
    private CharacterButton? characterOption;
    private UIControllerTitle? profile;
    private Color outline;

    public override void Start()
    {
        card = GameObject.GetComponent<Image>();
        outline = card?.OutlineColor ?? Palette.Shadow;
        abilityOption = GameObject.GetComponent<AbilityButton>();
        characterOption = GameObject.GetComponent<CharacterButton>();
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
    }

    public override void Update()
    {
        bool locked, inUse, chosen;
        if (abilityOption?.Ability is { } ability)
        {
            locked = ability.GetLockStatus();
            inUse = !locked && ability.GetOnUseStatus();
            chosen = AbilityShop is not null && AbilityShop.ChoosenAbility == ability;
        }
        else if (characterOption?.Character is { } character)
        {
            locked = character.GetLockStatus();
            inUse = profile is not null && profile.SelectedCharacter == character;
            chosen = CharacterShop is not null && CharacterShop.ChoosenCharacter == character;
        }
        else return;

        if (Mark is not null)
        {
            // A selected character is in use even while its record is still locked (the free starter).
            Mark.Visible = locked || inUse;
            Mark.Sprite = inUse ? GameArt.Shared.CheckIcon : GameArt.Shared.LockIcon;
        }
        // The starter character is the player's although its record stays locked.
        bool owned = !locked || inUse;
        PriceRow?.SetActive(!owned);
        OwnedLabel?.SetActive(owned && !inUse);
        if (Price is not null) Price.Color = profile is not null && profile.TotalGold < Cost ? UnaffordableTint : Palette.Gold;
        if (Icon is not null) Icon.Color = locked ? LockedTint : Color.White;
        if (card is not null)
        {
            card.OutlineColor = chosen ? Palette.Orange : inUse ? Palette.Leaf : outline;
            card.OutlineWidth = chosen ? 7f : 4f;
        }
    }
}
