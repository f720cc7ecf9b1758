/*
 * Plants files named like unfinished temporary copies in a data folder, runs the real game on it
 * for three frames, and checks that these are gone while an ordinary file is untouched. The folder
 * is made for each test and deleted in Dispose.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Platform;

namespace DuskRunner.Desktop.Tests;

/// <summary>A game killed half-way through writing a file leaves its temporary copy; the next start clears it.</summary>
public sealed class LeftoverFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-leftovers-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_start_removes_the_half_written_files_a_killed_game_left_and_keeps_everything_else()
    {
        Directory.CreateDirectory(Path.Combine(folder, "replays"));
        // The names are built from the engine's own marker, so they follow it if it changes. One
        // lies in replays, so the clearing must reach below the top folder.
        string[] leftovers =
        [
            Path.Combine(folder, "player.data" + AtomicFile.TemporaryMarker + "4242-0123456789abcdef"),
            Path.Combine(folder, "prefs.txt" + AtomicFile.TemporaryMarker + "4242-fedcba9876543210"),
            Path.Combine(folder, "replays", "run-000001.drr" + AtomicFile.TemporaryMarker + "4242-00aa"),
        ];
        foreach (var file in leftovers) File.WriteAllText(file, "cut short");
        // Has no marker in its name, and so must survive with its content unchanged.
        string kept = Path.Combine(folder, "notes.txt");
        File.WriteAllText(kept, "the player's own file");

        var started = DesktopExe.Run("--headless", "--frames", "3", "--data-dir", folder, "--leaderboard", "off");

        Assert.True(started.ExitCode == 0, started.Error);
        Assert.All(leftovers, file => Assert.False(File.Exists(file), file));
        Assert.Equal("the player's own file", File.ReadAllText(kept));
    }
}
