/*
 * Measures how the replay assessment judges runs of the built-in player as its timing gets
 * noisier. Run goes through the levels one after another and plays the seeds of a level in
 * parallel. For each seed PlayAndCheck has Play record a run in a game of its own, then writes the
 * record out and hands it to the verifier. The checks meet in a concurrent bag, and Report prints
 * the level's figures once its seeds are done.
 */
using System.Collections.Concurrent;
using System.Globalization;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Replay.Assessment;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Bench;

/// <summary>
/// <c>--assess [--seeds N] [--level NAME]</c>: plays the built-in player's first run on N seeds at each level of
/// timing noise, verifies each replay as the server does and reports the share held by the behaviour assessment,
/// the distance reached and which signs fired. The noisy and the "human-like" levels are made-up input shaped by
/// assumed human figures (reaction spread, taps in vain, a window's frame jitter), not recordings of players.
/// </summary>
public static class AssessmentMeasure
{
    /// <summary>
    /// A level of noise (seconds): take-off delay jitter and fixed delay, release jitter and fixed delay (longer
    /// holds), chance of a tap in the air per frame, frame-length jitter, chance of a missed frame.
    /// </summary>
    public sealed record Level(string Name, double PressJitter, double PressDelay, double ReleaseJitter, double ReleaseDelay, double Stray,
        double FrameJitter, double Missed);

    /// <summary>
    /// The numbers follow the order of Level's parameters. "window, jitter 5 ms, holds +60 ms,
    /// taps" thus has 5 ms of jitter on press and release, no press delay, releases 60 ms late, a
    /// 0.5% tap chance, 0.8 ms of frame jitter and 1% missed frames.
    /// </summary>
    public static readonly Level[] Levels =
    [
        new("headless bot", 0, 0, 0, 0, 0, 0, 0),
        new("bot, window frames", 0, 0, 0, 0, 0, 0.0008, 0.01),
        new("window, holds +17 ms", 0, 0, 0, 0.017, 0, 0.0008, 0.01),
        new("window, holds +33 ms", 0, 0, 0, 0.033, 0, 0.0008, 0.01),
        new("window, holds +33 ms, taps 0.5%", 0, 0, 0, 0.033, 0.005, 0.0008, 0.01),
        new("window, holds +60 ms", 0, 0, 0, 0.060, 0, 0.0008, 0.01),
        new("window, holds +60 ms, taps 0.5%", 0, 0, 0, 0.060, 0.005, 0.0008, 0.01),
        new("window, jitter 5 ms, holds +60 ms, taps", 0.005, 0, 0.005, 0.060, 0.005, 0.0008, 0.01),
        new("window, jitter 10 ms, holds +60 ms, taps", 0.010, 0, 0.010, 0.060, 0.005, 0.0008, 0.01),
        new("window, jitter 20 ms, holds +60 ms, taps", 0.020, 0, 0.020, 0.060, 0.005, 0.0008, 0.01),
        new("window, jitter 40 ms, holds +60 ms, taps", 0.040, 0, 0.040, 0.060, 0.005, 0.0008, 0.01),
        new("human-like", 0.060, 0.050, 0.040, 0.070, 0.01, 0.0015, 0.02),
    ];

    /// <summary>Longest run played, in frames (40 minutes).</summary>
    private const int MaxFrames = 60 * 60 * 40;

    public static int Run(string[] args)
    {
        int seeds = 50;
        string? only = null;
        // Stops one short of the end so that args[i + 1] exists; an option given last without a
        // value is ignored. When an option is repeated, the later value wins.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seeds") seeds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--level") only = args[i + 1];
        }
        Console.WriteLine($"first run of the built-in player on {seeds} seeds per level; replays verified and assessed");
        foreach (var level in Levels)
        {
            // Matches any part of the name in either case, so "+60 ms" picks six levels. A text
            // that matches none leaves only the heading printed.
            if (only is not null && !level.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var results = new ConcurrentBag<(int Seed, ReplayCheck Check)>();
            // The upper bound is exclusive, hence seeds + 1 to play seeds 1 to N. Half the
            // processors are used, but at least one.
            Parallel.For(1, seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
                seed => results.Add((seed, PlayAndCheck(seed, level))));
            // The bag keeps no useful order, so sorting by seed makes the failures listed in the
            // report the same from one run to the next.
            Report(level, results.OrderBy(r => r.Seed).ToList());
        }
        return 0;
    }

    /// <summary>Plays one run under the level's noise and checks its replay as a server would.</summary>
    public static ReplayCheck PlayAndCheck(int seed, Level level)
    {
        var record = Play(seed, level);
        // The outcome is missing when the frame limit came before a settled run. Such a seed still
        // counts in the level's total, but not among the verified.
        if (record?.Outcome is not { } outcome) return new ReplayCheck(ReplayVerdict.Unreadable, "the run did not end");
        return ReplayVerifier.Check(ReplayHost.Instance, ReplayFormat.Write(record), outcome.WholeMetres, new ReplayLimits { MaxFrames = MaxFrames });
    }

