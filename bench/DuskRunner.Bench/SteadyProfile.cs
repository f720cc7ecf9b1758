using System.Diagnostics;
using DuskRunner.Engine.Hosting;

namespace DuskRunner.Bench;

/// <summary>
/// Where a steady run frame spends its time: the steady run of <see cref="SteadyRunBenchmarks"/> played once with
/// the game's frame profiler on (every phase and behaviour kind, with the profiler's own clock cost in it), and the
/// built-in player's time before each frame apart. With <c>--bare N</c> it first plays N unprofiled passes, for a
/// sampling profiler outside the process.
/// </summary>
public static class SteadyProfile
{
    public static int Run(string[] args)
    {
        bool withPlayer = args.Contains("--with-player");
        var bench = new SteadyRunBenchmarks { WithPlayer = withPlayer };
        bench.Record();
        // --bare N: N steady passes with no profiler at all, for a sampling profiler outside the process (perf).
        int bare = Array.IndexOf(args, "--bare") is int at and >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        for (int pass = 0; pass < bare; pass++)
        {
            bench.FreshGame();
            bench.SteadyRun();
            bench.CheckSameRun();
        }
        bench.FreshGame();
        var session = bench.Session!;
        var profiler = new FrameProfiler();
        session.Context.Profiler = profiler;
        long playerTicks = 0;
        var input = session.Context.Input;
        for (int i = SteadyRunBenchmarks.WarmUp; i < SteadyRunBenchmarks.WarmUp + SteadyRunBenchmarks.Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (withPlayer) session.PlayerInput();
            else bench.Feed(i);
            playerTicks += Stopwatch.GetTimestamp() - start;
            session.Step();
        }
        bench.CheckSameRun();
        profiler.Write(Console.Out);
        Console.WriteLine($"  built-in player (or the recorded input): {playerTicks * 1e6 / Stopwatch.Frequency / SteadyRunBenchmarks.Frames:F3} µs/frame");
        bench.Cleanup();
        return 0;
    }
}
