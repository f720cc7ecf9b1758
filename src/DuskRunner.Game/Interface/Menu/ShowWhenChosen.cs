using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>Keeps parts of a shop's details panel (price, ability box) out of sight until an option has been chosen.</summary>
public sealed class ShowWhenChosen : Behaviour
{
    public UpgradesUIController? AbilityShop;
    public CharactersUIController? CharacterShop;
    public List<GameObject> Targets = new();
    private readonly List<UIElement> elements = new();
    private bool shown = true;

    public override void Start()
    {
        foreach (var target in Targets) target.GetComponentsInChildren(elements, includeInactive: true);
    }

    public override void Update()
    {
        bool chosen = AbilityShop?.ChoosenAbility is not null || CharacterShop?.ChoosenCharacter is not null;
        if (chosen == shown) return;
        shown = chosen;
        for (int i = 0; i < elements.Count; i++) elements[i].Visible = chosen;
    }
}
