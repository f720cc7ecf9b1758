using System.Diagnostics;
using System.Globalization;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Bench;

/// <summary>
/// <c>--replay-verification [minutes] [runs]</c>: records runs of the built-in player (each cut at the given
/// minutes of play, 3 by default), at a steady 1/60 s and with a real window's jitter (±0.4 ms, a stall now and
/// then), then checks each replay the way the server does, and reports the replay's bytes per minute of run and the
/// verification's processor time per minute of run (the target is at most 20 ms, 3,000 × real time).
/// </summary>
public static class ReplayVerificationBenchmark
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        var limits = new ReplayLimits { MaxFrames = int.MaxValue, MaxBytes = ReplayFormat.MaxFileBytes };
        foreach (bool jitter in new[] { false, true })
        {
            double bytesPerMinute = 0, msPerMinute = 0, buildMs = 0, totalMinutes = 0;
            for (int i = 0; i < runs; i++)
            {
                var record = Record(100 + i, (int)(minutes * 3600), jitter);
                var bytes = ReplayFormat.Write(record);
                double runMinutes = record.TotalTicks() / (double)GameContext.TicksPerSecond / 60.0;
                // A first check warms the code up; the second is timed.
                ReplayVerifier.Check(ReplayHost.Instance, bytes, record.Outcome!.WholeMetres, limits);
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                var check = ReplayVerifier.Check(ReplayHost.Instance, bytes, record.Outcome!.WholeMetres, limits);
                wall.Stop();
                var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
                if (!check.Verified) Console.WriteLine($"  run {i}: {check.Verdict}: {check.Detail}");
                var build = Stopwatch.StartNew();
                using (new RunReplayer(record, ReplayHost.Instance)) { }
                build.Stop();
                bytesPerMinute += bytes.Length;
                msPerMinute += used.TotalMilliseconds;
                buildMs += build.Elapsed.TotalMilliseconds;
                totalMinutes += runMinutes;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {(jitter ? "jittery" : "steady ")} run {i}: {runMinutes:F2} min, {record.Outcome.WholeMetres} m, {bytes.Length} bytes, check {wall.Elapsed.TotalMilliseconds:F1} ms wall / {used.TotalMilliseconds:F1} ms cpu, set-up {build.Elapsed.TotalMilliseconds:F1} ms"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(jitter ? "jittery" : "steady")} frames: {bytesPerMinute / totalMinutes:F0} bytes per minute of run ({bytesPerMinute / totalMinutes * 10 / 1024:F1} KB per 10 minutes), "
                + $"verification {msPerMinute / totalMinutes:F1} ms cpu per minute of run ({60_000 / (msPerMinute / totalMinutes):F0} × real time), set-up {buildMs / runs:F1} ms a replay"));
        }
        return 0;
    }

    private static RunRecord Record(int seed, int frames, bool jitter)
    {
        var folder = Directory.CreateTempSubdirectory("dr-bench-replay-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = seed, SystemLanguage = "English", LogFile = false });
            DuskRunnerGame.Boot(context, SceneNames.Run);
            var bot = new AutoplayBot(context);
            var random = new GameRandom(seed);
            var recorder = RunRecorder.For(context);
            for (int f = 0; f < frames && recorder.LastRecorded is null; f++)
            {
                bot.BeforeFrame();
                float dt = !jitter ? 1f / 60f : random.Value < 0.003f ? random.Range(0.03f, 0.1f) : 1f / 60f + random.Range(-0.0004f, 0.0004f);
                context.Frame(dt);
            }
            recorder.Finish();
            return recorder.LastRecorded!;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
