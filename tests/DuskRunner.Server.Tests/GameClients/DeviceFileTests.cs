/*
 * Logs in with an embedded leaderboard, damages or rewrites files in the data folder, and logs in
 * again, expecting the same player id. LogIn runs a whole game each time and disposes it, so the
 * second login has only the folder to go by. xUnit creates the class anew for each case, which
 * gives each one its own folder.
 */
using DuskRunner.Desktop.Online;
using DuskRunner.Game.Online;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>The device's secret and player id outlive a damaged settings file: the same player logs in again.</summary>
public sealed class DeviceFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dr-device-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string LogIn(out List<string> log)
    {
        using var game = new TestGame(LeaderboardChoice.Embedded, dataFolder: folder);
        game.StepUntil(() => game.PlayerId.Length > 0, "the login");
        log = game.LogLines;
        return game.PlayerId;
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("emptied")]
    public void A_damaged_settings_file_keeps_the_leaderboard_player(string damage)
    {
        string first = LogIn(out _);
        // The device file has the secret on its first line and the player id on its second.
        string secret = File.ReadAllLines(Path.Combine(folder, LeaderboardDevice.FileName))[0];
        string prefs = Path.Combine(folder, "prefs.txt");
        Assert.DoesNotContain(secret, File.ReadAllText(prefs));
        // The byte 0xff cannot occur in UTF-8, so this is not readable text.
        if (damage == "garbage") File.WriteAllBytes(prefs, [0xff, 0xfe, 0x00, 0x41, 0xc3]);
        else File.WriteAllText(prefs, "");

        string again = LogIn(out var log);
        Assert.Equal(first, again);
        // Only the unreadable file is checked for a copy set aside.
        if (damage == "garbage") Assert.Single(Directory.GetFiles(folder, "prefs.txt.damaged-*"));
        Assert.DoesNotContain(log, line => line.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_secret_kept_in_the_settings_by_an_older_game_moves_to_its_own_file()
    {
        string first = LogIn(out _);
        string device = Path.Combine(folder, LeaderboardDevice.FileName);
        string secret = File.ReadAllLines(device)[0];
        // As an older game kept them: both in the settings, no file of their own.
        File.Delete(device);
        // Written as a key=value line after the existing settings, which stay as they are.
        File.AppendAllText(Path.Combine(folder, "prefs.txt"), LeaderboardDevice.Key + "=" + secret + "\n");

        Assert.Equal(first, LogIn(out _));
        // The file is rebuilt with the old secret and id, and the settings lose their copy.
        Assert.Equal([secret, first], File.ReadAllLines(device));
        Assert.DoesNotContain(secret, File.ReadAllText(Path.Combine(folder, "prefs.txt")));
    }
}