    private static RunRecord? Play(int seed, Level level)
    {
        // Games run side by side, so each gets a data folder of its own.
        var folder = Directory.CreateTempSubdirectory("duskrunner-assess-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = seed, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, SceneNames.Run);
            var bot = new AutoplayBot(context);
            // The noise seed depends on the run's seed alone (seed 1 gives 7932), so a seed gets
            // the same noise seed at every level and only the settings differ.
            var noise = new TimingNoise(seed * 7919 + 13)
            {
                PressJitterSeconds = level.PressJitter,
                PressDelaySeconds = level.PressDelay,
                ReleaseJitterSeconds = level.ReleaseJitter,
                ReleaseDelaySeconds = level.ReleaseDelay,
                StrayPressChance = level.Stray,
                FrameJitterSeconds = level.FrameJitter,
                MissedFrameChance = level.Missed,
            };
            noise.Apply(bot);
            var recorder = RunRecorder.For(context);
            // Without frame noise every frame has the host's fixed length; otherwise the noise
            // supplies each length.
            bool window = level.FrameJitter > 0 || level.Missed > 0;
            // Ends at the first settled run, so nothing after it is played. If 144,000 frames pass
            // first, LastSettled is still null and so is the result.
            for (int f = 0; f < MaxFrames && recorder.LastSettled is null; f++)
            {
                bot.BeforeFrame();
                if (window) context.Frame(noise.FrameSeconds());
                else context.Frame(HeadlessHost.FrameTime);
            }
            return recorder.LastSettled;
        }
        finally
        {
            // The context is declared inside the try block, so it is disposed before this delete.
            // An IOException only leaves the temporary folder behind and doesn't cost the run's
            // result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Report(Level level, List<(int Seed, ReplayCheck Check)> results)
    {
        // Held runs, distances and medians are taken from verified replays only; the others appear
        // in the total and in up to three sample lines.
        var verified = results.Where(r => r.Check.Verified).ToList();
        int held = verified.Count(r => r.Check.Held);
        var distances = verified.Select(r => (double)r.Check.Outcome!.Distance).OrderBy(d => d).ToList();
        var passed = verified.Where(r => !r.Check.Held).Select(r => (double)r.Check.Outcome!.Distance).ToList();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine(string.Format(c, "{0}: {1}/{2} verified, {3} held ({4:P0}); distance median {5:F0} m, max {6:F0} m; best passing run {7}",
            level.Name, verified.Count, results.Count, held, verified.Count == 0 ? 0 : held / (double)verified.Count,
            Median(distances), distances.Count == 0 ? 0 : distances[^1], passed.Count == 0 ? "none" : passed.Max().ToString("F0", c) + " m"));
        foreach (var bad in results.Where(r => !r.Check.Verified).Take(3)) Console.WriteLine($"  seed {bad.Seed} not verified: {bad.Check.Verdict} {bad.Check.Detail}");
        if (verified.Count == 0) return;
        // Relies on a verified check carrying an assessment, as the loop over the reasons below
        // does.
        var f = verified.Select(r => r.Check.Assessment!.Features).ToList();
        // Each median is taken on its own, so the line as a whole need not describe any single
        // run. Features in seconds are multiplied by 1000 where the text says ms.
        Console.WriteLine(string.Format(c,
            "  medians: game {0:F0} s, no-hit stretch {1:F0} s, uniform frames {2:P0}, edge take-off spread {3:F1} ms (n {4:F0}), "
            + "monster take-off spread {5:F1} ms, reaction {6:F0} ms, too fast {7:F0}, presses {8:F0}, in vain {9:F0}, hold {10:F0}±{11:F0} ms",
            Median(f.Select(x => x.GameSeconds)), Median(f.Select(x => x.LongestStretchWithoutHit)), Median(f.Select(x => x.UniformFrameShare)),
            Median(f.Select(x => x.EdgeTakeOffSpread * 1000)), Median(f.Select(x => (double)x.EdgeTakeOffs)), Median(f.Select(x => x.MonsterTakeOffSpread * 1000)),
            Median(f.Select(x => x.MedianReaction * 1000)), Median(f.Select(x => (double)x.TooFastReactions)), Median(f.Select(x => (double)x.JumpPresses)),
            Median(f.Select(x => (double)x.PressesInVain)), Median(f.Select(x => x.MedianHold * 1000)), Median(f.Select(x => x.HoldSpread * 1000))));
        var signs = new Dictionary<string, int>();
        foreach (var r in verified)
            foreach (var reason in r.Check.Assessment!.Reasons)
            {
                string sign = SignOf(reason);
                // Counts reasons, not runs: two reasons of one run that differ only in their
                // figures add two to the same sign.
                signs[sign] = signs.GetValueOrDefault(sign) + 1;
            }
        foreach (var (sign, n) in signs.OrderByDescending(s => s.Value)) Console.WriteLine($"  {n,3} × {sign}");
    }

    // The reason without its figures, to count which signs fire.
    private static string SignOf(string reason)
    {
        // Drops every word holding a digit, so "spread 3.1 ms" and "spread 4.7 ms" both become
        // "spread ms" and are counted together.
        var words = reason.Split(' ').Where(w => !w.Any(char.IsDigit));
        return string.Join(' ', words);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        // Takes the upper middle value for an even count, so 1, 2, 3, 4 gives 3. An empty list
        // gives 0.
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
