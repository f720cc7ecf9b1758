using System.Diagnostics;
using System.Globalization;
using DuskRunner.Game.Ghosts;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;

namespace DuskRunner.Bench;

/// <summary>
/// The cost of racing a ghost, headless: a run of the built-in player is recorded, then the same run is played
/// twice in fresh games by the built-in player (which plays it the same way), once alone and once racing the
/// recorded run, which then plays in a second game beside it frame for frame. Prints microseconds and bytes
/// allocated per steady frame of each; the difference is the ghost's.
/// <c>--ghost [--frames N] [--repeat N]</c>.
/// </summary>
public static class GhostBenchmark
{
    public const int WarmUp = 1_000;

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 20_000), repeat = Option(args, "--repeat", 3);
        RunRecord? record = null;
        using (var recorder = new AutoplaySession("duskrunner-ghost-record-", setup: c => RunRecorder.For(c).RunRecorded += r => record ??= r))
        {
            for (int i = 0; i < WarmUp + frames; i++) recorder.Frame();
            RunRecorder.For(recorder.Context).Finish();
        }
        if (record is null) { Console.Error.WriteLine("ghost: no run was recorded"); return 1; }
        Console.WriteLine($"ghost: a recorded run of {record.FrameCount} frames, {record.Outcome?.WholeMetres} m; {frames} frames measured after {WarmUp}");
        for (int r = 0; r < repeat; r++)
        {
            var alone = Measure(null, frames);
            var racing = Measure(record, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ghost: alone {alone.Micro:F2} µs/frame, {alone.Bytes:F2} B/frame; racing {racing.Micro:F2} µs/frame, {racing.Bytes:F2} B/frame over {racing.Steady} steady frames; ghost costs {racing.Micro - alone.Micro:F2} µs/frame ({racing.Micro / alone.Micro:F2}×)"));
        }
        return 0;
    }

    private static (double Micro, double Bytes, int Steady) Measure(RunRecord? ghost, int frames)
    {
        using var game = new AutoplaySession("duskrunner-ghost-", setup: c =>
        {
            if (ghost is null) GhostRace.For(c).Off = true;
            else GhostRace.For(c).Race(ghost);
        });
        for (int i = 0; i < WarmUp; i++) game.Frame();
        var runner = game.Context.Scene.Find("Player")?.GetComponent<Player>();
        long bytes = 0;
        int steady = 0;
        bool quietBefore = true;
        var clock = Stopwatch.StartNew();
        for (int i = WarmUp; i < WarmUp + frames; i++)
        {
            game.PlayerInput();
            bool calm = runner is { isTierUp: false, isPaused: false, isDead: false };
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bool quiet = calm && runner is { isTierUp: false, isPaused: false };
            if (quiet && quietBefore)
            {
                bytes += used;
                steady++;
            }
            quietBefore = quiet;
        }
        double micro = clock.Elapsed.TotalMicroseconds / frames;
        return (micro, steady == 0 ? 0 : bytes / (double)steady, steady);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
    }
}
