using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace DuskRunner.Bench;

/// <summary>
/// Measures every row of the game's performance budget in one go and prints each as a ratio to its target
/// (1.00 or less meets it): start-up and memory of the window against a bare Raylib-cs window side by side, the
/// headless run frame with and without the built-in player, its allocations, and a whole headless run of 60,000
/// frames with its start and its peak memory (without a leaderboard, whose login and last answer the game waits
/// for). Processes are measured <see cref="Repeats"/> times; medians are shown.
/// The desktop game must be built in Release first (dotnet build -c Release src/DuskRunner.Desktop); it is also
/// published for this machine (as the README says), and that build, the one players start, is measured beside it.
/// </summary>
public static partial class Targets
{
    private const int Repeats = 5;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        var rows = new List<(string Row, string Measured, string Target, double Ratio)>();
        // What players start is the published build (precompiled, the runtime included): it is published afresh
        // into a temporary folder. The built one is what `dotnet run` starts. Both are measured.
        var games = new List<(string Name, Game Game)>();
        if (Publish() is { } published) games.Add(("published", published));
        if (FindDesktop() is { } built) games.Add(("built", built));
        else Console.Error.WriteLine("targets: build the game first: dotnet build -c Release src/DuskRunner.Desktop");

        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (games.Count > 0 && display)
        {
            var raw = new List<(double Start, double Peak)>();
            var ours = games.ConvertAll(_ => new List<(double Start, double Peak)>());
            for (int i = 0; i < Repeats; i++)
            {
                raw.Add(ProfileLine(Game.Dll(Self()), ["--raw-window", "30"]));
                for (int g = 0; g < games.Count; g++)
                    ours[g].Add(ProfileLine(games[g].Game, ["--frames", "30", "--profile", "--data-dir", Fresh()]));
            }
            double rawStart = Median(raw.ConvertAll(r => r.Start)), rawPeak = Median(raw.ConvertAll(r => r.Peak));
            for (int g = 0; g < games.Count; g++)
            {
                double ourStart = Median(ours[g].ConvertAll(r => r.Start)), ourPeak = Median(ours[g].ConvertAll(r => r.Peak));
                rows.Add(($"window ({games[g].Name}): start to first title frame", $"{ourStart:F0} ms (raw {rawStart:F0} ms)", "≤ 1.2 × raw", ourStart / (1.2 * rawStart)));
                rows.Add(($"window ({games[g].Name}): memory at the title", $"{ourPeak:F0} MB (raw {rawPeak:F0} MB)", "≤ raw + 25 MB", ourPeak / (rawPeak + 25)));
            }
        }
        else Console.Error.WriteLine("targets: no display (DISPLAY is not set): the window rows are left out; run under xvfb-run -a");

        var (without, withoutBytes, with, withBytes, steadyBytes) = FrameRows();
        rows.Add(("headless run frame, steady, without the player", $"{without:F2} µs ({1e6 / 60 / without:F0} × real time)", "≤ 1.2 µs", without / 1.2));
        rows.Add(("headless run frame, steady, with the player", $"{with:F2} µs ({1e6 / 60 / with:F0} × real time)", "≤ 2.0 µs", with / 2.0));
        rows.Add(("allocation per steady run frame", $"{steadyBytes:F2} B", "0 B", steadyBytes));
        double bytes = Math.Max(withoutBytes, withBytes);
        rows.Add(("allocation per run frame, level-ups included", $"{bytes:F2} B", "(for information)", 0));

        foreach (var (name, game) in games)
        {
            var times = new List<double>();
            var peaks = new List<double>();
            string[] run = ["--headless", "--autoplay", "--frames", "60000", "--seed", "7", "--leaderboard", "off", "--data-dir"];
            for (int i = 0; i < Repeats; i++)
            {
                // Timed without --profile, whose clock around every behaviour would be timed too; the peak memory
                // comes from a second, profiled run.
                var clock = Stopwatch.StartNew();
                RunToEnd(game, [.. run, Fresh()]);
                times.Add(clock.Elapsed.TotalSeconds);
                peaks.Add(ProfileLine(game, [.. run, Fresh(), "--profile"]).Peak);
            }
            double whole = Median(times), memory = Median(peaks);
            rows.Add(($"headless ({name}): 60,000 frames with start", $"{whole:F2} s ({1000.0 / whole:F0} × real time)", "≤ 0.3 s", whole / 0.3));
            rows.Add(($"headless ({name}): memory over the run", $"{memory:F0} MB", "≤ 100 MB", memory / 100));
        }

