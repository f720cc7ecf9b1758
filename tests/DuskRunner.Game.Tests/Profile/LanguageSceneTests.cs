using DuskRunner.Engine.UI;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Profile;

/// <summary>Captions in the real scenes, as the game builds and starts them.</summary>
public sealed class LanguageSceneTests
{
    private static string TextOf(RunFixture game, string name) => game.Get<Text>(name).Content;

    private static void AssertNoMissingLabels(RunFixture game) =>
        Assert.DoesNotContain(game.Context.Log.Lines, l => l.StartsWith("Missing caption label", StringComparison.Ordinal));

    [Theory]
    [InlineData("English", "SETTINGS", "UPGRADES", "LEADERBOARD", "CHARACTERS", "High Score : ", "PLAY")]
    [InlineData("Turkce", "AYARLAR", "GELISTIRMELER", "SIRALAMA", "KARAKTERLER", "En Yuksek Skor : ", "BASLAT")]
    public void The_title_screen_starts_in_the_chosen_language(string language, string settings, string upgrades,
        string leaderboard, string characters, string highScore, string play)
    {
        using var game = new RunFixture(SceneNames.Menu, launch: new LaunchOptions { Language = language });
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

        game.Host.Click("NextLanguageButton");
        game.Host.Step();
        Assert.Equal("PLAY", TextOf(game, "PlayText"));
        game.Host.Click("OkayButton");
        game.Host.Step();

        Assert.Equal("BASLAT", TextOf(game, "PlayText"));
        Assert.Equal("En Yuksek Skor : ", TextOf(game, "HighScoreText"));
        game.Host.Click("SettingsButton");
        game.Host.Step();
        Assert.Equal(["Diller", "Sesler", "Tamam", "Oyuncu Adı"],
            new[] { "LanguageText", "SoundText", "OkayText", "PlayerNameText" }.Select(n => TextOf(game, n)));
    }
}
