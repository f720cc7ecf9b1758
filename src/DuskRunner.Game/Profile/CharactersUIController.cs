using System.Globalization;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Run;
using static DuskRunner.Game.Profile.Captions;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The characters shop: one option per character; the chosen one is bought with gold or selected for the next
/// runs. Every purchase and selection is saved at once.
/// </summary>
public sealed class CharactersUIController : Behaviour
{
    /// <summary>Tag of the option buttons.</summary>
    public const string OptionTag = "CharacterOption";

    /// <summary>The character of the last option clicked (none until then).</summary>
    public Character? ChoosenCharacter;
    public Text? TotalGoldText;
    public Text? CharacterName;
    /// <summary>Description of the character's own ability.</summary>
    public Text? AbilityDesc;
    public Text? PriceText;
    public Image? CharacterImage;
    /// <summary>Picture of the character's own ability.</summary>
    public Image? AbilityImage;
    public Button? Buybutton;
    public Button? Choosebutton;
    public Button? Backbutton;
    public List<Button> CharacterOptions = new();
    public UIControllerTitle? UIControllerTitle;
    /// <summary>Set in the scene: shows the name of the character's own ability, when the screen has such a label.</summary>
    public Text? AbilityNameText;
    /// <summary>Set in the scene: shows the character's own description, when the screen has such a label.</summary>
    public Text? CharacterDescText;

    private readonly List<GameObject> optionObjects = new();

    public override void Start()
    {
        UIControllerTitle = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        CharacterName = Find(ObjectNames.CharacterName)?.GetComponent<Text>();
        AbilityDesc = Find(ObjectNames.AbilityDescription)?.GetComponent<Text>();
        AbilityImage = Find(ObjectNames.AbilityIcon)?.GetComponent<Image>();
        PriceText = Find(ObjectNames.PriceText)?.GetComponent<Text>();
        CharacterImage = Find(ObjectNames.CharacterImage)?.GetComponent<Image>();
        Buybutton = Find(ObjectNames.BuyButton)?.GetComponent<Button>();
        Choosebutton = Find(ObjectNames.ChooseButton)?.GetComponent<Button>();
        Backbutton = Find(ObjectNames.BackButton)?.GetComponent<Button>();

        optionObjects.Clear();
        LiveScene.FindGameObjectsWithTag(OptionTag, optionObjects);
        foreach (var option in optionObjects)
        {
            var button = option.GetComponent<Button>();
            if (button is null) continue;
            CharacterOptions.Add(button);
            button.OnClick.AddListener(() => ClickOnCharacterOption(button));
        }

        Buybutton?.OnClick.AddListener(BuyOnClick);
        Choosebutton?.OnClick.AddListener(ChooseOnClick);
        Backbutton?.OnClick.AddListener(BackOnClick);

        TotalGoldText = Find(ObjectNames.TotalGoldText)?.GetComponent<Text>();
        ShowGold();
    }

    /// <summary>Shows the clicked option's character and sets the action buttons for it.</summary>
    public void ClickOnCharacterOption(Button btn)
    {
        var chosen = btn.GameObject.GetComponent<CharacterButton>()?.Character;
        if (chosen is null) return;
        ChoosenCharacter = chosen;
        Set(CharacterName, chosen.name);
        Set(PriceText, chosen.price.ToString(CultureInfo.InvariantCulture));
        if (CharacterImage is not null) CharacterImage.Sprite = chosen.Image;
        var ability = chosen.DefaultAbility;
        if (AbilityImage is not null) AbilityImage.Sprite = ability?.AbilityImage;
        var language = UIControllerTitle?.Language;
        if (language == UIControllerTitle.Turkish)
        {
            Set(AbilityDesc, ability?.AbilityDescriptionTR ?? "");
            Set(AbilityNameText, ability?.AbilityNameTR ?? "");
            Set(CharacterDescText, chosen.DescriptionTR);
        }
        else if (language == UIControllerTitle.English)
        {
            Set(AbilityDesc, ability?.AbilityDescriptionEN ?? "");
            Set(AbilityNameText, ability?.AbilityNameEN ?? "");
            Set(CharacterDescText, chosen.DescriptionEN);
        }
        ManageButtons();
    }

    /// <summary>Sets the buy and choose buttons for the chosen character.</summary>
    public void ManageButtons()
    {
        if (ChoosenCharacter is null) return;
        if (ChoosenCharacter.GetLockStatus())
        {
            if (Choosebutton is not null) Choosebutton.Interactable = false;
            if (Buybutton is not null) Buybutton.Interactable = true;
            return;
        }
        if (Choosebutton is not null) Choosebutton.Interactable = ChoosenCharacter != UIControllerTitle?.SelectedCharacter;
        if (Buybutton is not null) Buybutton.Interactable = false;
    }

    /// <summary>Buys the chosen character when the gold suffices; saves at once. Buying does not select.</summary>
    public void BuyOnClick()
    {
        var profile = UIControllerTitle;
        var character = ChoosenCharacter;
        if (profile is null || character is null) return;
        if (!profile.TrySpend(character.price))
        {
            Find(MenuSounds.ObjectName)?.GetComponent<MenuSounds>()?.Denied();
            PurchaseRefusal.In(Scene)?.Show(character.price, profile.TotalGold);
            return;
        }
        profile.Unlock(character);
        ShowGold();
        ManageButtons();
    }

    /// <summary>Selects the chosen character for the next runs; saves at once.</summary>
    public void ChooseOnClick()
    {
        var profile = UIControllerTitle;
        var character = ChoosenCharacter;
        if (profile is null || character is null) return;
        profile.SetInUse(character);
        ManageButtons();
    }

    public void BackOnClick() => Context.Scenes.LoadScene(SceneNames.Menu);

    private void ShowGold()
    {
        if (TotalGoldText is not null && UIControllerTitle is not null)
            TotalGoldText.Content = UIControllerTitle.TotalGold.ToString(CultureInfo.InvariantCulture);
    }
}
