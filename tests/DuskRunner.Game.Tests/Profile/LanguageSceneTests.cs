/*
 * Starts menu, run and shop scenes through RunFixture with a launch language, steps the host and
 * compares label texts with fixed English and Turkish captions. Two tests go past the start: one
 * drives the settings panel by clicks, another calls the progress bar directly after changing tier
 * and language. Labels are read by object name, through TextOf for those on view and TextOfAny for
 * those that may sit in a hidden panel. Several tests also scan the log, so a label that a caption
 * method could not find fails them even if its text is not compared.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Profile;

/// <summary>Captions in the real scenes, as the game builds and starts them.</summary>
public sealed class LanguageSceneTests
{
    private static string TextOf(RunFixture game, string name) => game.Get<Text>(name).Content;

    /// <summary>
    /// Works by prefix, because the log line goes on with the name of the label that was not found.
    /// </summary>
    private static void AssertNoMissingLabels(RunFixture game) =>
        Assert.DoesNotContain(game.Context.Log.Lines, l => l.StartsWith("Missing caption label", StringComparison.Ordinal));

    [Theory]
    [InlineData("English", "SETTINGS", "UPGRADES", "LEADERBOARD", "CHARACTERS", "High Score : ", "PLAY")]
    [InlineData("Turkce", "AYARLAR", "GELISTIRMELER", "SIRALAMA", "KARAKTERLER", "En Yuksek Skor : ", "BASLAT")]
    public void The_title_screen_starts_in_the_chosen_language(string language, string settings, string upgrades,
        string leaderboard, string characters, string highScore, string play)
    {
        using var game = new RunFixture(SceneNames.Menu, launch: new LaunchOptions { Language = language });
        // The captions are read after one frame, once the scene's components have had their start.
        game.Host.Step();

        Assert.Equal(
            [settings, upgrades, leaderboard, characters, highScore, play],
            new[] { "SettingsText", "UpdatesText", "LeaderboardText", "CharactersText", "HighScoreText", "PlayText" }.Select(n => TextOf(game, n)));
        AssertNoMissingLabels(game);
    }

    [Fact]
    public void Closing_the_settings_panel_applies_a_new_language_to_the_title_and_the_panel()
    {
        using var game = new RunFixture(SceneNames.Menu, launch: new LaunchOptions { Language = "English" });
        game.Host.Step();
        game.Host.Click("SettingsButton");
        game.Host.Step();
        Assert.Equal(["Languages", "Sounds", "Okay", "Player Name"],
            new[] { "LanguageText", "SoundText", "OkayText", "PlayerNameText" }.Select(n => TextOf(game, n)));

        // One press moves the choice from English to Turkce, but the title must still read PLAY:
        // the new language takes effect when OkayButton closes the panel.
        game.Host.Click("NextLanguageButton");
        game.Host.Step();
        Assert.Equal("PLAY", TextOf(game, "PlayText"));
        game.Host.Click("OkayButton");
        game.Host.Step();

        Assert.Equal("BASLAT", TextOf(game, "PlayText"));
        Assert.Equal("En Yuksek Skor : ", TextOf(game, "HighScoreText"));
        // The panel has to be opened again, since its own four captions are checked while it is
        // showing.
        game.Host.Click("SettingsButton");
        game.Host.Step();
        Assert.Equal(["Diller", "Sesler", "Tamam", "Oyuncu Adı"],
            new[] { "LanguageText", "SoundText", "OkayText", "PlayerNameText" }.Select(n => TextOf(game, n)));
    }

    /// <summary>
    /// Searches the scene's object list instead of using the fixture's lookup, so captions inside
    /// panels that are hidden at the start of a run are found too. Destroyed objects are passed
    /// over, and First throws if no object has the name.
    /// </summary>
    private static string TextOfAny(RunFixture game, string name) =>
        game.Scene.Objects.First(o => o.Name == name && !o.IsDestroyed).GetComponent<Text>()!.Content;

    [Theory]
    [InlineData("English", "LEVEL 1", "Continue?", "No", "Yes", "You ran", "Retry", "Back", "Get 2x")]
    [InlineData("Turkce", "SEVIYE 1", "Devam etmek ister misin?", "Hayir", "Evet", "Bu kadar kostun", "Tekrar", "Geri", "2x al")]
    public void The_run_starts_with_its_captions_in_the_chosen_language(string language, string tier, string continueText,
        string no, string yes, string ranText, string retry, string quit, string twice)
    {
        using var game = new RunFixture(SceneNames.Run, launch: new LaunchOptions { Language = language });
        game.Host.Step();

        Assert.Equal(tier, TextOf(game, "TierText"));
        Assert.Equal(
            [continueText, no, yes, ranText, retry, quit, twice],
            new[] { "ContinueText", "No Text", "Yes Text", "ResultText", "Retry Text", "Quit Text", "2X Text" }.Select(n => TextOfAny(game, n)));
        AssertNoMissingLabels(game);
    }

    /// <summary>
    /// The label names the level after the current tier: tier 1 gives SEVIYE 2 and tier 2 gives
    /// LEVEL 3, while tier 3 gives the maximum text. Deutsch gets the English form here, unlike the
    /// settings captions, which stay Turkish for it.
    /// </summary>
    [Fact]
    public void The_progress_bar_level_label_follows_the_language_each_time_it_is_written()
    {
        using var game = new RunFixture(SceneNames.Run, launch: new LaunchOptions { Language = "Turkce" });
        game.Host.Step();
        var bar = game.Scene.FindObjectOfType<ProgressBar>()!;
        var player = game.Get<Player>("Player");
        var profile = game.Get<UIControllerTitle>("UIControllerTitle");

        var shown = new List<string>();
        foreach (var (tier, language) in new[] { (1, "Turkce"), (3, "Turkce"), (3, "English"), (2, "English"), (2, "Deutsch") })
        {
            // Tier and language are set straight on the objects and no frame is stepped, so the
            // text that is read comes from the setTier call.
            player.Tier = tier;
            profile.Language = language;
            bar.setTier();
            shown.Add(TextOf(game, "TierText"));
        }

        Assert.Equal(["SEVIYE 2", "MAKS. SEVIYE", "MAX. LEVEL", "LEVEL 3", "LEVEL 3"], shown);
    }

    /// <summary>
    /// BuyText and BackText occur in both shops, so a row needs the scene as well as the label to
    /// say which one it checks.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Characters, "English", "BuyText", "Buy")]
    [InlineData(SceneNames.Characters, "English", "ChooseText", "Choose")]
    [InlineData(SceneNames.Characters, "English", "BackText", "Back")]
    [InlineData(SceneNames.Characters, "Turkce", "BuyText", "Satın Al")]
    [InlineData(SceneNames.Characters, "Turkce", "ChooseText", "Seç")]
    [InlineData(SceneNames.Characters, "Turkce", "BackText", "Geri")]
    [InlineData(SceneNames.Upgrades, "English", "BuyText", "Buy")]
    [InlineData(SceneNames.Upgrades, "English", "ActivateText", "Activate")]
    [InlineData(SceneNames.Upgrades, "English", "BackText", "Back")]
    [InlineData(SceneNames.Upgrades, "Turkce", "BuyText", "Satın Al")]
    [InlineData(SceneNames.Upgrades, "Turkce", "ActivateText", "Aktifleştir")]
    [InlineData(SceneNames.Upgrades, "Turkce", "BackText", "Geri")]
    public void The_shops_start_with_their_captions_in_the_chosen_language(string scene, string language, string label, string caption)
    {
        using var game = new RunFixture(scene, launch: new LaunchOptions { Language = language });
        game.Host.Step();

        Assert.Equal(caption, TextOf(game, label));
        AssertNoMissingLabels(game);
    }

    [Theory]
    [InlineData("Turkce", "Diller", "Sesler", "Tamam", "Oyuncu Adı")]
    [InlineData("English", "Languages", "Sounds", "Okay", "Player Name")]
    [InlineData("Deutsch", "Diller", "Sesler", "Tamam", "Oyuncu Adı")]
    [InlineData("english", "Diller", "Sesler", "Tamam", "Oyuncu Adı")]
    public void The_settings_captions_follow_only_the_two_languages(string language, string languages, string sounds, string okay, string playerName)
    {
        // Starting in Turkce means the panel already shows the Turkish captions. The English row
        // therefore proves a switch, while Deutsch and the lower-case english must leave the
        // Turkish texts standing, which makes the match case-sensitive.
        using var game = new RunFixture(SceneNames.Menu, launch: new LaunchOptions { Language = "Turkce" });
        game.Host.Step();
        game.Host.Click("SettingsButton");
        game.Host.Step();

        // Calls the caption method directly, without the language button or the profile, so
        // unsupported names can be passed in.
        game.Get<Settings>("Settings").DilDegistiAyarlar(language);

        Assert.Equal([languages, sounds, okay, playerName],
            new[] { "LanguageText", "SoundText", "OkayText", "PlayerNameText" }.Select(n => TextOf(game, n)));
    }
}
