using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// Keeps parts of a shop's details panel (price, ability box) out of sight until an option has been chosen, and draws
/// the chosen option's price dim red while the gold does not reach it.
/// </summary>
public sealed class ShowWhenChosen : Behaviour
{
    public UpgradesUIController? AbilityShop;
    public CharactersUIController? CharacterShop;
    public List<GameObject> Targets = new();
    /// <summary>The chosen option's price label.</summary>
    public Text? Price;
    private UIControllerTitle? profile;
    private readonly List<UIElement> elements = new();
    private bool shown = true;

    public override void Start()
    {
        foreach (var target in Targets) target.GetComponentsInChildren(elements, includeInactive: true);
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
    }

    public override void Update()
    {
        int? price = AbilityShop?.ChoosenAbility?.price ?? CharacterShop?.ChoosenCharacter?.price;
        if (Price is not null && price is int cost)
            Price.Color = profile is not null && profile.TotalGold < cost ? ShopCard.UnaffordableTint : Palette.Gold;
        bool chosen = AbilityShop?.ChoosenAbility is not null || CharacterShop?.ChoosenCharacter is not null;
        if (chosen == shown) return;
        shown = chosen;
        for (int i = 0; i < elements.Count; i++) elements[i].Visible = chosen;
    }
}