        if (games.Count > 0 && games[0].Name == "published" && Path.GetDirectoryName(games[0].Game.Program) is { } publishedFolder)
        {
            try { Directory.Delete(publishedFolder, recursive: true); }
            catch (IOException) { }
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
    internal static (double Without, double WithoutBytes, double With, double WithBytes, double SteadyBytes) FrameRows()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Self());
        start.ArgumentList.Add("--frame-rows");
        start.Environment["DOTNET_gcServer"] = "0";
        // As in the game's own runtime configuration: hot methods are optimised without the tiering delay, from their 1,000th call.
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        start.Environment["DOTNET_TC_CallCountThreshold"] = "1000";
        start.Environment["DOTNET_GCConserveMemory"] = "9";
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
            bench.CheckSameRun();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)SteadyRunBenchmarks.Frames;
            best = Math.Min(best, clock.Elapsed.TotalMicroseconds / SteadyRunBenchmarks.Frames);
        }
        bench.Cleanup();
        return (best, bytes);
    }

    private static (double Start, double Peak) ProfileLine(Game game, string[] args)
    {
        var (_, output) = RunGame(game, args);
        var m = ProfilePattern().Match(output);
        if (!m.Success) throw new InvalidOperationException($"no profile line from {game.Name} {string.Join(' ', args)}:\n{output}");
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static void RunToEnd(Game game, string[] args)
    {
        var (exitCode, _) = RunGame(game, args);
        if (exitCode != 0) throw new InvalidOperationException($"{game.Name} {string.Join(' ', args)} exited with {exitCode}");
    }

    /// <summary>Runs the program to its end; its exit code and what it printed.</summary>
    private static (int ExitCode, string Output) RunGame(Game game, string[] args)
    {
        var start = new ProcessStartInfo(game.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (game.Argument is { } dll) start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The bare window runs with the game's runtime settings, not the bench's.
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = stderr.Result;
        return (process.ExitCode, output);
    }

    [GeneratedRegex(@"profile: start-up (\d+) ms to the end of the first frame, peak memory (\d+) MB")]
    private static partial Regex ProfilePattern();

    internal static string Self() => typeof(Targets).Assembly.Location;

    internal static string Fresh() => Directory.CreateTempSubdirectory("duskrunner-targets-").FullName;

    /// <summary>A program to start: a published executable, or <c>dotnet</c> with a built assembly.</summary>
    internal sealed record Game(string Program, string? Argument)
    {
        public static Game Dll(string dll) => new("dotnet", dll);

        public string Name => Path.GetFileName(Argument ?? Program);
    }

    internal static Game? FindDesktop() =>
        FindInRepository(Path.Combine("src", "DuskRunner.Desktop", "bin", "Release", "net10.0", "DuskRunner.Desktop.dll")) is { } dll ? Game.Dll(dll) : null;

    /// <summary>The game published for this machine as the README says, into a temporary folder; null when that failed.</summary>
    internal static Game? Publish()
    {
        if (FindInRepository(Path.Combine("src", "DuskRunner.Desktop", "DuskRunner.Desktop.csproj")) is not { } project) return null;
        string rid = RuntimeInformation.RuntimeIdentifier;
        string folder = Directory.CreateTempSubdirectory("duskrunner-targets-published-").FullName;
        Console.Error.WriteLine($"targets: publishing the game for {rid} into {folder}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "--self-contained", "-o", folder, "-v", "q" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "DuskRunner.Desktop.exe" : "DuskRunner.Desktop");
        if (process.ExitCode == 0 && File.Exists(exe)) return new Game(exe, null);
        Console.Error.WriteLine($"targets: the game could not be published; the published rows are left out:\n{output}");
        return null;
    }

    internal static string? FindInRepository(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    internal static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
