/*
 * Tests the title screen and the ways out of it: through the loading screen into a run, to the two
 * shops and back, and the panels that open over it. Tests click objects by name in a MenuGame and
 * then wait for the named scene before reading anything from it. The profile must stay the same
 * object across scene changes, so it is compared by reference. One test builds a RunFixture on a
 * folder filled by an earlier game, to inspect the title before any frame runs.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Menus;

public sealed class TitleFlowTests
{
    [Fact]
    public void TitleShowsHighScoreAndStartsARunThroughTheLoadingScreen()
    {
        using var game = new MenuGame();
        Assert.Equal("Menu", game.Scene.Name);
        Assert.Equal("0 m", game.TextOf("HighScoreNumberText"));
        Assert.Equal("0", game.TextOf("TotalGoldText"));
        var profile = game.Profile;
        game.Click("PlayButton");
        game.WaitForScene("LoadingScene", 5);
        game.WaitForScene("SampleScene");
        Assert.Same(profile, game.Profile);
    }

    // The window paints the pictures of the first screen in the background while it opens: they must all be known
    // once the title is built, before its first frame, the chosen runner's own ones included.
    [Fact]
    public void The_built_title_shows_the_chosen_runner_and_its_ability_before_its_first_frame()
    {
        string folder = Path.Combine(Path.GetTempPath(), "duskrunner-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new MenuGame(folder: folder))
            {
                var profile = first.Profile;
                // Takes a character other than the selected one whose ability has a picture, so
                // the sprite check below cannot pass by comparing null with null.
                var other = profile.AllCharacters.First(c => c != profile.SelectedCharacter && c.DefaultAbility?.AbilityImage is not null);
                profile.Unlock(other);
                // The test makes no save call of its own: the choice must reach the folder through
                // these profile calls or by the time the game is disposed.
                profile.SetInUse(other);
            }

            using var booted = new RunFixture("Menu", dataFolder: folder, asShipped: true);
            var chosen = booted.Get<UIControllerTitle>(UIControllerTitle.ObjectName).SelectedCharacter!;
            // Guards the checks below, which compare the title with its own selected character and
            // would also hold for character 0 if the kept choice had been lost.
            Assert.NotEqual(0, chosen.CharacterID);
            Assert.Same(chosen.DefaultAbility!.AbilityImage, booted.Get<Image>("Runner Ability").Sprite);
            Assert.Equal(chosen.name, booted.Get<Text>("Runner Name").Content);
            Assert.Same(GameArt.Shared.Character(chosen.CharacterID).Run[0], booted.Get<SpriteRenderer>("Menu Runner").Sprite);
        }
        finally
        {
            MenuGame.DeleteFolder(folder);
        }
    }

    [Theory]
    [InlineData("CharactersButton", "Characters")]
    [InlineData("UpgradesButton", "Upgrades")]
    public void ShopButtonsLeadToTheirShopAndBackKeepsTheProfile(string button, string shop)
    {
        using var game = new MenuGame();
        var profile = game.Profile;
        game.Click(button);
        game.WaitForScene(shop, 5);
        Assert.Same(profile, game.Profile);
        game.Click("BackButton");
        game.WaitForScene("Menu", 5);
        Assert.Same(profile, game.Profile);
    }

    [Fact]
    public void ReturningTitleShowsTheSavedGoldAndHighScore()
    {
        using var game = new MenuGame();
        game.Profile.TotalGold = 1234;
        // Expected as "85 m": the fraction is cut off, since rounding would give 86.
        game.Profile.HighScore = 85.7f;
        game.Profile.SavePlayer();
        game.Click("UpgradesButton");
        game.WaitForScene("Upgrades", 5);
        game.Click("BackButton");
        game.WaitForScene("Menu", 5);
        // Runs one more frame after the scene change, so the new title can fill its labels before
        // they are read.
        game.Host.Step();
        Assert.Equal("1234", game.TextOf("TotalGoldText"));
        Assert.Equal("85 m", game.TextOf("HighScoreNumberText"));
    }

    [Theory]
    [InlineData("LeaderboardButton", "LeaderBoard")]
    [InlineData("CreditsButton", "Credits")]
    public void PanelButtonsToggleTheirPanel(string button, string panel)
    {
        using var game = new MenuGame();
        Assert.Null(game.Scene.Find(panel));
        game.Click(button);
        Assert.NotNull(game.Scene.Find(panel));
        // The first round closes the panel with Escape, the second with its own close button.
        // Opening it again in between shows that Escape leaves the title's button working.
        game.TapKey(Key.Escape);
        Assert.Null(game.Scene.Find(panel));
        game.Click(button);
        Assert.NotNull(game.Scene.Find(panel));
        game.Click(panel == "LeaderBoard" ? "LeaderBoardCloseButton" : "CreditsCloseButton");
        Assert.Null(game.Scene.Find(panel));
    }

    [Fact]
    public void CreditsNameThisGamesOwnTeam()
    {
        using var game = new MenuGame();
        game.Click("CreditsButton");
        Assert.Equal("Dusk Runner team", game.TextOf("Credits Team"));
    }

    [Theory]
    [InlineData("English", "PLAY", "High Score : ")]
    [InlineData("Turkce", "BASLAT", "En Yuksek Skor : ")]
    public void TitleCaptionsFollowTheStartingLanguage(string language, string play, string highScore)
    {
        using var game = new MenuGame(language: language);
        Assert.Equal(play, game.TextOf("PlayText"));
        Assert.Equal(highScore, game.TextOf("HighScoreText"));
    }
    [Fact]
    public void TheLoadingBarFollowsTheLoadUntilTheRunReplacesIt()
    {
        using var game = new MenuGame();
        game.Click("PlayButton");
        game.WaitForScene("LoadingScene", 5);
        // Belongs to the loading scene, so the loop reads it only while that scene is current.
        var bar = game.Get<Engine.UI.Slider>("ProgressBar");
        var seen = new List<float>();
        // The cap of 200 frames keeps a load that never ends from hanging the test; the scene
        // check after the loop then fails instead.
        while (game.Scene.Name == "LoadingScene" && seen.Count < 200)
        {
            seen.Add(bar.Value);
            game.Host.Step();
        }
        Assert.Equal("SampleScene", game.Scene.Name);
        Assert.Equal(0f, seen[0]);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // The last value seen needs to reach only 0.85, because the run may replace the loading
        // scene before a full bar is ever read.
        Assert.True(seen[^1] >= 0.85f);
    }
    [Fact]
    public void TitleMusicPlaysThroughTheMusicMixerAndButtonsClick()
    {
        using var game = new MenuGame();
        var sources = new List<Engine.Audio.AudioSource>();
        game.Object("MenuAudio").GetComponents(sources);
        // The order of the components matters: the first source on MenuAudio carries the music,
        // the second the effects.
        var music = sources[0];
        var effects = sources[1];
        Assert.True(music.IsPlaying);
        Assert.Same(DuskRunner.Game.Content.Sound.GameSounds.Shared.TitleMusic, music.Clip);
        Assert.Same(game.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer), music.Mixer);
        Assert.Same(game.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer), effects.Mixer);
        // Pressed and released by hand, one frame apart, so the test controls how many frames pass
        // and looks for the click sound one step after the release, while it is still active.
        game.Host.PointerDown(game.Get<Engine.UI.Button>("CreditsButton").Centre);
        game.Host.Step();
        game.Host.PointerUp(game.Get<Engine.UI.Button>("CreditsButton").Centre);
        game.Host.Step();
        Assert.Contains(effects.ActiveOneShots.ToArray(), s => s.Clip == DuskRunner.Game.Content.Sound.GameSounds.Shared.Click);
    }
}
