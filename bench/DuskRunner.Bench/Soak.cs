using System.Diagnostics;
using System.Globalization;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Bench;

/// <summary>
/// A long soak, not a benchmark: a game booted headless from the title on a fresh data folder, played by the
/// built-in player until it has finished <c>--runs</c> runs (100 by default). A run that is still going after
/// <c>--budget</c> frames, or whose distance has not grown for <c>--stall</c> frames of unpaused play, is
/// reported with the runner's state and then abandoned (the run scene is loaded afresh) so the soak goes on.
/// Every run it records is replayed as soon as it closes, and a replay that is not its run is reported. Then a
/// sweep of <c>--sweep-seeds</c> games (24 by default) of <c>--sweep-runs</c> runs each (6) that change the profile
/// between runs (<see cref="ReplaySweep"/>) replays each of its runs too.
/// Exit code 0 when every run ended and every replay matched, 1 otherwise.
/// </summary>
public static class Soak
{
    public static int Run(string[] args)
    {
        int runs = Number(args, "--runs", 100);
        int budget = Number(args, "--budget", 2_000_000);
        int stall = Number(args, "--stall", 36_000);
        int seed = Number(args, "--seed", 7);
        int sweepSeeds = Number(args, "--sweep-seeds", 24);
        int sweepRuns = Number(args, "--sweep-runs", 6);
        Console.WriteLine($"soak: {runs} runs from the title, seed {seed}, frame budget {budget}, stall after {stall} frames without progress");

        string folder = Directory.CreateTempSubdirectory("duskrunner-soak-").FullName;
        var stuck = new List<string>();
        var diverged = new List<string>();
        int replayed = 0;
        long frames = 0;
        int longest = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = seed, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, SceneNames.Menu);
            var host = new HeadlessHost(context);
            var bot = new AutoplayBot(context);
            var closed = new Queue<RunRecord>();
            RunRecorder.For(context).RunRecorded += closed.Enqueue;
            Player? runner = null;
            int runFrames = 0, still = 0;
            float lastDistance = 0;
            int abandoned = 0;
            while (bot.FinishedRuns + abandoned < runs)
            {
                int before = bot.FinishedRuns;
                bot.BeforeFrame();
                host.Step();
                frames++;
                while (closed.TryDequeue(out var record))
                {
                    replayed++;
                    if (Replayed(record) is { } problem)
                    {
                        diverged.Add(problem);
                        Console.WriteLine(problem);
                    }
                }
                if (bot.FinishedRuns != before)
                {
                    longest = Math.Max(longest, runFrames);
                    runner = null;
                    continue;
                }
                var current = context.Scenes.Current?.Find("Player")?.GetComponent<Player>();
                if (current is null || current.isScoreScreenAppeared) continue;
                if (current != runner)
                {
                    runner = current;
                    runFrames = 0;
                    still = 0;
                    lastDistance = current.distance;
                }
                runFrames++;
                bool waiting = current.isPaused || current.isTierUp;
                if (waiting || current.distance > lastDistance) still = 0;
                else still++;
                lastDistance = current.distance;
                if (runFrames < budget && still < stall) continue;

                string why = runFrames >= budget ? $"still going after {runFrames} frames" : $"no progress for {still} frames";
                string line = $"run {bot.FinishedRuns + abandoned + 1}: {why} (frame {frames}): {State(context, current)}";
                stuck.Add(line);
                Console.WriteLine(line);
                abandoned++;
                runner = null;
                context.Scenes.LoadScene(SceneNames.Run);
            }
            RunRecorder.For(context).Finish();
            while (closed.TryDequeue(out var record))
            {
                replayed++;
                if (Replayed(record) is { } problem) diverged.Add(problem);
            }
            Console.WriteLine($"soak: {bot.FinishedRuns} runs ended, {stuck.Count} did not; {frames} frames in {clock.Elapsed.TotalSeconds:F1} s, longest finished run {longest} frames");
            Console.WriteLine($"soak: {replayed} runs replayed, {diverged.Count} diverged");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        var sweep = new ReplaySweep();
        clock.Restart();
        for (int s = 1; s <= sweepSeeds; s++)
        {
            int before = sweep.Divergences.Count;
            sweep.Play(seed * 1000 + s, sweepRuns);
            for (int i = before; i < sweep.Divergences.Count; i++) Console.WriteLine(sweep.Divergences[i]);
        }
        Console.WriteLine($"sweep: {sweepSeeds} games, {sweep.Replayed} runs replayed, {sweep.Divergences.Count} diverged; {sweep.Frames} frames played and replayed in {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine("sweep went through: " + string.Join(", ", sweep.Seen.Select(p => $"{p.Key} {p.Value}")));
        return stuck.Count == 0 && diverged.Count == 0 && sweep.Divergences.Count == 0 ? 0 : 1;
    }

    private static string? Replayed(RunRecord record)
    {
        using var replay = new RunReplayer(record, ReplayHost.Instance);
        replay.PlayToEnd();
        return replay.DivergedAt is int frame
            ? $"run {record.RunNumber}: replay diverged at frame {frame} of {record.FrameCount}: recorded {record.Outcome}, replayed {replay.Outcome}"
            : null;
    }

    private static string State(GameContext context, Player p) => string.Create(CultureInfo.InvariantCulture,
        $"distance {p.distance:F1} m, position ({p.Transform.Position.X:F2}, {p.Transform.Position.Y:F2}), speed ({p.hiz.X:F1}, {p.hiz.Y:F1}), " +
        $"grounded {p.isGrounded}, ground height {p.groundHeight:F2}, health {p.Health}, paused {p.isPaused}, " +
        $"time scale {context.Time.TimeScale:F2}, step {context.Time.FixedDeltaTime:F3} s");

    private static int Number(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        if (at < 0) return fallback;
        // NumberStyles.None accepts digits only, so "-5", "1,000" and " 7" throw, as do 0 and a
        // missing value; only an absent option gets the fallback.
        if (at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        throw new ArgumentException($"{name} needs a whole number above 0");
    }
}
