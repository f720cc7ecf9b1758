using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DuskRunner.Bench;

/// <summary>
/// Measures every row of the game's performance budget in one go and prints each as a ratio to its target
/// (1.00 or less meets it): start-up and memory of the window against a bare Raylib-cs window side by side, the
/// headless run frame with and without the built-in player, its allocations, and a whole headless run of 60,000
/// frames with its start and its peak memory (without a leaderboard, whose login and last answer the game waits
/// for). Processes are measured <see cref="Repeats"/> times; medians are shown.
/// The desktop game must be built in Release first (dotnet build -c Release src/DuskRunner.Desktop).
/// </summary>
public static partial class Targets
{
    private const int Repeats = 5;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var rows = new List<(string Row, string Measured, string Target, double Ratio)>();
        string? game = FindDesktop();
        if (game is null) Console.Error.WriteLine("targets: build the game first: dotnet build -c Release src/DuskRunner.Desktop");

        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (game is not null && display)
        {
            var raw = new List<(double Start, double Peak)>();
            var ours = new List<(double Start, double Peak)>();
            for (int i = 0; i < Repeats; i++)
            {
                raw.Add(ProfileLine(Self(), ["--raw-window", "30"]));
                ours.Add(ProfileLine(game, ["--frames", "30", "--profile", "--data-dir", Fresh()]));
            }
            double rawStart = Median(raw.ConvertAll(r => r.Start)), ourStart = Median(ours.ConvertAll(r => r.Start));
            double rawPeak = Median(raw.ConvertAll(r => r.Peak)), ourPeak = Median(ours.ConvertAll(r => r.Peak));
            rows.Add(("window: start to first title frame drawn", $"{ourStart:F0} ms (raw {rawStart:F0} ms)", "≤ 1.5 × raw", ourStart / (1.5 * rawStart)));
            rows.Add(("window: memory at the title", $"{ourPeak:F0} MB (raw {rawPeak:F0} MB)", "≤ raw + 40 MB", ourPeak / (rawPeak + 40)));
        }
        else Console.Error.WriteLine("targets: no display (DISPLAY is not set): the window rows are left out; run under xvfb-run -a");

        var (without, withoutBytes, with, withBytes, steadyBytes) = FrameRows();
        rows.Add(("headless run frame, steady, without the player", $"{without:F2} µs ({1e6 / 60 / without:F0} × real time)", "≤ 1.6 µs (10,000 ×)", without / 1.6));
        rows.Add(("headless run frame, steady, with the player", $"{with:F2} µs ({1e6 / 60 / with:F0} × real time)", "≤ 3.33 µs (5,000 ×)", with / (1e6 / 60 / 5000)));
        rows.Add(("allocation per steady run frame", $"{steadyBytes:F2} B", "0 B", steadyBytes));
        double bytes = Math.Max(withoutBytes, withBytes);
        rows.Add(("allocation per run frame, level-ups included", $"{bytes:F2} B", "(for information)", 0));

        if (game is not null)
        {
            var times = new List<double>();
            var peaks = new List<double>();
            for (int i = 0; i < Repeats; i++)
            {
                var clock = Stopwatch.StartNew();
                var (_, peak) = ProfileLine(game, ["--headless", "--autoplay", "--frames", "60000", "--seed", "7", "--leaderboard", "off", "--profile", "--data-dir", Fresh()]);
                times.Add(clock.Elapsed.TotalSeconds);
                peaks.Add(peak);
            }
            double whole = Median(times), memory = Median(peaks);
            rows.Add(("headless: 60,000-frame run with start (no board)", $"{whole:F2} s ({1000.0 / whole:F0} × real time)", "≤ 0.4 s", whole / 0.4));
            rows.Add(("headless: memory over the whole run", $"{memory:F0} MB", "≤ 100 MB", memory / 100));
        }

        Console.WriteLine(string.Format(inv, "{0,-48} {1,-32} {2,-20} {3,6}", "row", "measured (median)", "target", "ratio"));
        foreach (var (row, measured, target, ratio) in rows)
            Console.WriteLine(string.Format(inv, "{0,-48} {1,-32} {2,-20} {3,6:F2}{4}", row, measured, target, ratio, ratio <= 1 ? "" : "  over"));
        return 0;
    }

    /// <summary>
    /// The frame rows, measured in a child process with the game's own runtime settings (workstation garbage
    /// collector, no tiering delay), since this one runs the server collector for the leaderboard's load test.
    /// </summary>
    private static (double Without, double WithoutBytes, double With, double WithBytes, double SteadyBytes) FrameRows()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Self());
        start.ArgumentList.Add("--frame-rows");
        start.Environment["DOTNET_gcServer"] = "0";
        // As in the game's own runtime configuration: hot methods are optimised without the tiering delay.
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var v = output.Trim().Split(' ').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3], v[4]);
    }

    /// <summary>Prints µs and bytes per steady frame without and with the built-in player, for <see cref="FrameRows"/>.</summary>
    public static int PrintFrameRows()
    {
        var steady = new SteadyRunBenchmarks();
        var (without, withoutBytes) = Frame(steady, withPlayer: false);
        var (with, withBytes) = Frame(steady, withPlayer: true);
        steady.WithPlayer = false;
        steady.Record();
        var (steadyBytes, _) = steady.SteadyFrameBytes();
        steady.Cleanup();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{without} {withoutBytes} {with} {withBytes} {steadyBytes}"));
        return 0;
    }

    // µs and bytes per frame of the steady run, the best of a few passes (the machine is shared).
    private static (double Micros, double Bytes) Frame(SteadyRunBenchmarks bench, bool withPlayer)
    {
        bench.WithPlayer = withPlayer;
        bench.Record();
        double best = double.MaxValue, bytes = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            bench.FreshGame();
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            bench.SteadyRun();
            clock.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)SteadyRunBenchmarks.Frames;
            best = Math.Min(best, clock.Elapsed.TotalMicroseconds / SteadyRunBenchmarks.Frames);
        }
        bench.Cleanup();
        return (best, bytes);
    }

    private static (double Start, double Peak) ProfileLine(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The bare window runs with the game's runtime settings, not the bench's.
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = stderr.Result;
        var m = ProfilePattern().Match(output);
        if (!m.Success) throw new InvalidOperationException($"no profile line from {Path.GetFileName(dll)} {string.Join(' ', args)}:\n{output}");
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"profile: start-up (\d+) ms to the end of the first frame, peak memory (\d+) MB")]
    private static partial Regex ProfilePattern();

    private static string Self() => typeof(Targets).Assembly.Location;

    private static string Fresh() => Directory.CreateTempSubdirectory("duskrunner-targets-").FullName;

    private static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var dll = Path.Combine(dir.FullName, "src", "DuskRunner.Desktop", "bin", "Release", "net10.0", "DuskRunner.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
