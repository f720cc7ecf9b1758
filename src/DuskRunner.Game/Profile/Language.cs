using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;
using static DuskRunner.Game.Profile.Captions;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The captions of the current scene in English or Turkish, on the object "LanguageManager". At creation it takes
/// the labels of the scene it recognises (title, characters shop, abilities shop or run); before its first frame
/// it writes them in the profile's language. A language other than "English" or "Turkce" writes nothing.
/// A caption label that a recognised scene lacks is a fault of the scene: it is logged once and its caption
/// skipped. The continue and results panels are looked up only while they are shown.
/// </summary>
public sealed class Language : Behaviour, IRunLanguage
{
    public const string ObjectName = ObjectNames.LanguageManager;
    public const string English = UIControllerTitle.English;
    public const string Turkish = UIControllerTitle.Turkish;

    /// <summary>Objects whose presence tells which scene this is.</summary>
    public const string TitleMarker = ObjectNames.HighScoreText, CharactersMarker = "ChooseText",
        UpgradesMarker = ObjectNames.ActivateButton, RunMarker = ObjectNames.TierText;

    /// <summary>Title: the caption in front of the high score.</summary>
    public Text? HighScoreText;
    /// <summary>Title: the upgrades (abilities shop) button caption.</summary>
    public Text? UpdatesText;
    public Text? LeaderboardText;
    public Text? CharactersText;
    public Text? PlayText;
    public Text? SettingsText;
    /// <summary>Abilities shop: the activate button caption.</summary>
    public Text? ActivateText;
    /// <summary>Run: the caption in front of the distance on the results screen.</summary>
    public Text? ResultText;
    public Text? BuyText;
    public Text? ChooseText;
    public Text? BackText;
    /// <summary>The run scene's level label (object "TierText").</summary>
    public Text? tierText;

    public override void Awake()
    {
        if (Find(TitleMarker) is not null)
        {
            HighScoreText = Label(ObjectNames.HighScoreText);
            SettingsText = Label("SettingsText");
            UpdatesText = Label("UpdatesText");
            LeaderboardText = Label("LeaderboardText");
            CharactersText = Label("CharactersText");
            PlayText = Label("PlayText");
        }
        if (Find(CharactersMarker) is not null)
        {
            BuyText = Label("BuyText");
            ChooseText = Label("ChooseText");
            BackText = Label("BackText");
        }
        if (Find(UpgradesMarker) is not null)
        {
            BuyText = Label("BuyText");
            ActivateText = Label("ActivateText");
            BackText = Label("BackText");
        }
        if (Find(RunMarker) is not null)
        {
            tierText = Label(ObjectNames.TierText);
            // The results panel may still be hidden now; its label is then taken when the panel is shown.
            ResultText = Find(ObjectNames.ResultText)?.GetComponentInChildren<Text>();
        }
    }

    public override void Start()
    {
        if (Find(TitleMarker) is not null) DilDegistiMenu(MevcutDil());
        if (Find(CharactersMarker) is not null) DilDegistiCharacters(MevcutDil());
        if (Find(RunMarker) is not null) DilDegistiGame(MevcutDil());
        if (Find(UpgradesMarker) is not null) DilDegistiUpgrages(MevcutDil());
    }

    /// <summary>The current language ("English" or "Turkce"), read from the profile at each call.</summary>
    public string MevcutDil()
    {
        var profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        return profile?.Language ?? English;
    }

    /// <summary>Sets the title screen's captions.</summary>
    public void DilDegistiMenu(string dil)
    {
        if (dil == Turkish)
        {
            Set(SettingsText, "AYARLAR");
            Set(UpdatesText, "GELISTIRMELER");
            Set(LeaderboardText, "SIRALAMA");
            Set(CharactersText, "KARAKTERLER");
            Set(HighScoreText, "En Yuksek Skor : ");
            Set(PlayText, "BASLAT");
        }
        else if (dil == English)
        {
            Set(SettingsText, "SETTINGS");
            Set(UpdatesText, "UPGRADES");
            Set(LeaderboardText, "LEADERBOARD");
            Set(CharactersText, "CHARACTERS");
            Set(HighScoreText, "High Score : ");
            Set(PlayText, "PLAY");
        }
    }

    /// <summary>Sets the characters shop's captions.</summary>
    public void DilDegistiCharacters(string dil)
    {
        if (dil == Turkish)
        {
            Set(BuyText, "Satın Al");
            Set(ChooseText, "Seç");
            Set(BackText, "Geri");
        }
        else if (dil == English)
        {
            Set(BuyText, "Buy");
            Set(ChooseText, "Choose");
            Set(BackText, "Back");
        }
    }

    /// <summary>Sets the abilities shop's captions.</summary>
    public void DilDegistiUpgrages(string dil)
    {
        if (dil == Turkish)
        {
            Set(BuyText, "Satın Al");
            Set(ActivateText, "Aktifleştir");
            Set(BackText, "Geri");
        }
        else if (dil == English)
        {
            Set(BuyText, "Buy");
            Set(ActivateText, "Activate");
            Set(BackText, "Back");
        }
    }

    /// <summary>
    /// Translates the level label, sets the continue and results captions while those panels are shown, and
    /// in every case redraws the ability bar.
    /// </summary>
    public void DilDegistiGame(string dil)
    {
        var ui = Find(UIController.ObjectName)?.GetComponent<UIController>();
        bool turkish = dil == Turkish;
        if (turkish || dil == English)
        {
            if (tierText is not null)
            {
                tierText.Content = turkish
                    ? tierText.Content.Replace("LEVEL", "SEVIYE", StringComparison.Ordinal).Replace("MAX.", "MAKS.", StringComparison.Ordinal)
                    : tierText.Content.Replace("SEVIYE", "LEVEL", StringComparison.Ordinal).Replace("MAKS.", "MAX.", StringComparison.Ordinal);
            }
            if (Find(ObjectNames.ContinueText) is not null)
            {
                SetFound(ObjectNames.ContinueText, turkish ? "Devam etmek ister misin?" : "Continue?");
                SetFound("No Text", turkish ? "Hayir" : "No");
                SetFound("Yes Text", turkish ? "Evet" : "Yes");
            }
            if (Find(ObjectNames.RetryText) is not null)
            {
                ResultText ??= Find(ObjectNames.ResultText)?.GetComponentInChildren<Text>();
                Set(ResultText, turkish ? "Bu kadar kostun" : "You ran");
                SetFound(ObjectNames.RetryText, turkish ? "Tekrar" : "Retry");
                SetFound("Quit Text", turkish ? "Geri" : "Back");
                SetFound("2X Text", turkish ? "2x al" : "Get 2x");
            }
        }
        ui?.ShowAbilities();
    }

    /// <summary>The text label of a caption object the scene must have; logged when it is missing.</summary>
    private Text? Label(string objectName)
    {
        var label = Find(objectName)?.GetComponentInChildren<Text>();
        if (label is null) Log.Write($"Missing caption label: {objectName}");
        return label;
    }

    private void SetFound(string objectName, string caption) => Set(Find(objectName)?.GetComponentInChildren<Text>(), caption);
}
