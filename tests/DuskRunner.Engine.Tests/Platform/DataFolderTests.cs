/*
 * Checks where a game keeps its data: a given folder wins and is created, a missing or blank one
 * falls back to the per-user folder, and the log and store end up inside. The tests work under a
 * temporary root that is deleted with its contents after each test.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Platform;

namespace DuskRunner.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("duskrunner-data-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_given_folder_overrides_the_default_and_is_created_when_missing()
    {
        // Neither nested nor save exists yet, so both levels have to be created.
        var wanted = Path.Combine(root, "nested", "save");

        var resolved = DataFolder.Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_folder_the_per_user_application_folder_is_used(string? given)
    {
        var expected = DataFolder.Default();
        Assert.True(Path.IsPathRooted(expected));
        Assert.Equal(DataFolder.ApplicationName, Path.GetFileName(expected));
        Assert.Equal(Path.GetFullPath(expected), DataFolder.Resolve(given));
    }

    [Fact]
    public void A_game_keeps_its_log_and_its_store_in_its_data_folder()
    {
        var folder = Path.Combine(root, "game");
        // The context is disposed before the log is read and the store opened again, so what is
        // checked comes from the disk.
        using (var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 1, SystemLanguage = "English" }))
        {
            Assert.Equal(Path.GetFullPath(folder), context.DataFolder);
            context.Log.Write("Player Loaded");
            context.Store.SetString("PlayerID", "abc");
        }

        Assert.Contains("Player Loaded", File.ReadAllLines(Path.Combine(folder, "duskrunner.log")).Select(GameLog.MessageOf));
        using var again = new GameContext(new GameOptions { DataFolder = folder, Seed = 1, LogFile = false, SystemLanguage = "English" });
        Assert.Equal("abc", again.Store.GetString("PlayerID"));
    }
}
