/*
 * Checks how ReplayLibrary stores finished runs on disk: which runs stay, which one counts as the
 * best, and what happens when files are damaged or the folder is unusable. Each test feeds
 * hand-made records through Keep and then reads the files back with ReplayFormat, so the folder
 * rather than the library's memory is the judge. Several tests open a second library on the same
 * folder to show that its state can be rebuilt from the files.
 */
using DuskRunner.Engine.Time;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Tests.Replay;

public sealed class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-library-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // here only leaves the folder behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds the smallest record these tests need: one frame with one change. The number doubles
    /// as the seed, so a record read back can be recognised by either, and the distance decides
    /// which run is best.
    /// </summary>
    private static RunRecord Run(int number, float distance)
    {
        var record = new RunRecord
        {
            GameVersion = "test",
            SimulationHash = new byte[16],
            Seed = number,
            RunNumber = number,
            Profile = new RunProfile(0, 0, [], [], [], 0, 0, "English"),
            Clock = new ClockState(1, 0.02f, 1 / 3f, 0, 0, 0, 0),
            FrameCount = 1,
            Outcome = new RunOutcome(distance, 0, 0, [], 1),
        };
        record.Changes.Add(new RunFrameChange(0, 100, [], []));
        return record;
    }

    [Fact]
    public void The_last_twenty_runs_and_the_longest_run_are_kept()
    {
        var library = new ReplayLibrary(folder, _ => { });
        float[] distances = [50, 300, 120, 900, 10, 899, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5];
        // Numbers start at 1, so the 900 m run is number 4. Of 25 runs with twenty kept, the
        // oldest left is 25 - 20 + 1 = 6.
        for (int i = 0; i < distances.Length; i++) library.Keep(Run(i + 1, distances[i]));

        var runs = library.RunFiles();
        Assert.Equal(ReplayLibrary.KeptRuns, runs.Count);
        Assert.True(ReplayFormat.TryRead(runs[0], out var oldest, out _));
        Assert.Equal(distances.Length - ReplayLibrary.KeptRuns + 1, oldest!.RunNumber);
        Assert.True(ReplayFormat.TryRead(library.BestPath, out var best, out _));
        Assert.Equal(4, best!.RunNumber);

        // A new library on the same folder knows the best from the file and numbers on.
        var again = new ReplayLibrary(folder, _ => { });
        // 899.5 m is just short of the 900 m on file, so run 4 must stay the best. The new file is
        // numbered 26 from the folder, not 99 from the record.
        again.Keep(Run(99, 899.5f));
        Assert.True(ReplayFormat.TryRead(again.BestPath, out best, out _));
        Assert.Equal(4, best!.RunNumber);
        Assert.EndsWith("run-000026.drr", again.RunFiles()[^1]);
    }

    [Fact]
    public void The_kept_best_is_found_for_its_own_world_only_and_follows_the_file_when_it_changes()
    {
        var library = new ReplayLibrary(folder, _ => { });
        library.Keep(Run(5, 300));
        Assert.Equal(5, library.KeptOn(library.BestPath, 5, "")?.Seed);
        Assert.Null(library.KeptOn(library.BestPath, 6, ""));
        Assert.Null(library.KeptOn(library.BestPath, 5, "2027-01-01"));

        // Another writer replaces the file: the next look reads what it holds now.
        File.WriteAllBytes(library.BestPath, ReplayFormat.Write(Run(6, 200)));
        // The 200 m run was written straight to the file because Keep would have left the longer
        // 300 m run there.
        Assert.Equal(6, library.KeptOn(library.BestPath, 6, "")?.Seed);
        Assert.Null(library.KeptOn(library.BestPath, 5, ""));

        File.Delete(library.BestPath);
        Assert.Null(library.KeptOn(library.BestPath, 6, ""));
        File.WriteAllBytes(library.BestPath, [1, 2, 3]);
        Assert.Null(library.KeptOn(library.BestPath, 6, ""));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut")]
    public void An_unreadable_best_is_set_aside_not_overwritten(string damage)
    {
        var library = new ReplayLibrary(folder, _ => { });
        // This run is longer than the 6575 m one kept later, so run 2 can only become the best if
        // the damaged file no longer counts.
        library.Keep(Run(1, 7329));
        byte[] good = File.ReadAllBytes(library.BestPath);
        byte[] damaged = damage == "cut" ? good[..(good.Length / 2)] : "not a replay at all"u8.ToArray();
        File.WriteAllBytes(library.BestPath, damaged);

        var lines = new List<string>();
        var again = new ReplayLibrary(folder, lines.Add);
        again.Keep(Run(2, 6575));

        var aside = Assert.Single(Directory.GetFiles(again.Folder, ReplayLibrary.BestFileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(ReplayFormat.TryRead(again.BestPath, out var best, out _));
        Assert.Equal(2, best!.RunNumber);
        Assert.Single(lines, l => l.Contains("could not be read"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_not_thrown()
    {
        // A file already has this path, so no folder can be made there and the write has to fail.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var lines = new List<string>();
        var library = new ReplayLibrary(blocked, lines.Add);
        library.Keep(Run(1, 10));
        Assert.Contains(lines, l => l.StartsWith("Could not keep a replay"));
        Assert.False(library.HasBest);
    }
}
