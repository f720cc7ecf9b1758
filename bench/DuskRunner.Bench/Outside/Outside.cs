using System.Diagnostics;
using System.Globalization;

namespace DuskRunner.Bench;

/// <summary>
/// The performance rows timed from outside the processes, each against a bare program measured in the same run,
/// interleaved so that the machine's load falls on both alike; medians of <see cref="Repeats"/> runs, each printed
/// as a ratio to its target (1.00 or less meets it).
/// A window program is started with a small library preloaded (Outside/swapwatch.c, compiled here with the
/// system's C compiler) that notes the time and the peak resident memory after every buffer swap, and from which
/// swap on the picture has content (not a single colour). Start-up is exec to the return of the first swap with
/// content; the title's memory is the peak at the <see cref="MemoryFrame"/>th frame with content; the software
/// frame is the median time between swaps under Mesa's software renderer on one thread, the game's title
/// against the bare window drawing a comparable world (<see cref="RawWindow"/> with layers).
/// Headless rows time the whole process: 60,000 frames with start, and the throughput of 120,000 frames
/// beyond a 600-frame run (the difference of the two processes' times), start-up, warm-up and run restarts included.
/// </summary>
public static class Outside
{
    private const int Repeats = 5;
    private const int TitleFrames = 30;
    private const int MemoryFrame = 20;
    private const int SoftwareFrames = 150;
    private const int SoftwareSkip = 30;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var rows = new List<(string Row, string Measured, string Target, double Ratio)>();
        var games = new List<(string Name, Targets.Game Game)>();
        if (Targets.Publish() is { } published) games.Add(("published", published));
        if (Targets.FindDesktop() is { } built) games.Add(("built", built));
        else Console.Error.WriteLine("outside: build the game first: dotnet build -c Release src/DuskRunner.Desktop");
        var bare = Targets.Game.Dll(Targets.Self());
        Console.Error.WriteLine($"outside: load average {LoadAverage()} on {Environment.ProcessorCount} processors");

