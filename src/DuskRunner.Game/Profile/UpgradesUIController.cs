/*
 * Runs the abilities shop on top of the lasting player profile, which owns the gold, the unlock
 * lists and the save file. Start looks up the scene's widgets by name, labels the tagged option
 * buttons and wires the clicks. A click on an option stores its ability in ChoosenAbility, and the
 * buy and activate handlers act on that choice and do nothing until there is one. Both change the
 * profile first, which saves itself, and then call ManageButtons so that the buttons follow the
 * ability's new state.
 */
using System.Globalization;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Run;
using static DuskRunner.Game.Profile.Captions;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The abilities shop: one option per purchasable ability; the chosen one is bought with gold or switched in and
/// out of the abilities the tier-up screen may offer. Every purchase and switch is saved at once.
/// </summary>
public sealed class UpgradesUIController : Behaviour
{
    /// <summary>Tag of the option buttons.</summary>
    public const string OptionTag = "AbilityOption";

    /// <summary>The ability of the last option clicked (none until then).</summary>
    public Ability? ChoosenAbility;
    public Text? TotalGoldText;
    /// <summary>
    /// Start does not look up the name and description labels, so they keep whatever was assigned
    /// before it ran.
    /// </summary>
    public Text? AbilityNameText;
    public Text? AbilityDescText;
    public Text? PriceText;
    /// <summary>The chosen ability's tier sentence (object "AbilityTier").</summary>
    public Text? TierText;
    public Image? AbilityImage;
    public Button? Buybutton;
    /// <summary>Switches the chosen ability in or out of use.</summary>
    public Button? Activatebutton;
    public Button? Back;
    public List<Button> AbilityOptions = new();
    public UIControllerTitle? UIControllerTitle;

    /// <summary>
    /// Working lists for Start, cleared before each lookup so that an index refers only to the
    /// current search.
    /// </summary>
    private readonly List<GameObject> optionObjects = new();
    private readonly List<Image> pictures = new();
    private readonly List<Text> labels = new();

    /// <summary>
    /// Widgets that are not found stay null and their steps are skipped. The profile must be found
    /// before the language is read and the gold is shown.
    /// </summary>
    public override void Start()
    {
        // A profile copy about to be removed has been renamed, so this name finds the surviving
        // profile with its current gold.
        UIControllerTitle = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        AbilityImage = Find(ObjectNames.ChoosenAbilityImage)?.GetComponent<Image>();
        PriceText = Find(ObjectNames.PriceText)?.GetComponent<Text>();
        Activatebutton = Find(ObjectNames.ActivateButton)?.GetComponent<Button>();
        Buybutton = Find(ObjectNames.BuyButton)?.GetComponent<Button>();
        TierText = Find(ObjectNames.AbilityTier)?.GetComponent<Text>();
        Back = Find(ObjectNames.BackButton)?.GetComponent<Button>();

        var language = UIControllerTitle?.Language;
        optionObjects.Clear();
        LiveScene.FindGameObjectsWithTag(OptionTag, optionObjects);
        foreach (var option in optionObjects)
        {
            var button = option.GetComponent<Button>();
            if (button is null) continue;
            AbilityOptions.Add(button);
            // The click is wired before the ability record is checked, so an option without a
            // record still reacts. Each listener captures its own button.
            button.OnClick.AddListener(() => ClickOnAbilityOption(button));
            var record = option.GetComponent<AbilityButton>()?.AbilityTemplate?.GetComponent<Ability>();
            if (record is null) continue;
            pictures.Clear();
            option.GetComponentsInChildren(pictures);
            // The picture goes to the second image found in the option; an option with fewer than
            // two keeps what it has.
            if (pictures.Count > 1) pictures[1].Sprite = record.AbilityImage;
            labels.Clear();
            option.GetComponentsInChildren(labels);
            if (labels.Count > 0)
            {
                // With no profile, or a language that is neither of the two, the label keeps its
                // present text.
                if (language == UIControllerTitle.Turkish) labels[0].Content = record.AbilityNameTR;
                else if (language == UIControllerTitle.English) labels[0].Content = record.AbilityNameEN;
            }
        }

        Buybutton?.OnClick.AddListener(BuyOnClick);
        Activatebutton?.OnClick.AddListener(ChooseOnClick);
        Back?.OnClick.AddListener(BackOnClick);

        TotalGoldText = Find(ObjectNames.TotalGoldText)?.GetComponent<Text>();
        ShowGold();
    }

