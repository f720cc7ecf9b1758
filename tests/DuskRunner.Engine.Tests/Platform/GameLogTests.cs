/*
 * Checks the text a GameLog leaves on disk: stamped lines, counted repeats and the moving aside of
 * full files. The tests write through a log in a using block and read the files once it is closed,
 * since closing writes a pending repeat count. Time comes from a manual clock that moves when a
 * test sets it, which makes the stamps predictable. Each test has its own temporary folder.
 */
using DuskRunner.Engine.Platform;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Platform;

public sealed class GameLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-log-").FullName;
    private readonly ManualClock clock = new(new DateTimeOffset(2027, 1, 1, 18, 40, 50, 123, TimeSpan.Zero));

    private string LogFile => Path.Combine(folder, GameLog.FileName);

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail the test that used it.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Each_line_in_the_file_carries_its_time_and_level_and_memory_keeps_the_bare_line()
    {
        using (var log = new GameLog(LogFile, clock: clock))
        {
            log.Write("Player Loaded");
            clock.Now = clock.Now.AddSeconds(2);
            log.Warning("Could not keep a replay: no room");
            log.Error("The game stopped");
            Assert.Equal(["Player Loaded", "Could not keep a replay: no room", "The game stopped"], log.Lines);
        }

        Assert.Equal(
            [
                "2027-01-01T18:40:50.123Z INFO  Player Loaded",
                "2027-01-01T18:40:52.123Z WARN  Could not keep a replay: no room",
                "2027-01-01T18:40:52.123Z ERROR The game stopped",
            ],
            File.ReadAllLines(LogFile));
    }

    [Fact]
    public void Repeated_identical_lines_are_counted_and_the_count_is_written_when_another_line_comes_or_the_log_closes()
    {
        using (var log = new GameLog(LogFile, clock: clock))
        {
            // 1,841 writes are one line and 1,840 repeats, whose count comes out when a different
            // line is written. The three writes after it are one line and 2 repeats, counted on
            // closing.
            for (int i = 0; i < 1841; i++) log.Write("Run token refused: disk is full");
            log.Write("Player Loaded");
            log.Write("Player Loaded");
            log.Write("Player Loaded");
        }

        var text = File.ReadAllLines(LogFile).Select(GameLog.MessageOf).ToArray();
        Assert.Equal(["Run token refused: disk is full", "… repeated 1,840 times", "Player Loaded", "… repeated 2 times"], text);
    }

    [Fact]
    public void An_hour_of_one_repeating_failure_each_frame_stays_a_few_lines()
    {
        using (var log = new GameLog(LogFile, clock: clock))
        {
            for (int frame = 0; frame < 60 * 60 * 60; frame++)
            {
                // The stamp moves on between frames while the message stays the same, so the
                // message, and not the time, must decide what is a repeat.
                clock.Now = clock.Now.AddTicks(TimeSpan.TicksPerSecond / 60);
                log.Warning("Run token refused: leaderboard error: SQLite Error 13: 'database or disk is full'.");
            }
        }

        var lines = File.ReadAllLines(LogFile);
        // One line, then a count for every 100,000 repeats: 216,000 lines become four.
        Assert.Equal(4, lines.Length);
        // 216,000 writes leave 215,999 repeats after the first line: two counts of 100,000 and a
        // last one of 15,999, written on closing.
        Assert.EndsWith("… repeated 15,999 times", lines[^1]);
        Assert.True(new FileInfo(LogFile).Length < 1024);
    }

    [Fact]
    public void A_log_past_its_size_is_moved_aside_and_only_two_older_files_are_kept()
    {
        const long cap = 4096;
        using (var log = new GameLog(LogFile, clock: clock, maxFileBytes: cap))
        {
            // A line is about 70 characters, so the thousand come to many times the cap and files
            // are moved aside often enough to push the oldest out.
            for (int i = 0; i < 1000; i++) log.Write($"run {i}: distance {i * 7} m, tier 1, gold {i * 3}");
        }

        Assert.True(File.Exists(GameLog.OlderFile(LogFile, 1)));
        Assert.True(File.Exists(GameLog.OlderFile(LogFile, 2)));
        Assert.False(File.Exists(GameLog.OlderFile(LogFile, 3)));
        foreach (var file in new[] { LogFile, GameLog.OlderFile(LogFile, 1), GameLog.OlderFile(LogFile, 2) })
            Assert.InRange(new FileInfo(file).Length, 0, cap + 200);
        // The newest lines are in the current file, the ones before them in ".1".
        Assert.EndsWith("run 999: distance 6993 m, tier 1, gold 2997", File.ReadAllLines(LogFile)[^1]);
        var older = File.ReadAllLines(GameLog.OlderFile(LogFile, 1));
        static int RunOf(string line) => int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"run (\d+):").Groups[1].Value);
        int lastOlder = RunOf(older[^1]);
        int firstNewer = RunOf(File.ReadAllLines(LogFile)[0]);
        // Neighbouring run numbers show that no line was lost or written twice at the move.
        Assert.Equal(lastOlder + 1, firstNewer);
    }

    [Fact]
    public void A_log_reopened_counts_what_the_file_already_holds()
    {
        // The file holds 5,001 bytes, past the cap of 4,096, before the log opens. A log that
        // counted just its own writes would see one short line and leave the file in place.
        File.WriteAllText(LogFile, new string('x', 5000) + "\n");
        using (var log = new GameLog(LogFile, clock: clock, maxFileBytes: 4096)) log.Write("one more");

        Assert.True(File.Exists(GameLog.OlderFile(LogFile, 1)));
    }
}
