/*
 * Follows UIControllerTitle from first start through saving, quitting and scene changes. Most
 * tests start a RunFixture, where needed with a save file put into its data folder before the game
 * begins, and then read the profile, the title labels, the log or the file written back. Saved ids
 * are resolved to records of the Catalogue, which are shared objects, so many checks compare
 * references and not just values. Scene loads are requested first and carried out by stepping the
 * host, which is why the number of frames matters in the tests that return to the title.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Profile;

/// <summary>The profile as the game starts it: created with the first scene, loaded from the save file, kept across loads.</summary>
public sealed class ProfileLifecycleTests
{
    private static UIControllerTitle ProfileOf(RunFixture game) => game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);

    /// <summary>
    /// Asserts that the write succeeded, so a broken setup fails here and not later as a puzzling
    /// new player. The messages of the save system are dropped.
    /// </summary>
    private static void WriteSave(string folder, int gold, float highScore, int[] characters, int[] unlocked, int[] onUse, int selected) =>
        Assert.True(SaveSystem.SavePlayer(new PlayerData(gold, highScore, [.. characters], [.. unlocked], [.. onUse], selected), folder, _ => { }));

    /// <summary>
    /// Counts by component, not by object name, because a surplus profile waiting for removal can
    /// no longer be found by its name.
    /// </summary>
    private static int ProfileObjects(RunFixture game)
    {
        int count = 0;
        foreach (var o in game.Scene.Objects)
            if (!o.IsDestroyed && o.GetComponent<UIControllerTitle>() is not null) count++;
        return count;
    }

    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Run)]
    public void A_first_start_without_a_save_file_is_a_new_player_on_the_default_character(string firstScene)
    {
        using var game = new RunFixture(firstScene);
        var profile = ProfileOf(game);

        Assert.Contains("Save file not found", game.Context.Log.Lines);
        Assert.Contains("New Player", game.Context.Log.Lines);
        Assert.Equal(0, profile.TotalGold);
        Assert.Equal(0f, profile.HighScore);
        // Must be the catalogue's own record, not an equal copy, since lock state lives on the
        // shared object.
        Assert.Same(Catalogue.For(game.Context).DefaultCharacter, profile.SelectedCharacter);
        Assert.Empty(profile.UnlockedAbilities);
        Assert.Empty(profile.AbilitiesonUse);
        Assert.Empty(profile.CharactersUnlocked);
        Assert.Equal("UIControllerTitle", profile.GameObject.Tag);
    }

    /// <summary>
    /// The fraction is cut off, not rounded to nearest: 85.7 shows 85 m and 99.99 shows 99 m. The
    /// null row has no save file and the last row has one full of zeros; both show the same texts
    /// and differ in the log line.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, "0", "0 m")]
    [InlineData(1234, 85.7f, "1234", "85 m")]
    [InlineData(7, 99.99f, "7", "99 m")]
    [InlineData(0, 0f, "0", "0 m")]
    public void The_title_shows_the_saved_gold_and_the_high_score_rounded_down_and_a_new_player_zero(int? savedGold, float highScore,
        string gold, string high)
    {
        using var game = new RunFixture(SceneNames.Menu,
            prepareDataFolder: savedGold is int g ? f => WriteSave(f, g, highScore, [], [], [], 0) : null);
        game.Host.Step();

        Assert.Contains(savedGold is null ? "New Player" : "Player Loaded", game.Context.Log.Lines);
        Assert.Equal(gold, game.Get<Text>(ObjectNames.TotalGoldText).Content);
        Assert.Equal(high, game.Get<Text>(ObjectNames.HighScoreNumberText).Content);
    }

    [Fact]
    public void Saved_progress_comes_back_into_the_shared_catalogue_records_in_catalogue_order()
    {
        // Unlocked abilities saved out of catalogue order, one twice, one unknown id, one default ability (100).
        int[] unlocked = [7, -20, 7, 9999, 100];
        // The default ability 100 is also listed as in use, to show that it is left out of the
        // resolved list.
        int[] onUse = [-20, 100];
        // Saved as 3, 1 and the unknown 42, this must come back as the records 1 and 3, in that
        // order.
        int[] characters = [3, 1, 42];
        using var game = new RunFixture(SceneNames.Menu, prepareDataFolder: f => WriteSave(f, 500, 321.5f, characters, unlocked, onUse, 3));
        var profile = ProfileOf(game);
        var catalogue = Catalogue.For(game.Context);
        var flight = catalogue.AbilityById(-20)!;
        var lightning = catalogue.AbilityById(7)!;

        Assert.Equal(500, profile.TotalGold);
        Assert.Equal(321.5f, profile.HighScore);
        // Flight comes first because the catalogue order wins over the saved one. The doubled 7
        // yields lightning twice, while 9999 and the default ability 100 yield no entry.
        Assert.Equal([flight, lightning, lightning], profile.UnlockedAbilities);
        Assert.Equal([flight], profile.AbilitiesonUse);
        Assert.False(flight.GetLockStatus());
        Assert.True(flight.GetOnUseStatus());
        Assert.False(lightning.GetOnUseStatus());
        Assert.True(catalogue.AbilityById(100)!.GetLockStatus());
        // The id lists keep the saved values as they were, with order, duplicate and unknown id,
        // although the record lists beside them are filtered.
        Assert.Equal(unlocked, profile.UnlockedAbilitiesID);
        Assert.Equal(onUse, profile.AbilitiesonUseID);

        Assert.Equal([catalogue.CharacterById(1)!, catalogue.CharacterById(3)!], profile.CharactersUnlocked);
        Assert.False(catalogue.CharacterById(3)!.GetLockStatus());
        Assert.True(catalogue.CharacterById(2)!.GetLockStatus());
        Assert.Same(catalogue.CharacterById(3), profile.SelectedCharacter);
        Assert.Equal(characters, profile.CharactersUnlockedID);
    }

    [Fact]
    public void Progress_saved_by_one_game_is_loaded_by_the_next_one_on_the_same_folder()
    {
        // A folder outside both fixtures carries the save file from the first game to the second.
        string folder = Directory.CreateTempSubdirectory("dusk-profile-").FullName;
        try
        {
            // The folder is still empty at this point, so the copy does nothing and the first game
            // begins without a save.
            using (var first = new RunFixture(SceneNames.Menu, prepareDataFolder: f => CopyInto(f, folder)))
            {
                var profile = ProfileOf(first);
                var catalogue = Catalogue.For(first.Context);
                var bolt = catalogue.CharacterById(2)!;
                var slash = catalogue.AbilityById(-2)!;
                profile.TotalGold = 4321;
                profile.HighScore = 777.25f;
                // Records and ids are held in parallel lists, and the save file stores ids, so
                // each record is added together with its id.
                profile.CharactersUnlocked.Add(bolt);
                profile.CharactersUnlockedID.Add(bolt.CharacterID);
                profile.SelectedCharacter = bolt;
                profile.SelecterCharacterID = bolt.CharacterID;
                profile.UnlockedAbilities.Add(slash);
                profile.UnlockedAbilitiesID.Add(slash.AbilityID);
                profile.AbilitiesonUse.Add(slash);
                profile.AbilitiesonUseID.Add(slash.AbilityID);
                profile.SavePlayer();
                // Copied inside the using block, so the second game does not depend on what
                // becomes of the first fixture's folder.
                CopyInto(folder, first.DataFolder);
            }

            using var second = new RunFixture(SceneNames.Menu, prepareDataFolder: f => CopyInto(f, folder));
            var loaded = ProfileOf(second);
            // The records to compare with come from the second game's own context, as the checks
            // below go by reference.
            var records = Catalogue.For(second.Context);
            Assert.Contains("Player Loaded", second.Context.Log.Lines);
            Assert.Equal(4321, loaded.TotalGold);
            Assert.Equal(777.25f, loaded.HighScore);
            Assert.Same(records.CharacterById(2), loaded.SelectedCharacter);
            Assert.Equal([records.CharacterById(2)!], loaded.CharactersUnlocked);
            Assert.Equal([records.AbilityById(-2)!], loaded.UnlockedAbilities);
            Assert.Equal([records.AbilityById(-2)!], loaded.AbilitiesonUse);
            Assert.True(records.AbilityById(-2)!.GetOnUseStatus());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Copies the save file from <paramref name="from"/> to <paramref name="to"/> if there is one.</summary>
    private static void CopyInto(string to, string from)
    {
        string source = Path.Combine(from, SaveSystem.FileName);
        if (File.Exists(source)) File.Copy(source, Path.Combine(to, SaveSystem.FileName), overwrite: true);
    }

    [Fact]
    public void Quitting_the_game_saves_the_profile()
    {
        using var game = new RunFixture(SceneNames.Menu);
        // Changed in memory with no call to SavePlayer, so the 250 can reach the file only through
        // the quit notice.
        ProfileOf(game).TotalGold = 250;
        game.Host.Step();

        game.Context.NotifyQuit();

        var saved = SaveSystem.LoadPlayer(game.DataFolder, _ => { });
        Assert.NotNull(saved);
        Assert.Equal(250, saved.Gold);
    }

    [Fact]
    public void GiveStar_adds_a_thousand_gold_saves_and_updates_the_title_label()
    {
        using var game = new RunFixture(SceneNames.Menu, prepareDataFolder: f => WriteSave(f, 5, 0, [], [], [], 0));
        game.Host.Step();

        // Starting from 5, the result 1005 is checked in memory, in the file and on the label. No
        // frame is stepped in between, so the method has to do all three itself.
        ProfileOf(game).GiveStar();

        Assert.Equal(1005, ProfileOf(game).TotalGold);
        Assert.Equal(1005, SaveSystem.LoadPlayer(game.DataFolder, _ => { })!.Gold);
        Assert.Equal("1005", game.Get<Text>("TotalGoldText").Content);
    }

    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Run)]
    public void Returning_to_the_title_keeps_one_profile_and_shows_the_saved_values(string firstScene)
    {
        using var game = new RunFixture(firstScene);
        game.Host.Step();
        var survivor = ProfileOf(game);
        survivor.TotalGold = 90;
        survivor.HighScore = 12.9f;
        // Puts 90 into the file before memory moves on to 91, so that later checks can tell which
        // source a value came from.
        survivor.SavePlayer();
        survivor.TotalGold = 91; // kept in memory only: the surviving profile does not reload
        survivor.DeathCount = 2;

        game.Context.Scenes.LoadScene(SceneNames.Menu);
        // This frame carries out the requested load; the next one completes the removal of the
        // surplus profile.
        game.Host.Step();

        // The title has just been built: its own profile copy still exists until the end of this frame,
        // but no lookup by name or tag finds it.
        Assert.Equal(SceneNames.Menu, game.Scene.Name);
        Assert.Equal(2, ProfileObjects(game));
        Assert.Same(survivor.GameObject, game.Scene.Find(UIControllerTitle.ObjectName));
        Assert.Equal([survivor.GameObject], game.Scene.Objects.Where(o => o.Name == UIControllerTitle.ObjectName && !o.IsDestroyed));
        Assert.Equal([survivor.GameObject], game.Scene.FindGameObjectsWithTag(UIControllerTitle.ObjectName));
        // The label shows 90 from the file although the survivor holds 91, and 12.9 is cut to 12
        // m.
        Assert.Equal("90", game.Get<Text>("TotalGoldText").Content);
        Assert.Equal("12 m", game.Get<Text>("HighScoreNumberText").Content);

        game.Host.Step();

        Assert.Equal(1, ProfileObjects(game));
        Assert.Same(survivor, ProfileOf(game));
        // The records must point at the surviving profile, or they would go on using the copy that
        // has just been removed.
        Assert.All(Catalogue.For(game.Context).Characters, c => Assert.Same(survivor, c.UIControllerTitle));
        Assert.Equal(91, survivor.TotalGold);
        Assert.Equal(2, survivor.DeathCount);

        // A later load carries the same profile on again.
        game.Context.Scenes.LoadScene(SceneNames.Menu);
        // Two frames are needed: one to load the scene and one for its surplus profile to
        // disappear.
        game.Host.RunFrames(2);
        Assert.Same(survivor, ProfileOf(game));
        Assert.Equal(1, ProfileObjects(game));
    }

    /// <summary>
    /// The device names its language Turkish, while the profile uses Turkce. The last two rows set
    /// option and device against each other in both directions, and the option wins.
    /// </summary>
    [Theory]
    [InlineData("English", null, "English")]
    [InlineData("Turkish", null, "Turkce")]
    [InlineData("Turkish", "English", "English")]
    [InlineData("English", "Turkce", "Turkce")]
    public void The_language_follows_the_device_unless_the_command_line_names_one(string system, string? option, string expected)
    {
        using var game = new RunFixture(SceneNames.Menu, systemLanguage: system, launch: new LaunchOptions { Language = option });

        Assert.Equal(expected, ProfileOf(game).Language);
    }

    [Fact]
    public void A_language_chosen_in_a_session_lasts_across_scene_loads()
    {
        using var game = new RunFixture(SceneNames.Menu, systemLanguage: "Turkish");
        var profile = ProfileOf(game);
        // The device is Turkish, so a profile set up afresh by the load would say Turkce; English
        // can only have been carried over.
        profile.Language = UIControllerTitle.English;

        game.Context.Scenes.LoadScene(SceneNames.Menu);
        game.Host.RunFrames(2);

        Assert.Same(profile, ProfileOf(game));
        Assert.Equal("English", profile.Language);
    }

    [Fact]
    public void A_saved_character_that_no_longer_exists_falls_back_to_the_default_character()
    {
        using var game = new RunFixture(SceneNames.Menu, prepareDataFolder: f => WriteSave(f, 0, 0, [], [], [], 42));
        var profile = ProfileOf(game);

        Assert.Same(Catalogue.For(game.Context).DefaultCharacter, profile.SelectedCharacter);
        // Just the selected record falls back; the saved id 42 stays in the profile as it was
        // read.
        Assert.Equal(42, profile.SelecterCharacterID);
    }

    [Fact]
    public void A_profile_without_a_character_catalogue_gets_its_default_character_and_selects_it()
    {
        string folder = Directory.CreateTempSubdirectory("dusk-profile-").FullName;
        try
        {
            // The context is made by hand because this test needs a scene of its own, with nothing
            // in it but the profile.
            using var context = new GameContext(new GameOptions { DataFolder = folder, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Install(context, new LaunchOptions());
            var pip = Catalogue.For(context).DefaultCharacter;
            // Filled by the scene callback, so it is null until the scene is loaded.
            UIControllerTitle? profile = null;
            context.Scenes.Register("Bare", scene =>
            {
                var obj = scene.CreateObject(UIControllerTitle.ObjectName);
                obj.Tag = UIControllerTitle.ObjectName;
                // The component is made first and then attached, so that its default character is
                // already set when the profile starts up. No character list is given, and the
                // profile has to fill it with that one record.
                profile = (UIControllerTitle)obj.AddComponent(new UIControllerTitle { DefaultCharacter = pip });
            });

            // The checks follow with no frame in between, so the list and the selection must be
            // ready once the load returns.
            context.Scenes.LoadImmediately("Bare");

            Assert.Equal([pip], profile!.AllCharacters);
            Assert.Same(pip, profile.SelectedCharacter);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