    /// <summary>Shows the ability of the clicked option and sets the action buttons for it.</summary>
    public void ClickOnAbilityOption(Button btn)
    {
        var chosen = btn.GameObject.GetComponent<AbilityButton>()?.Ability;
        // An option without an ability leaves the previous choice and its texts in place.
        if (chosen is null) return;
        ChoosenAbility = chosen;
        Set(PriceText, chosen.price.ToString(CultureInfo.InvariantCulture));
        if (AbilityImage is not null) AbilityImage.Sprite = chosen.AbilityImage;
        // The same number fills both places in the sentence: tier 3 reads "Tier 3 (This ability
        // can be selectable after level 3)" in English.
        string tier = chosen.AbilityTier.ToString(CultureInfo.InvariantCulture);
        var language = UIControllerTitle?.Language;
        if (language == UIControllerTitle.Turkish)
        {
            Set(AbilityNameText, chosen.AbilityNameTR);
            Set(AbilityDescText, chosen.AbilityDescriptionTR);
            Set(TierText, "Seviye " + tier + " (Bu yetenek seviye " + tier + "'den itibaren seviye atlama seçeneklerinden birisi olarak belirebilir)");
        }
        else if (language == UIControllerTitle.English)
        {
            Set(AbilityNameText, chosen.AbilityNameEN);
            Set(AbilityDescText, chosen.AbilityDescriptionEN);
            Set(TierText, "Tier " + tier + " (This ability can be selectable after level " + tier + ")");
        }
        // Reads ChoosenAbility, so it has to come after the assignment above.
        ManageButtons();
    }

    /// <summary>Sets the buy and activate buttons for the chosen ability.</summary>
    public void ManageButtons()
    {
        if (ChoosenAbility is null) return;
        // A true lock status means not bought yet: buying is the only action on offer, and the
        // activate label is left untouched.
        if (ChoosenAbility.GetLockStatus())
        {
            if (Activatebutton is not null) Activatebutton.Interactable = false;
            if (Buybutton is not null) Buybutton.Interactable = true;
            return;
        }
        if (Activatebutton is not null)
        {
            Activatebutton.Interactable = true;
            var label = Activatebutton.GameObject.GetComponentInChildren<Text>();
            var language = UIControllerTitle?.Language;
            bool inUse = ChoosenAbility.GetOnUseStatus();
            if (label is not null)
            {
                // The label names what a click will do, not the present state: an ability in use
                // shows "Deactivate".
                if (language == UIControllerTitle.English) label.Content = inUse ? "Deactivate" : "Activate";
                else if (language == UIControllerTitle.Turkish) label.Content = inUse ? "Deaktiflestir" : "Aktiflestir";
            }
        }
        if (Buybutton is not null) Buybutton.Interactable = false;
    }

    /// <summary>Buys the chosen ability when the gold suffices; saves at once.</summary>
    public void BuyOnClick()
    {
        var profile = UIControllerTitle;
        var ability = ChoosenAbility;
        if (profile is null || ability is null) return;
        // The gold is taken before Unlock, because Unlock writes the save file and the reduced
        // gold must be in it. A price equal to the gold owned is accepted: 500 gold at a price of
        // 500 leaves 0.
        if (!profile.TrySpend(ability.price))
        {
            Find(MenuSounds.ObjectName)?.GetComponent<MenuSounds>()?.Denied();
            // Nothing was taken, so the gold passed here is still the full amount owned.
            PurchaseRefusal.In(Scene)?.Show(ability.price, profile.TotalGold);
            return;
        }
        profile.Unlock(ability);
        ShowGold();
        // Reads the lock status that Unlock has just changed: buy goes off and activate comes on.
        // Buying does not add the ability to the in-use list; that takes a separate click.
        ManageButtons();
    }

    /// <summary>Switches the chosen ability in or out of use; saves at once.</summary>
    public void ChooseOnClick()
    {
        var profile = UIControllerTitle;
        var ability = ChoosenAbility;
        if (profile is null || ability is null) return;
        // Passes the opposite of the current status, so each click reverses the last one. The
        // label is refreshed afterwards, since it depends on the new status.
        profile.SetInUse(ability, !ability.GetOnUseStatus());
        ManageButtons();
    }

    /// <summary>
    /// Nothing needs saving here, as each purchase and switch has already written the save file.
    /// </summary>
    public void BackOnClick() => Context.Scenes.LoadScene(SceneNames.Menu);

    /// <summary>
    /// The label does not follow the profile by itself, so this must be called after each change of
    /// gold.
    /// </summary>
    private void ShowGold()
    {
        if (TotalGoldText is not null && UIControllerTitle is not null)
            TotalGoldText.Content = UIControllerTitle.TotalGold.ToString(CultureInfo.InvariantCulture);
    }
}
