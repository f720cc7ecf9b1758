using System.CommandLine;
using System.CommandLine.Parsing;
using DuskRunner.Desktop.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Profile;

namespace DuskRunner.Desktop.Cli;

/// <summary>
/// The command line: parses the options and reads the environment into the settings of one game. It runs
/// nothing itself; the program hands the settings to a host.
/// </summary>
public static class LaunchCommand
{
    // The exit codes and --ads values by their command-line names (they live with the hosts that use them).
    public const int Ok = ExitCodes.Ok;
    public const int Failed = ExitCodes.Failed;
    public const int Usage = ExitCodes.Usage;
    public const string AdsHouse = DesktopSettings.AdsHouse;
    public const string AdsTest = DesktopSettings.AdsTest;


    /// <summary>
    /// The help name of --lang is a separate literal that does not follow this array, so a new
    /// language needs both changed.
    /// </summary>
    private static readonly string[] Languages = [UIControllerTitle.English, UIControllerTitle.Turkish];

    /// <summary>
    /// The settings the command line and the environment ask for, or null when there is nothing to run: help was
    /// shown (<paramref name="exitCode"/> <see cref="ExitCodes.Ok"/>) or the command line was wrong (<see cref="ExitCodes.Usage"/>).
    /// </summary>
    public static DesktopSettings? Parse(string[] args, out int exitCode) => Parse(args, AsksForHelp(args), out exitCode);

