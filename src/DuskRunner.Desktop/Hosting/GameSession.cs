using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Hosting;

/// <summary>
/// One game as the command line set it up: the engine context, the booted first scene, the autoplay bot when
/// asked for, and the limits (frames, finished runs) after which the host stops.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly DesktopSettings settings;
    private volatile bool cancelled;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> signals = new();
    // A window's embedded board opens once the window has shown its first frame (a headless game's at once).
    private readonly TaskCompletionSource? firstFrameShown;

    public GameSession(DesktopSettings settings)
    {
        this.settings = settings;
        StartupWarmup.Start();
        int seed = settings.Seed ?? Environment.TickCount;
        Context = new GameContext(new GameOptions
        {
            DataFolder = settings.DataDir,
            Seed = seed,
            EchoLog = settings.Headless,
        });
        var online = settings.Online;
        if (settings.Ads is { } ads) online = online with { AdvertisingTestMode = ads == DesktopSettings.AdsTest };
        Context.Services.Set(online);
        Context.Services.Set(settings.HouseAds);
        firstFrameShown = settings.Headless ? null : new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Online.LeaderboardChoice.Install(Context, settings.Leaderboard ?? Online.LeaderboardChoice.Embedded, settings.Headless, seed, firstFrameShown?.Task);
        DuskRunnerGame.Boot(Context, settings.Scene, new LaunchOptions { Language = settings.Language, Daily = settings.Daily });
        if (settings.Autoplay)
        {
            Bot = new AutoplayBot(Context);
            Bot.RunFinished += ReportRun;
        }
        Console.CancelKeyPress += OnCancelKey;
        // A logout, a closed terminal, `kill` and a system shutdown end the game as closing its window does.
        if (!OperatingSystem.IsWindows())
        {
            signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnEndSignal));
            signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, OnEndSignal));
        }
        if (settings.Profile) Context.Profiler = new FrameProfiler();
    }

    public GameContext Context { get; }
    public AutoplayBot? Bot { get; }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The host should stop: the game quit, or a frame or run limit was reached.</summary>
    public bool Finished =>
        Context.QuitRequested
        || (settings.Frames is int frames && Frame >= frames)
        || (settings.Runs is int runs && Bot is not null && Bot.FinishedRuns >= runs);

    /// <summary>Runs one frame of <paramref name="delta"/> seconds; <paramref name="draw"/> runs at the drawing point.</summary>
    public void RunFrame(float delta, Action? draw = null)
    {
        PlayerInput();
        Context.Frame(delta, draw);
        FrameDone();
    }

    /// <summary>Runs one fixed 1/60 s frame of the headless host.</summary>
    public void RunFrame(HeadlessHost host)
    {
        PlayerInput();
        host.Step();
        FrameDone();
    }

    /// <summary>The window has shown its first frame: what waited for it (the embedded board's opening) starts.</summary>
    public void FirstFrameShown() => firstFrameShown?.TrySetResult();

    /// <summary>Milliseconds from the start of the process to the end of the first frame (drawn, in a window).</summary>
    public double? StartupMilliseconds { get; private set; }

    private void PlayerInput()
    {
        if (Bot is null) return;
        if (Context.Profiler is not { } profiler)
        {
            Bot.BeforeFrame();
            return;
        }
        var mark = profiler.Mark();
        Bot.BeforeFrame();
        profiler.EndPhase(FrameProfiler.OutsidePrefix + "built-in player", mark);
    }

    private void FrameDone()
    {
        if (Frame++ == 0 && Context.Profiler is not null) StartupMilliseconds = ProcessFacts.MillisecondsSinceStart();
    }

    // Ctrl+C ends the game the normal way (it saves); a second Ctrl+C ends the process at once.
    private void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        if (cancelled) return;
        cancelled = true;
        e.Cancel = true;
        Context.Quit();
    }

    // The first ending signal quits the game the normal way; a second one ends the process at once.
    private void OnEndSignal(System.Runtime.InteropServices.PosixSignalContext signal)
    {
        if (cancelled) return;
        cancelled = true;
        signal.Cancel = true;
        Context.Log.Write($"Ending on {signal.Signal}: saving first");
        Context.Quit();
    }

    private void ReportRun(string line)
    {
        // Headless, the log already echoes to standard output.
        Context.Log.Write(line);
        if (!Context.Log.EchoToConsole) Console.Out.WriteLine(line);
    }

    /// <summary>Longest the game waits, when it ends, for the leaderboard to answer the last run's score.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Closes the record of the run being played (a run cut short by closing the game is kept too) and gives the
    /// score of a run that has just ended, sent with its replay, time to be answered.
    /// </summary>
    public void Settle()
    {
        RunRecorder.For(Context).Finish();
        if (RunTokenSupply.For(Context) is not { } supply) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (supply.Pending > 0 && clock.Elapsed < SettleTime)
        {
            Context.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Tells the game it is ending (it saves), then closes the log.</summary>
    public void Dispose()
    {
        if (Context.Profiler is { } profiler)
        {
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"profile: start-up {StartupMilliseconds:F0} ms to the end of the first frame, peak memory {ProcessFacts.PeakMegabytes():F0} MB"));
            profiler.Write(Console.Out);
        }
        Console.CancelKeyPress -= OnCancelKey;
        foreach (var signal in signals) signal.Dispose();
        // A game that ends before its first frame still opens its board, so that what was queued for it is kept.
        FirstFrameShown();
        Settle();
        Context.NotifyQuit();
        Context.Dispose();
    }
}
