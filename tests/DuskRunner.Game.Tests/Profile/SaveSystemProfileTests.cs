/*
 * Starts the whole game on a prepared data folder and checks what the title controller makes of
 * the save file. The prepareDataFolder callback plants the file before the scene loads; the tests
 * then read the controller, the title's texts and the log. Several tests go on to NotifyQuit,
 * which saves the profile, and inspect the folder afterwards. The rule behind them is that player
 * data which could not be read must survive that later save.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Profile;

/// <summary>The save file as the profile meets it when the game starts on the title screen.</summary>
public sealed class SaveSystemProfileTests
{
    private static string TextOf(RunFixture game, string name) => game.Get<Text>(name).Content;

    private static UIControllerTitle Profile(RunFixture game) => game.Get<UIControllerTitle>("UIControllerTitle");

    /// <summary>
    /// Produces the content of a save file in memory, so a test can alter it or plant it before the
    /// game starts.
    /// </summary>
    private static byte[] SaveBytes(PlayerData data)
    {
        using var stream = new MemoryStream();
        NrbfPlayerDataWriter.Write(stream, data);
        return stream.ToArray();
    }

    [Fact]
    public void A_first_start_is_a_new_player()
    {
        using var game = new RunFixture(SceneNames.Menu);
        game.Host.Step();

        var lines = game.Context.Log.Lines;
        int notFound = lines.ToList().IndexOf("Save file not found");
        Assert.True(notFound >= 0);
        // The two lines must be neighbours: the missing file leads straight to the new player.
        Assert.Equal("New Player", lines[notFound + 1]);
        Assert.Equal("0", TextOf(game, "TotalGoldText"));
        Assert.Equal("0 m", TextOf(game, "HighScoreNumberText"));
    }

    [Fact]
    public void A_save_file_held_by_another_program_at_start_is_never_saved_over()
    {
        byte[] good = SaveBytes(new PlayerData(1234, 85.7f, [0], [], [], 0));
        // Declared outside the try because the callback opens it before the game loads and the
        // finally block must release it even when an assertion fails.
        FileStream? holder = null;
        try
        {
            using var game = new RunFixture(SceneNames.Menu, prepareDataFolder: d =>
            {
                File.WriteAllBytes(Path.Combine(d, "player.data"), good);
                holder = new FileStream(Path.Combine(d, "player.data"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            });
            game.Host.Step();
            var profile = Profile(game);
            Assert.True(profile.SaveFileHeldBack);
            Assert.Equal(0, profile.TotalGold);
            Assert.True(game.Get<Game.Interface.SaveNotice>(Game.Interface.SaveNotice.ObjectName).IsShown);
            Assert.Equal(Game.Interface.SaveNotice.HeldBackEnglish, TextOf(game, "SaveNoticeText"));
            // Released before the saves below, so the lock can no longer stop them. If the bytes
            // are still unchanged, the profile itself held the saves back.
            holder!.Dispose();

            profile.GiveStar();
            game.Context.NotifyQuit();

            Assert.Equal(good, File.ReadAllBytes(Path.Combine(game.DataFolder, "player.data")));
            Assert.Empty(Directory.GetFiles(game.DataFolder, "player.data.damaged-*"));
            // GiveStar and the quit together must bring the count to 2, so held-back saves are
            // counted as failed.
            Assert.Equal(2, profile.FailedSaves);
        }
        finally
        {
            holder?.Dispose();
        }
    }

    /// <summary>
    /// One value is impossible in each row and the other must come through unchanged: gold -5 loads
    /// as 0 while its high score stays 40.
    /// </summary>
    [Theory]
    [InlineData(-5, 40f, 0, 40f)]
    [InlineData(25, float.NaN, 25, 0f)]
    [InlineData(25, float.PositiveInfinity, 25, 0f)]
    [InlineData(25, float.NegativeInfinity, 25, 0f)]
    [InlineData(25, -3f, 25, 0f)]
    public void Impossible_gold_or_high_score_load_as_zero_and_the_next_run_can_beat_it(int gold, float highScore, int goldLoaded, float highScoreLoaded)
    {
        // Saving accepts these values, and SaveSystemTests shows LoadPlayer returning -5 gold as
        // it stands, so the zeroing belongs to the profile's own loading.
        using var game = new RunFixture(prepareDataFolder: d =>
            Assert.True(SaveSystem.SavePlayer(new PlayerData(gold, highScore, [], [], [], 0), d, _ => { })));
        var profile = Profile(game);
        Assert.Equal(goldLoaded, profile.TotalGold);
        Assert.Equal(highScoreLoaded, profile.HighScore);
        Assert.Single(game.Context.Log.Lines, l => l.Contains("impossible values count as 0"));

        var runner = game.Get<Game.Run.Player>("Player");
        game.Host.Step();
        // 41.5 beats both 40 and 0. A NaN high score left in place would make every "greater than"
        // test false, and positive infinity could not be beaten.
        runner.distance = 41.5f;
        runner.isDead = true;
        game.Host.RunFrames(3);
        Assert.Equal(41.5f, profile.HighScore);
    }

    [Fact]
    public void A_file_written_by_another_program_loads_into_the_title()
    {
        // Swaps the library name in the stream, as a file from a program with another assembly
        // name would have it.
        var bytes = SaveSystemTests.ReplaceString(SaveBytes(new PlayerData(1234, 85.7f, [0], [], [], 0)),
            NrbfPlayerDataWriter.LibraryName, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
        using var game = new RunFixture(SceneNames.Menu, prepareDataFolder: d => File.WriteAllBytes(Path.Combine(d, "player.data"), bytes));
        game.Host.Step();

        Assert.Contains("Player Loaded", game.Context.Log.Lines);
        Assert.Equal("1234", TextOf(game, "TotalGoldText"));
        // The text drops the fraction instead of rounding: 85.7 shows as 85 m.
        Assert.Equal("85 m", TextOf(game, "HighScoreNumberText"));
    }

    [Fact]
    public void Progress_saved_on_quit_is_there_at_the_next_start()
    {
        byte[] saved;
        using (var first = new RunFixture(SceneNames.Menu))
        {
            first.Host.Step();
            // The members are set directly, without shop calls, and the file is read right after
            // NotifyQuit returns, so the quit save must be complete by then.
            Profile(first).TotalGold = 640;
            Profile(first).HighScore = 321.9f;
            Profile(first).UnlockedAbilitiesID.Add(5);
            first.Context.NotifyQuit();
            saved = File.ReadAllBytes(Path.Combine(first.DataFolder, "player.data"));
        }

        using var second = new RunFixture(SceneNames.Menu, prepareDataFolder: d => File.WriteAllBytes(Path.Combine(d, "player.data"), saved));
        second.Host.Step();

        Assert.Equal("640", TextOf(second, "TotalGoldText"));
        Assert.Equal("321 m", TextOf(second, "HighScoreNumberText"));
        Assert.Equal([5], Profile(second).UnlockedAbilitiesID);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_a_new_player_starts_without_overwriting_it()
    {
        // The first 40 bytes end inside the library name: 17 bytes of stream header, 6 bytes of
        // record type, id and length prefix, then 17 of the name's 70 characters.
        var damaged = SaveBytes(new PlayerData(5000, 900f, [1, 2], [3], [3], 2))[..40];
        using var game = new RunFixture(SceneNames.Menu, prepareDataFolder: d => File.WriteAllBytes(Path.Combine(d, "player.data"), damaged));
        game.Host.Step();

        var lines = game.Context.Log.Lines.ToList();
        int damagedLine = lines.FindIndex(l => l.StartsWith("Save file damaged", StringComparison.Ordinal));
        Assert.True(damagedLine >= 0);
        Assert.Equal("New Player", lines[damagedLine + 1]);
        Assert.DoesNotContain("Save file not found", lines);
        Assert.Equal("0", TextOf(game, "TotalGoldText"));

        game.Context.NotifyQuit();

        var copy = Assert.Single(Directory.GetFiles(game.DataFolder, "player.data.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(copy));
        // The quit wrote a new file with gold 0 beside the copy, so the 5000 of the damaged
        // profile was not partly taken over.
        Assert.Equal(0, SaveSystem.LoadPlayer(game.DataFolder, _ => { })!.Gold);
    }
}
