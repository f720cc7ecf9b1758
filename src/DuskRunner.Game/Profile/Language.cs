using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The captions of the current scene in English or Turkish, on the object "LanguageManager".
/// </summary>
public sealed class Language : Behaviour
{
    public Text? HighScoreText;
    public Text? UpdatesText;
    public Text? LeaderboardText;
    public Text? CharactersText;
    public Text? PlayText;
    public Text? SettingsText;
    public Text? ActivateText;
    public Text? ResultText;
    public Text? BuyText;
    public Text? ChooseText;
    public Text? BackText;
    /// <summary>The run scene's level label (object "TierText").</summary>
    public Text? tierText;

    /// <summary>The current language ("English" or "Turkce"), read from the profile.</summary>
    public string MevcutDil() => "English";

    /// <summary>Sets the title screen's captions.</summary>
    public void DilDegistiMenu(string dil) { }

    /// <summary>Sets the characters shop's captions.</summary>
    public void DilDegistiCharacters(string dil) { }

    /// <summary>Sets the abilities shop's captions.</summary>
    public void DilDegistiUpgrages(string dil) { }

    /// <summary>Sets the run scene's captions and redraws the ability bar.</summary>
    public void DilDegistiGame(string dil) { }
}