    // Most command lines neither ask for help nor are wrong: they are read by a plain command, without the help and
    // version options whose set-up (their texts' resources) costs several milliseconds of a cold start. Any other
    // line, and any line the plain command finds a fault in, is read again by the whole root command, which shows
    // the help and reports the fault as it always has.
    private static DesktopSettings? Parse(string[] args, bool whole, out int exitCode)
    {
        exitCode = ExitCodes.Usage;
        var dataDir = new Option<string>("--data-dir") { Description = "Persistent data folder (default: the user's application-data folder)", HelpName = "DIR" };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random generator",
            HelpName = "N",
            CustomParser = result =>
            {
                var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (int.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
                result.AddError($"--seed needs a whole number, not '{token}'");
                return null;
            },
        };
        var headless = new Option<bool>("--headless") { Description = "No window; fixed 1/60 s frames as fast as possible" };
        var frames = PositiveNumber("--frames", "Quit after N frames");
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays: starts runs, jumps, picks offers, retries" };
        var scene = new Option<string>("--scene") { Description = "Start in that scene: " + string.Join(", ", SceneNames.All), HelpName = "NAME" };
        scene.AcceptOnlyFromAmong(SceneNames.All);
        var lang = new Option<string>("--lang") { Description = "Start in that language", HelpName = "English|Turkce" };
        lang.AcceptOnlyFromAmong(Languages);
        var screenshot = new Option<string>("--screenshot") { Description = "Save a frame as a PNG, then go on", HelpName = "FILE" };
        var screenshotFrame = PositiveNumber("--screenshot-frame", "The frame --screenshot saves (default 30)");
        var runs = PositiveNumber("--runs", "With --autoplay: quit after N finished runs");
        var leaderboard = new Option<string>("--leaderboard")
        {
            Description = "Which leaderboard to use: embedded (default, in the data folder), off, or a server address",
            HelpName = "embedded|off|URL",
        };
        leaderboard.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string>() is { } value && Online.LeaderboardChoice.Problem(value) is { } problem)
                result.AddError("--leaderboard: " + problem);
        });
        var ads = new Option<string>("--ads") { Description = "House advertisements (default) or the advertising test mode", HelpName = "house|test" };
        ads.AcceptOnlyFromAmong(DesktopSettings.AdsHouse, DesktopSettings.AdsTest);

        var replay = new Option<string>("--replay") { Description = "Watch a recorded run (headless: replay it, print its run line and check it)", HelpName = "FILE" };

        var daily = new Option<bool>("--daily") { Description = "Play today's daily run: one world and loadout for everybody on a UTC day, one life (with --autoplay: unranked practice)" };

        var profile = new Option<bool>("--profile") { Description = "When the game ends, print the start-up time, the peak memory and where the frames spent their time" };

        const string about = "Dusk Runner: a one-button endless runner.";
        Command root = whole ? new RootCommand(about) : new Command(RootCommand.ExecutableName, about);
        foreach (var option in new Option[]
        {
            dataDir, seed, headless, frames, autoplay, scene, lang, screenshot, screenshotFrame, runs, leaderboard, ads, replay, profile, daily,
        })
            root.Options.Add(option);
        root.Validators.Add(result =>
        {
            bool Has(Option o) => result.GetResult(o) is not null;
            if (Has(runs) && !result.GetValue(autoplay)) result.AddError("--runs needs --autoplay");
            if (Has(screenshot) && result.GetValue(headless)) result.AddError("--screenshot needs a window; leave out --headless");
            if (Has(screenshotFrame) && !Has(screenshot)) result.AddError("--screenshot-frame needs --screenshot");
            if (Has(replay) && result.GetValue(autoplay)) result.AddError("--replay plays a recorded run; leave out --autoplay");
            if (Has(replay) && result.GetValue(daily)) result.AddError("--replay plays a recorded run; leave out --daily");
            if (Has(replay) && string.IsNullOrWhiteSpace(result.GetValue(replay))) result.AddError("--replay needs a file");
            var file = result.GetValue(screenshot);
            if (file is not null && (file.Length == 0 || file.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
                result.AddError($"--screenshot: '{file}' is not a file path");
        });

        var parsed = root.Parse(args);
        if (!whole && (parsed.Errors.Count > 0 || parsed.Action is not null)) return Parse(args, true, out exitCode);
        if (parsed.Errors.Count > 0) return UsageError(root, parsed.Errors[0].Message);
        if (parsed.Action is not null)
        {
            exitCode = parsed.Invoke();
            return null;
        }
        if (parsed.GetValue(frames) is int last && parsed.GetValue(screenshotFrame) is int shotFrame && shotFrame > last)
            return !whole ? Parse(args, true, out exitCode) : UsageError(root, $"--screenshot-frame {shotFrame} comes after the last frame (--frames {last})");
        if (parsed.GetValue(dataDir) is { } folder && DataDirProblem(folder) is { } problem)
        {
            // The command line was well formed; the folder is what is wrong, so the usage would only bury the reason.
            if (string.IsNullOrWhiteSpace(folder)) return !whole ? Parse(args, true, out exitCode) : UsageError(root, $"--data-dir '{folder}' cannot be used: {problem}");
            Console.Error.WriteLine("dusk-runner: " + ConsoleText.OneLine($"--data-dir '{folder}' cannot be used: {problem}"));
            return null;
        }

        exitCode = ExitCodes.Ok;
        return new DesktopSettings
        {
            DataDir = parsed.GetValue(dataDir),
            Seed = parsed.GetValue(seed),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Autoplay = parsed.GetValue(autoplay),
            Daily = parsed.GetValue(daily),
            Scene = parsed.GetValue(scene) ?? SceneNames.Menu,
            Language = parsed.GetValue(lang),
            ScreenshotFile = parsed.GetValue(screenshot),
            ScreenshotFrame = parsed.GetValue(screenshotFrame) ?? 30,
            Runs = parsed.GetValue(runs),
            Leaderboard = Online.LeaderboardChoice.Resolve(parsed.GetValue(leaderboard), Environment.GetEnvironmentVariable),
            Ads = parsed.GetValue(ads),
            Replay = parsed.GetValue(replay),
            Profile = parsed.GetValue(profile),
            Online = EnvironmentSettings.Online(Environment.GetEnvironmentVariable),
            HouseAds = EnvironmentSettings.HouseAds(Environment.GetEnvironmentVariable),
        };
    }

    /// <summary>
    /// Yields a nullable number so that a missing option can be told from a given one.
    /// NumberStyles.None allows digits alone, so "+5", "-5" and " 5" fail; "0" parses but is
    /// stopped by the range test.
    /// </summary>
    private static Option<int?> PositiveNumber(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (int.TryParse(token, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0) return n;
            result.AddError($"{name} needs a whole number above 0, not '{token}'");
            return null;
        },
    };

    /// <summary>Why the folder cannot hold the game's files (it is created when missing), or null when it can.</summary>
    private static string? DataDirProblem(string folder)
    {
        // Caught before the file system sees it, since a name made of spaces is a valid folder
        // name on Linux and would be created.
        if (string.IsNullOrWhiteSpace(folder)) return "it is empty";
        try
        {
            // Does nothing when the folder already exists, and throws when a file has that name.
            Directory.CreateDirectory(Path.GetFullPath(folder));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The expected path and access failures become the text of the usage error; any other
            // exception passes through.
            return e.Message;
        }
    }

    /// <summary>Whether the line may ask for the help, the version or a directive, which only the root command knows.</summary>
    private static bool AsksForHelp(string[] args)
    {
        foreach (var arg in args)
            if (arg is "-h" or "/h" or "--help" or "-?" or "/?" or "--version" || arg.StartsWith('[') || arg.StartsWith('@')) return true;
        return false;
    }

    private static DesktopSettings? UsageError(Command root, string message)
    {
        Console.Error.WriteLine("dusk-runner: " + ConsoleText.OneLine(message));
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = Console.Error });
        return null;
    }
}
