/*
 * Tests the title's settings panel: volume sliders, display buttons, language arrows and player
 * name. A typical test opens the panel in a MenuGame, changes a control and reads the effect from
 * the mixers, the profile or the captions. Tests of kept settings dispose the first game and build
 * a second on the same data folder, which acts as a restart, and delete the folder in a finally
 * block. Slider positions run up to 1 while the mixers hold decibels, linked by 20 *
 * log10(position).
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Menus;

public sealed class SettingsTests
{
    /// <summary>
    /// The inverse of the slider's formula, position = 10^(dB / 20): -6.0206 / 20 is -0.30103,
    /// which gives 0.5. The comparison rounds to three decimals, so at -80 dB a result of 0.0001
    /// also counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-12.0412f, 0.25f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void MixerLevelsMapBackToTheSliderPositionThatSetThem(float decibels, float position) =>
        Assert.Equal(position, Settings.TransformToSlider(decibels), 3);

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.25f, -12.0412f)]
    public void SlidersSetTheMixersInDecibels(float position, float decibels)
    {
        using var game = new MenuGame();
        game.Click("SettingsButton");
        // Setting Value alone must reach the mixers: the levels are read while the panel is still
        // open, with no frame run in between.
        game.Get<Slider>("MusicSlider").Value = position;
        game.Get<Slider>("SoundSlider").Value = position;
        Assert.True(game.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer)!.GetFloat("MusicVol", out float music));
        Assert.True(game.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer)!.GetFloat("SoundFXVol", out float fx));
        Assert.Equal(decibels, music, 3);
        Assert.Equal(decibels, fx, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]    // music muted, effects full
    [InlineData(0.55f, 0.37f)]
    [InlineData(1f, 0f)]
    public void Volumes_come_back_as_they_were_left_over_panels_and_starts_and_muted_stays_muted(float musicAt, float effectsAt)
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-volumes-").FullName;
        try
        {
            float music, fx;
            // The block ends before the second game starts, so the levels that game shows must
            // come from the folder and not from the first game's memory.
            using (var game = new MenuGame(folder: folder))
            {
                game.Click("SettingsButton");
                game.Get<Slider>("MusicSlider").Value = musicAt;
                game.Get<Slider>("SoundSlider").Value = effectsAt;
                // Fully left is the slider's least position (silence).
                musicAt = game.Get<Slider>("MusicSlider").Value;
                effectsAt = game.Get<Slider>("SoundSlider").Value;
                game.Click("OkayButton");
                // These levels, read once the panel is closed, are the reference for both the
                // reopening loop and the restart.
                game.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer)!.GetFloat("MusicVol", out music);
                game.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer)!.GetFloat("SoundFXVol", out fx);
                // Opened and closed again and again, the panel leaves the levels alone.
                for (int i = 0; i < 3; i++)
                {
                    game.Click("SettingsButton");
                    Assert.Equal(musicAt, game.Get<Slider>("MusicSlider").Value, 4);
                    Assert.Equal(effectsAt, game.Get<Slider>("SoundSlider").Value, 4);
                    game.Click("OkayButton");
                }
                Assert.True(game.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer)!.GetFloat("MusicVol", out float musicAfter));
                // Exact, unlike the slider checks. If opening the panel wrote back a level
                // recomputed from the slider, rounding could shift it a little on each round.
                Assert.Equal(music, musicAfter);
                game.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer)!.GetFloat("SoundFXVol", out float fxAfter);
                Assert.Equal(fx, fxAfter);
            }
            using (var again = new MenuGame(folder: folder))
            {
                again.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer)!.GetFloat("MusicVol", out float musicRead);
                again.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer)!.GetFloat("SoundFXVol", out float fxRead);
                // A restart is expected to bring back nothing below -80 dB, so a lower level, down
                // to negative infinity, returns as -80. Higher levels must match exactly: position
                // 0.55 gives about -5.19 dB and passes through MathF.Max unchanged.
                Assert.Equal(MathF.Max(music, -80f), musicRead);
                Assert.Equal(MathF.Max(fx, -80f), fxRead);
                again.Click("SettingsButton");
                Assert.Equal(musicAt, again.Get<Slider>("MusicSlider").Value, 4);
                Assert.Equal(effectsAt, again.Get<Slider>("SoundSlider").Value, 4);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// A fresh folder starts windowed with vsync on. Each button is clicked once, so both kept
    /// values differ from the starting ones, and a restart that fell back to the defaults would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("English", "Fullscreen: Off", "Fullscreen: On", "VSync: On", "VSync: Off")]
    [InlineData("Turkce", "Tam ekran: Kapalı", "Tam ekran: Açık", "Dikey eşitleme: Açık", "Dikey eşitleme: Kapalı")]
    public void The_display_buttons_switch_fullscreen_and_vsync_and_both_are_kept(string language, string fullOff, string fullOn, string vsyncOn, string vsyncOff)
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-display-").FullName;
        try
        {
            using (var game = new MenuGame(language: language, folder: folder))
            {
                game.Click("SettingsButton");
                Assert.Equal(fullOff, game.TextOf("FullscreenText"));
                Assert.Equal(vsyncOn, game.TextOf("VSyncText"));
                game.Click("FullscreenButton");
                game.Click("VSyncButton");
                Assert.Equal(fullOn, game.TextOf("FullscreenText"));
                Assert.Equal(vsyncOff, game.TextOf("VSyncText"));
                game.Click("OkayButton");
            }
            using var again = new MenuGame(language: language, folder: folder);
            // Read before the panel is opened, so the choices must already be known from the
            // folder without the panel's help.
            Assert.True(DisplayChoices.Fullscreen(again.Context));
            Assert.False(DisplayChoices.VSync(again.Context));
            again.Click("SettingsButton");
            Assert.Equal(fullOn, again.TextOf("FullscreenText"));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// With only two languages both arrows lead to the other one, and a second press of the same
    /// arrow returns to the start.
    /// </summary>
    [Theory]
    [InlineData("English", "NextLanguageButton", "Turkce")]
    [InlineData("English", "PrevLanguageButton", "Turkce")]
    [InlineData("Turkce", "NextLanguageButton", "English")]
    [InlineData("Turkce", "PrevLanguageButton", "English")]
    public void LanguageArrowsAlternateBetweenTheTwoLanguages(string start, string arrow, string expected)
    {
        using var game = new MenuGame(language: start);
        game.Click("SettingsButton");
        Assert.Equal(start, game.TextOf("LanguageOptionText"));
        game.Click(arrow);
        Assert.Equal(expected, game.TextOf("LanguageOptionText"));
        Assert.Equal(expected, game.Profile.Language);
        game.Click(arrow);
        Assert.Equal(start, game.TextOf("LanguageOptionText"));
    }

    [Fact]
    public void ClosingThePanelShowsTheNewLanguageAtOnce()
    {
        using var game = new MenuGame(language: "English");
        game.Click("SettingsButton");
        Assert.Equal("Okay", game.TextOf("OkayText"));
        game.Click("NextLanguageButton");
        // The title behind the open panel keeps its old caption; it changes only once the panel is
        // closed, although the profile's language has already changed.
        Assert.Equal("PLAY", game.TextOf("PlayText"));
        game.Click("OkayButton");
        Assert.Null(game.Scene.Find("Settings"));
        Assert.Equal("BASLAT", game.TextOf("PlayText"));
        Assert.Equal("AYARLAR", game.TextOf("SettingsText"));
        game.Click("SettingsButton");
        Assert.Equal("Tamam", game.TextOf("OkayText"));
        Assert.Equal("Sesler", game.TextOf("SoundText"));
        Assert.Equal("Diller", game.TextOf("LanguageText"));
        Assert.Equal("Oyuncu Adı", game.TextOf("PlayerNameText"));
    }

    [Theory]
    [InlineData("English", "Tamam", "Sesler", "Diller", "Oyuncu Adı")]
    [InlineData("Turkce", "Okay", "Sounds", "Languages", "Player Name")]
    public void ThePanelsCaptionsFollowTheLanguageArrowAtOnce(string start, string okay, string sounds, string languages, string name)
    {
        using var game = new MenuGame(language: start);
        game.Click("SettingsButton");
        game.Click("NextLanguageButton");
        // The panel must still be open here, so the captions below were changed in place and not
        // by closing and reopening it.
        Assert.NotNull(game.Scene.Find("Settings"));
        Assert.Equal(okay, game.TextOf("OkayText"));
        Assert.Equal(sounds, game.TextOf("SoundText"));
        Assert.Equal(languages, game.TextOf("LanguageText"));
        Assert.Equal(name, game.TextOf("PlayerNameText"));
    }

    [Fact]
    public void EscapeEndsTypingFirstAndClosesThePanelAfter()
    {
        using var game = new MenuGame();
        game.Click("SettingsButton");
        game.Click("InputFieldPlayerName");
        Assert.NotNull(game.Context.UI.Editing);
        // While a field is being edited, Escape only ends the typing. The panel closes on the
        // second press, when Editing is null.
        game.TapKey(Key.Escape);
        Assert.Null(game.Context.UI.Editing);
        Assert.NotNull(game.Scene.Find("Settings"));
        game.TapKey(Key.Escape);
        Assert.Null(game.Scene.Find("Settings"));
    }

    [Fact]
    public void Volumes_language_and_player_name_chosen_in_the_panel_are_there_at_the_next_start()
    {
        // Only a path is made here, and the test creates no directory itself. The Guid keeps tests
        // that run side by side out of each other's data.
        string folder = Path.Combine(Path.GetTempPath(), "duskrunner-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new MenuGame(folder: folder))
            {
                first.Click("SettingsButton");
                first.Get<Slider>("MusicSlider").Value = 0.25f;
                first.Get<Slider>("SoundSlider").Value = 0.5f;
                first.Click("NextLanguageButton");
                // The name has a letter outside ASCII, so it comes back unchanged only if saving
                // and loading agree on the text encoding.
                first.Get<InputField>("InputFieldPlayerName").Text = "Ayşe";
                first.Click("OkayButton");
                Assert.Null(first.Scene.Find("Settings"));
            }

            using var second = new MenuGame(folder: folder);
            Assert.True(second.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer)!.GetFloat("MusicVol", out float music));
            Assert.True(second.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer)!.GetFloat("SoundFXVol", out float fx));
            // The two sliders were given different positions, so the expected levels differ, about
            // -12.04 and -6.02 dB, and a mix-up between the mixers would show.
            Assert.Equal(20f * MathF.Log10(0.25f), music, 3);
            Assert.Equal(20f * MathF.Log10(0.5f), fx, 3);
            Assert.Equal("Turkce", second.Profile.Language);
            Assert.Equal("BASLAT", second.TextOf("PlayText"));
            second.Click("SettingsButton");
            Assert.Equal("Ayşe", second.Get<InputField>("InputFieldPlayerName").Text);
            Assert.Equal("Turkce", second.TextOf("LanguageOptionText"));
            Assert.Equal(0.25f, second.Get<Slider>("MusicSlider").Value);
        }
        finally
        {
            MenuGame.DeleteFolder(folder);
        }
    }

    [Fact]
    public void The_language_asked_for_on_the_command_line_wins_over_the_kept_one_and_bad_kept_levels_are_ignored()
    {
        string folder = Path.Combine(Path.GetTempPath(), "duskrunner-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Written before the game starts, one key=value pair per line. NaN is no level at all, and
        // 45 lies above the 0 dB of a full slider; both must be dropped, leaving each mixer at 0
        // dB.
        File.WriteAllText(Path.Combine(folder, "prefs.txt"), "Language=Turkce\nMusicVolume=NaN\nSoundFXVolume=45\n");
        try
        {
            // The language passed here conflicts with the Turkce kept in the file, so the check
            // below shows which of them wins.
            using var game = new MenuGame(language: "English", folder: folder);
            Assert.Equal("English", game.Profile.Language);
            Assert.True(game.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer)!.GetFloat("MusicVol", out float music));
            Assert.True(game.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer)!.GetFloat("SoundFXVol", out float fx));
            Assert.Equal(0f, music);
            Assert.Equal(0f, fx);
        }
        finally
        {
            MenuGame.DeleteFolder(folder);
        }
    }
}
