/*
 * Checks the settings panel opened during a run: it stops time and the player, closes by button or
 * by Escape, and leaves normal time behind on the way to the title. Every test starts from
 * RunWithSettingsOpen, and the two that go back to the run end by passing the countdown.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Tests.Menus;

public sealed class RunSettingsTests
{
    /// <summary>
    /// Runs thirty frames first, so the panel opens over a run already under way. The caller owns
    /// the returned game and must dispose it.
    /// </summary>
    private static MenuGame RunWithSettingsOpen(string language = "English")
    {
        var game = new MenuGame("SampleScene", language);
        game.Host.RunFrames(30);
        game.Click("SettingsButton");
        return game;
    }

    [Fact]
    public void OpeningSettingsStopsTheRunAndOkayResumesIt()
    {
        using var game = RunWithSettingsOpen();
        Assert.NotNull(game.Scene.Find("Settings"));
        Assert.Equal(0f, game.Context.Time.TimeScale);
        Assert.True(game.Get<Player>("Player").isPaused);
        float distance = game.Get<Player>("Player").distance;
        game.Host.RunFrames(30);
        // Compared exactly, so even a tiny move during the thirty paused frames fails the test.
        Assert.Equal(distance, game.Get<Player>("Player").distance);
        game.Click("OkayButton");
        Assert.Null(game.Scene.Find("Settings"));
        Tests.Support.Countdown.Through(game.Host, game.Get<Player>("Player"));
    }

    [Fact]
    public void EscapeClosesTheRunSettingsWithoutPausingAgain()
    {
        using var game = RunWithSettingsOpen();
        game.TapKey(Key.Escape);
        Assert.Null(game.Scene.Find("Settings"));
        // One key press must not both close the panel and open the pause overlay.
        Assert.Null(game.Scene.Find("PausedOverlay"));
        Tests.Support.Countdown.Through(game.Host, game.Get<Player>("Player"));
    }

    [Fact]
    public void ReturningToTheTitleFromThePausedRunRestoresNormalTime()
    {
        using var game = RunWithSettingsOpen();
        var profile = game.Profile;
        game.Click("MenuButton");
        game.WaitForScene("Menu", 5);
        Assert.Equal(1f, game.Context.Time.TimeScale);
        Assert.Same(profile, game.Profile);
    }

    [Theory]
    [InlineData("English", "Sounds", "Okay")]
    [InlineData("Turkce", "Sesler", "Tamam")]
    public void TheRunPanelSpeaksTheProfilesLanguage(string language, string sounds, string okay)
    {
        using var game = RunWithSettingsOpen(language);
        Assert.Equal(sounds, game.TextOf("SoundText"));
        Assert.Equal(okay, game.TextOf("OkayText"));
    }
}
