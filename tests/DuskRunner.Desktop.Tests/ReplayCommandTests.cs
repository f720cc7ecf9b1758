/*
 * Runs the built desktop program as a separate process and judges it by its exit code, its output
 * and the files it leaves. Each test first makes its input, either by letting the built-in player
 * record runs or by writing a broken file, and then hands one replay back through --replay. Exit
 * code 0 means the run played out as recorded, 3 that it diverged and 1 that the replay could not
 * be read. The headless replays get a fresh data folder from WatchFolder, while the recordings
 * stay in the folder of the test.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Game.Replay;

namespace DuskRunner.Desktop.Tests;

public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so fixed names such as "tmp"
    /// and "data" below cannot collide between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-replay-cli-").FullName;

    // Watching uses a data folder of its own, never the player's default one (another game may hold its lock).
    private string WatchFolder() => Directory.CreateDirectory(Path.Combine(folder, "watch-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_run_is_kept_and_a_headless_replay_prints_the_same_run_line_and_exits_with_0()
    {
        var played = DesktopExe.Run("--headless", "--autoplay", "--runs", "2", "--seed", "5", "--data-dir", folder, "--leaderboard", "off");
        Assert.True(played.ExitCode == 0, played.Error);
        // Other output may surround the run lines, so they are picked out by their prefix; their
        // order is the order of play.
        var lines = played.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("run ")).ToList();
        Assert.Equal(2, lines.Count);

        var replays = Path.Combine(folder, ReplayLibrary.FolderName);
        // Directory.GetFiles promises no order. Sorting by name puts the files in the order of
        // play, which lets runs[i] be compared with lines[i].
        var runs = Directory.GetFiles(replays, "run-*.drr").Order().ToList();
        Assert.True(runs.Count >= 2);
        Assert.True(File.Exists(Path.Combine(replays, ReplayLibrary.BestFileName)));
        for (int i = 0; i < 2; i++)
        {
            var replay = DesktopExe.Run("--headless", "--replay", runs[i], "--data-dir", WatchFolder());
            Assert.True(replay.ExitCode == 0, replay.Output + replay.Error);
            // The whole trimmed output is compared, so a replay may print nothing besides its run
            // line.
            Assert.Equal(lines[i], replay.Output.Trim());
        }
    }

    public enum TempFolder { Missing, FileInItsPlace, ReadOnly }

    [Theory]
    [InlineData(TempFolder.Missing)]
    [InlineData(TempFolder.FileInItsPlace)]
    [InlineData(TempFolder.ReadOnly)]
    public void Runs_are_verified_and_replayed_without_a_writable_temporary_folder(TempFolder kind)
    {
        // Missing needs no set-up: the path is simply never created, and the program is pointed at
        // a folder that does not exist.
        string temp = Path.Combine(folder, "tmp");
        if (kind == TempFolder.FileInItsPlace) File.WriteAllText(temp, "");
        if (kind == TempFolder.ReadOnly)
        {
            Directory.CreateDirectory(temp);
            // Read and execute let the folder be listed and entered, but without write nothing can
            // be created in it. Unix file modes are not supported on Windows, hence the guard.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        // .NET takes its temporary folder from TMPDIR on Unix and from TMP or TEMP on Windows, so
        // all three are set.
        var environment = new Dictionary<string, string> { ["TMPDIR"] = temp, ["TMP"] = temp, ["TEMP"] = temp };
        string data = Path.Combine(folder, "data");

        // The --leaderboard off of the other recordings is left out here, because the board's
        // check of the run is part of what is tested.
        var played = DesktopExe.Run(environment, "--headless", "--autoplay", "--runs", "1", "--seed", "5", "--data-dir", data);
        Assert.True(played.ExitCode == 0, played.Output + played.Error);
        // The embedded board played the run's replay through and kept it with the verified score.
        long kept;
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(data, "leaderboard.db")))
        {
            connection.Open();
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*) FROM replays;";
            // SQLite integers arrive boxed as long, so unboxing straight to int would throw.
            kept = (long)count.ExecuteScalar()!;
        }
        // Disposing a pooled connection keeps its file handle open; emptying the pools releases
        // leaderboard.db before the program uses the folder again and Dispose deletes it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Assert.True(kept == 1, played.Output);

        var best = Path.Combine(data, ReplayLibrary.FolderName, ReplayLibrary.BestFileName);
        var replay = DesktopExe.Run(environment, "--headless", "--replay", best, "--data-dir", WatchFolder());
        Assert.True(replay.ExitCode == 0, replay.Output + replay.Error);
        Assert.StartsWith("run 1: distance", replay.Output.Trim());
    }

    [Fact]
    public void A_replay_that_does_not_play_out_as_recorded_says_where_and_exits_non_zero_and_a_damaged_one_says_why()
    {
        var played = DesktopExe.Run("--headless", "--autoplay", "--runs", "1", "--seed", "9", "--data-dir", folder, "--leaderboard", "off");
        Assert.True(played.ExitCode == 0, played.Error);
        var file = Directory.GetFiles(Path.Combine(folder, ReplayLibrary.FolderName), "run-*.drr").Order().First();
        Assert.True(ReplayFormat.TryRead(file, out var record, out var problem), problem);
        // Only the recorded result changes, by one unit of distance. The file is still well formed
        // and readable, so the mismatch can only come out by playing it.
        record!.Outcome = record.Outcome! with { Distance = record.Outcome.Distance + 1 };
        var forged = Path.Combine(folder, "forged.drr");
        File.WriteAllBytes(forged, ReplayFormat.Write(record));

        var replay = DesktopExe.Run("--headless", "--replay", forged, "--data-dir", WatchFolder());
        Assert.True(replay.ExitCode == 3, replay.Output + replay.Error);
        Assert.Matches(@"replay diverged at frame \d+", replay.Output);

        var damaged = Path.Combine(folder, "damaged.drr");
        // The first 40 bytes keep the start of a real replay but lose the rest, so reading fails
        // partway, unlike the junk text in the window test.
        File.WriteAllBytes(damaged, File.ReadAllBytes(file)[..40]);
        var refused = DesktopExe.Run("--headless", "--replay", damaged, "--data-dir", WatchFolder());
        Assert.Equal(1, refused.ExitCode);
        Assert.StartsWith("dusk-runner: the replay", refused.Error.Trim());
    }

    [DisplayFact]
    public void In_the_window_a_replay_that_cannot_be_read_says_why_and_exits_with_1()
    {
        var junk = Path.Combine(folder, "junk.drr");
        File.WriteAllText(junk, "not a replay");
        // Without --headless the program takes its windowed start, which has to report the same
        // kind of failure through the error stream and the exit code.
        var result = DesktopExe.Run("--replay", junk, "--data-dir", folder);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("dusk-runner: not a Dusk Runner replay", result.Error);
    }
}