        string? watcher = BuildWatcher();
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (games.Count > 0 && display && watcher is not null)
        {
            var raw = new List<Watched>();
            var ours = games.ConvertAll(_ => new List<Watched>());
            for (int i = 0; i < Repeats; i++)
            {
                raw.Add(Watch(watcher, bare, ["--raw-window", $"{TitleFrames}"], software: false));
                for (int g = 0; g < games.Count; g++)
                    ours[g].Add(Watch(watcher, games[g].Game, ["--frames", $"{TitleFrames}", "--data-dir", Targets.Fresh()], software: false));
            }
            double rawStart = Targets.Median(raw.ConvertAll(r => r.StartMs)), rawPeak = Targets.Median(raw.ConvertAll(r => r.PeakMb));
            for (int g = 0; g < games.Count; g++)
            {
                var starts = ours[g].ConvertAll(r => r.StartMs);
                double ourStart = Targets.Median(starts), ourPeak = Targets.Median(ours[g].ConvertAll(r => r.PeakMb));
                var ratios = new List<double>();
                for (int i = 0; i < Repeats; i++) ratios.Add(ours[g][i].StartMs / raw[i].StartMs);
                ratios.Sort();
                rows.Add(($"window ({games[g].Name}): exec to first title frame shown", string.Create(inv,
                    $"{ourStart:F0} ms, bare {rawStart:F0} ms: {ourStart / rawStart:F2} × [{ratios[0]:F2}–{ratios[^1]:F2}]"), "≤ 1.2 × bare", ourStart / rawStart / 1.2));
                rows.Add(($"window ({games[g].Name}): peak memory at the title", string.Create(inv,
                    $"{ourPeak:F0} MB, bare {rawPeak:F0} MB: bare + {ourPeak - rawPeak:F0} MB"), "≤ bare + 25 MB", ourPeak / (rawPeak + 25)));
            }

            var game = games[0];
            var rawFrames = new List<double>();
            var ourFrames = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                rawFrames.Add(Watch(watcher, bare, ["--raw-window", $"{SoftwareFrames}", "--layers"], software: true).FrameMs);
                ourFrames.Add(Watch(watcher, game.Game, ["--frames", $"{SoftwareFrames}", "--data-dir", Targets.Fresh()], software: true).FrameMs);
            }
            double rawFrame = Targets.Median(rawFrames), ourFrame = Targets.Median(ourFrames);
            rows.Add(($"window ({game.Name}): software-rendered title frame", string.Create(inv,
                $"{ourFrame:F1} ms, bare {rawFrame:F1} ms: {ourFrame / rawFrame:F2} ×"), "≤ 0.6 × bare", ourFrame / rawFrame / 0.6));
        }
        else if (!display) Console.Error.WriteLine("outside: no display (DISPLAY is not set): the window rows are left out; run under xvfb-run -a");
        else if (watcher is null) Console.Error.WriteLine("outside: no C compiler (cc or gcc): the window rows are left out");

        var (without, _, with, _, steadyBytes) = Targets.FrameRows();
        rows.Add(("headless steady run frame, without the player", string.Create(inv, $"{without:F2} µs"), "≤ 1.2 µs", without / 1.2));
        rows.Add(("headless steady run frame, with the player", string.Create(inv, $"{with:F2} µs"), "≤ 2.0 µs", with / 2.0));
        rows.Add(("allocation per steady run frame", string.Create(inv, $"{steadyBytes:F2} B"), "0 B", steadyBytes));

        foreach (var (name, game) in games)
        {
            var whole = new List<double>();
            var rates = new List<double>();
            for (int i = 0; i < Repeats; i++)
            {
                whole.Add(Headless(game, 60_000));
                double shortRun = Headless(game, 600), longRun = Headless(game, 120_600);
                rates.Add(120_000 / Math.Max(1e-6, longRun - shortRun));
            }
            double seconds = Targets.Median(whole), rate = Targets.Median(rates);
            rows.Add(($"headless ({name}): 60,000 frames with start", string.Create(inv, $"{seconds:F2} s"), "≤ 0.3 s", seconds / 0.3));
            rows.Add(($"headless ({name}): whole-process autoplay throughput", string.Create(inv,
                $"{rate:N0} frames/s ({1e6 / rate:F2} µs a frame)"), "≥ 300,000 frames/s", 300_000 / rate));
        }

        if (games.Count > 0 && games[0].Name == "published" && Path.GetDirectoryName(games[0].Game.Program) is { } publishedFolder)
        {
            try { Directory.Delete(publishedFolder, recursive: true); }
            catch (IOException) { }
        }
        if (watcher is not null && Path.GetDirectoryName(watcher) is { } watcherFolder)
        {
            try { Directory.Delete(watcherFolder, recursive: true); }
            catch (IOException) { }
        }

        Console.WriteLine($"load average {LoadAverage()} on {Environment.ProcessorCount} processors");
        Console.WriteLine(string.Format(inv, "{0,-56} {1,-48} {2,-20} {3,6}", "row", "measured (median)", "target", "ratio"));
        foreach (var (row, measured, target, ratio) in rows)
            Console.WriteLine(string.Format(inv, "{0,-56} {1,-48} {2,-20} {3,6:F2}{4}", row, measured, target, ratio, ratio <= 1 ? "" : "  over"));
        return 0;
    }

    /// <summary>What the preloaded watcher saw of one window program.</summary>
    private readonly record struct Watched(double StartMs, double PeakMb, double FrameMs);

    /// <summary>Compiles the swap watcher into a temporary folder; null without a C compiler.</summary>
    private static string? BuildWatcher()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "Outside", "swapwatch.c");
        if (!File.Exists(source)) return null;
        foreach (var compiler in new[] { "cc", "gcc" })
        {
            string? path = FindOnPath(compiler);
            if (path is null) continue;
            string library = Path.Combine(Directory.CreateTempSubdirectory("duskrunner-swapwatch-").FullName, "swapwatch.so");
            var start = new ProcessStartInfo(path) { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-O2", "-shared", "-fPIC", "-o", library, source, "-ldl" }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0 && File.Exists(library)) return library;
            Console.Error.WriteLine($"outside: {compiler} could not build the swap watcher:\n{errors}");
        }
        return null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Runs a window program to its end with the watcher preloaded and reads what the watcher noted.</summary>
    private static Watched Watch(string watcher, Targets.Game game, string[] args, bool software)
    {
        string log = Path.Combine(Targets.Fresh(), "swaps.txt");
        var start = Start(game, args);
        start.Environment["LD_PRELOAD"] = watcher;
        start.Environment["SWAPWATCH_OUT"] = log;
        if (software)
        {
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            start.Environment["GALLIUM_DRIVER"] = "llvmpipe";
            start.Environment["LP_NUM_THREADS"] = "1";
        }
        long exec = MonotonicNanoseconds();
        int exitCode = RunToEnd(start);
        if (exitCode != 0) throw new InvalidOperationException($"{game.Name} {string.Join(' ', args)} exited with {exitCode}");
        if (!File.Exists(log)) throw new InvalidOperationException($"{game.Name} {string.Join(' ', args)}: the swap watcher noted nothing");

        long first = -1;
        double peak = 0;
        int withContent = 0;
        long previous = -1;
        var intervals = new List<double>();
        foreach (var line in File.ReadLines(log))
        {
            var f = line.Split(' ');
            if (f.Length < 4 || f[2] != "1") continue;
            long ns = long.Parse(f[1], CultureInfo.InvariantCulture);
            withContent++;
            if (first < 0) first = ns;
            if (withContent <= MemoryFrame) peak = long.Parse(f[3], CultureInfo.InvariantCulture) / 1024.0;
            if (withContent > SoftwareSkip && previous >= 0) intervals.Add((ns - previous) / 1e6);
            previous = ns;
        }
        if (first < 0) throw new InvalidOperationException($"{game.Name} {string.Join(' ', args)}: no frame with content was shown");
        return new Watched((first - exec) / 1e6, peak, intervals.Count > 0 ? Targets.Median(intervals) : double.NaN);
    }

    /// <summary>Seconds from exec to the exit of a headless autoplay run of <paramref name="frames"/> frames.</summary>
    private static double Headless(Targets.Game game, int frames)
    {
        var start = Start(game, ["--headless", "--autoplay", "--frames", $"{frames}", "--seed", "7", "--leaderboard", "off", "--data-dir", Targets.Fresh()]);
        long exec = MonotonicNanoseconds();
        int exitCode = RunToEnd(start);
        long end = MonotonicNanoseconds();
        if (exitCode != 0) throw new InvalidOperationException($"{game.Name} headless {frames} frames exited with {exitCode}");
        return (end - exec) / 1e9;
    }

    private static ProcessStartInfo Start(Targets.Game game, string[] args)
    {
        var start = new ProcessStartInfo(game.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (game.Argument is { } dll) start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The bare window runs with the game's runtime settings, not the bench's.
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
        return start;
    }

    private static int RunToEnd(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = stderr.Result;
        return process.ExitCode;
    }

    // The watcher's clock (CLOCK_MONOTONIC), which the stopwatch reads on Linux.
    private static long MonotonicNanoseconds() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]); }
        catch (IOException) { return "unknown"; }
    }
}
