using DuskRunner.Desktop.Audio;
using DuskRunner.Desktop.Fonts;
using DuskRunner.Desktop.Hosting;
using DuskRunner.Desktop.Input;
using DuskRunner.Desktop.Rendering;
using DuskRunner.Engine.Input;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;
using Raylib_cs;

namespace DuskRunner.Desktop.Window;

/// <summary>
/// The windowed game: a resizable 1280×720 window (F11 toggles fullscreen), vsync and the game's target frame
/// rate, input fed in before each frame, the scene drawn at the frame's drawing point, sound played after it.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Shortest frame handed to the game: a leaderboard takes no replay with shorter frames.</summary>
    public const float MinFrameSeconds = ReplayLimits.ShortestFrameTicks / (float)Engine.Hosting.GameContext.TicksPerSecond;
    /// <summary>Longest frame handed to the game: a longer stall is cut to it, as the leaderboard expects.</summary>
    public const float MaxFrameSeconds = ReplayLimits.LongestFrameTicks / (float)Engine.Hosting.GameContext.TicksPerSecond;

    private readonly GameSession session;
    private readonly DesktopSettings settings;
    private readonly FrameRenderer renderer;
    private readonly RaylibDevices devices = new();
    private readonly InputMapper input;
    // The sound device opens on another thread (a desktop's sound server can take tens of milliseconds to answer),
    // so that the first frame does not wait for it; the game is heard from the frame after it is open.
    private readonly Task<AudioBackend> opening;
    private AudioBackend? audio;
    private readonly Action draw;
    // Set on the window after its first frame is shown.
    private Task<byte[]>? icon;
    private Letterbox box;

    private WindowHost(GameSession session, DesktopSettings settings, Task<FontRaster?> fonts, Task<byte[]> icon)
    {
        this.session = session;
        this.icon = icon;
        this.settings = settings;
        input = new InputMapper(devices);
        renderer = new FrameRenderer(FontSet.From(fonts));
        var log = session.Context.Log;
        opening = Task.Run(() => new AudioBackend(log));
        draw = Draw;
    }

    public static int Run(DesktopSettings settings)
    {
        if (DesktopDisplay.Problem() is { } problem)
        {
            DisplayProblem(problem);
            return ExitCodes.Failed;
        }
        // The game boots on another thread while the window opens (it needs no window), then the pictures of its
        // first scene are painted in the background; the font is rasterised on a third meanwhile, so the window's
        // thread only uploads its atlases.
        var fonts = FontSet.Prepare();
        // The icon is not part of the first frame: it is painted meanwhile and set once that frame is shown.
        var icon = PaintIcon();
        var booting = Task.Run(() => Boot(settings));
        if (!OpenWindow(DefaultWidth, DefaultHeight, "Dusk Runner", icon: false))
        {
            NoWindow();
            try { booting.GetAwaiter().GetResult().Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
            return ExitCodes.Failed;
        }
        return Play(settings, booting, fonts, icon);
    }

    /// <summary>Boots the game for a window: the session, then the pictures of its first scene painted in the background.</summary>
    internal static GameSession Boot(DesktopSettings settings)
    {
        var booted = new GameSession(settings);
        PicturePrefetch.Start(booted.Context.Scene);
        return booted;
    }

    /// <summary>The icon, painted off the window's thread.</summary>
    internal static Task<byte[]> PaintIcon() => Task.Run(() => WindowIcon.Square(Game.Content.Art.GameArt.Shared.Logo));

    internal static void DisplayProblem(string problem)
    {
        string hint = problem.StartsWith("OpenGL", StringComparison.Ordinal) ? "use --headless to run without a window" : "run under xvfb-run, or use --headless";
        Console.Error.WriteLine($"dusk-runner: could not open a window: {problem} ({hint})");
    }

    internal static void NoWindow() =>
        Console.Error.WriteLine("dusk-runner: could not open a window with OpenGL 3.3 (use --headless to run without one)");

    /// <summary>Plays the booting game in the open window until it ends, then closes the window.</summary>
    internal static int Play(DesktopSettings settings, Task<GameSession> booting, Task<FontRaster?> fonts, Task<byte[]> icon)
    {
        try
        {
            using var session = booting.GetAwaiter().GetResult();
            using var host = new WindowHost(session, settings, fonts, icon);
            host.Loop();
            host.KeepWindowSize();
            if (settings.ScreenshotFile is not null && !host.ScreenshotTaken && !host.ReplayFailed)
            {
                Console.Error.WriteLine($"dusk-runner: the game ended before frame {settings.ScreenshotFrame}; no screenshot was saved");
                return ExitCodes.Failed;
            }
            return host.ScreenshotFailed || host.ReplayFailed ? ExitCodes.Failed : ExitCodes.Ok;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the game's window (with the game's icon unless <paramref name="icon"/> is false; not shown while
    /// <paramref name="hidden"/>, until its hidden state is cleared); false when there is no display or no OpenGL 3.3.
    /// </summary>
    public static bool OpenWindow(int width, int height, string title, bool icon = true, bool hidden = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // High DPI: on a scaled desktop the window's drawing surface has the screen's real pixels (the game draws
        // sharp instead of being stretched by the desktop); sizes and the mouse stay in the desktop's units.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(hidden ? flags | ConfigFlags.HiddenWindow : flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(320, 180);
        if (icon) WindowIcon.Apply(Game.Content.Art.GameArt.Shared.Logo);
        // Escape pauses the game; only the window's close button ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    // After the first frame is shown: what that frame did not need.
    private void AfterFirstFrame()
    {
        session.FirstFrameShown();
        devices.OpenRawButtons();
        if (icon is not { IsCompleted: true } painted) return;
        icon = null;
        // A window without its icon still plays.
        if (painted.IsCompletedSuccessfully) WindowIcon.Apply(painted.Result);
    }

    /// <summary>The sound, once its device has opened (or was found missing).</summary>
    private AudioBackend? Audio => audio ??= opening.IsCompleted ? opening.GetAwaiter().GetResult() : null;

    private bool ScreenshotFailed { get; set; }
    /// <summary>The replay asked for on the command line could not be read.</summary>
    private bool ReplayFailed { get; set; }
    private bool ScreenshotTaken { get; set; }

    private void Loop()
    {
        var context = session.Context;
        Raylib.SetTargetFPS(context.Time.TargetFrameRate);
        RestoreWindowSize();
        ApplyDisplayChoices();
        if (settings.Replay is { } file)
        {
            ReplayFailed = !Watch(file);
            // A replay watched for a set number of frames (a screenshot) ends the game with it.
            if (settings.Frames is not null || ReplayFailed) return;
        }
        bool first = true;
        while (!session.Finished && !Raylib.WindowShouldClose())
        {
            if (ReplayRequests.For(context).Take() is { } requested) Watch(requested);
            box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FrameRenderer.VirtualWidth, FrameRenderer.VirtualHeight);
            input.Feed(context.Input, box);
            // After the devices were read for this frame, so the key is seen once.
            if (input.Pressed(GameAction.Fullscreen, context.Input.Bindings)) DisplayChoices.SetFullscreen(context, !DisplayChoices.Fullscreen(context));
            ApplyDisplayChoices();
            box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FrameRenderer.VirtualWidth, FrameRenderer.VirtualHeight);
            float dt = first ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), MinFrameSeconds, MaxFrameSeconds);
            first = false;
            session.RunFrame(dt, draw);
            if (icon is not null) AfterFirstFrame();
            Audio?.Update(context.Scene, context.Audio);
        }
    }

    /// <summary>
    /// Shows a replay in place of the game until it is left with Esc or the Back button at its end (or the window
    /// closes): P or Space pauses, F or the right arrow plays four times as fast, Enter or Watch again at the end
    /// plays it once more. The game waits meanwhile and goes on where it was.
    /// </summary>
    private bool Watch(string file)
    {
        if (!ReplayFormat.TryRead(file, out var record, out var problem))
        {
            session.Context.Log.Write("Could not watch the replay: " + problem);
            Console.Error.WriteLine("dusk-runner: " + problem);
            return false;
        }
        int shown = 0;
        while (ShowReplay(record!, ref shown) == ReplayChoice.WatchAgain) { }
        return true;
    }

    private ReplayChoice ShowReplay(RunRecord record, ref int shown)
    {
        using var watch = new ReplayWatch(new RunReplayer(record, ReplayHost.Instance));
        // A replay watched at start is the window's first sight: the game behind it is not waited for.
        session.FirstFrameShown();
        devices.OpenRawButtons();
        while (!Raylib.WindowShouldClose() && !session.Context.QuitRequested)
        {
            // The player's own bindings, not the recorded run's.
            var table = session.Context.Input.Bindings;
            devices.BeginFrame();
            if (input.Pressed(GameAction.Fullscreen, table)) DisplayChoices.SetFullscreen(session.Context, !DisplayChoices.Fullscreen(session.Context));
            ApplyDisplayChoices();
            if (input.Pressed(GameAction.ReplayLeave, table)) return ReplayChoice.Leave;
            if (watch.Ended && input.Pressed(GameAction.ReplayWatchAgain, table)) return ReplayChoice.WatchAgain;
            if (input.Pressed(GameAction.ReplayPause, table)) watch.TogglePause();
            if (input.Pressed(GameAction.ReplayFaster, table)) watch.ToggleFast();
            box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FrameRenderer.VirtualWidth, FrameRenderer.VirtualHeight);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && watch.ChoiceAt(box.ToVirtual(Raylib.GetMousePosition())) is { } choice) return choice;
            watch.Advance(shown == 0 ? 1f / 60f : Raylib.GetFrameTime());
            var scene = watch.Context.Scene;
            shown++;
            if (settings.ScreenshotFile is { } shot && settings.Replay is not null && shown == settings.ScreenshotFrame)
            {
                ScreenshotTaken = true;
                renderer.Render(scene);
                if (renderer.SaveScreenshot(shot)) Console.Out.WriteLine($"Saved frame {settings.ScreenshotFrame} of the replay to {shot}");
                else ScreenshotFailed = true;
                renderer.Present(box);
            }
            else renderer.Show(scene, box);
            Audio?.Update(scene, watch.Context.Audio);
            if (settings.Frames is int frames && settings.Replay is not null && shown >= frames) break;
        }
        return ReplayChoice.Leave;
    }

    private void Draw()
    {
        var scene = session.Context.Scene;
        if (settings.ScreenshotFile is not { } file || session.Frame + 1 != settings.ScreenshotFrame)
        {
            renderer.Show(scene, box);
            return;
        }
        // The saved picture is the whole virtual screen, whatever the window's size.
        renderer.Render(scene);
        ScreenshotTaken = true;
        if (renderer.SaveScreenshot(file, out string problem)) Console.Out.WriteLine($"Saved frame {settings.ScreenshotFrame} to {file}");
        else
        {
            Console.Error.WriteLine($"dusk-runner: could not write the screenshot {file}: {problem}");
            ScreenshotFailed = true;
        }
        renderer.Present(box);
    }

    private static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
    }

    private bool? vsyncApplied;

    // The settings panel and F11 change the kept choices; the window follows them here, once per change.
    private void ApplyDisplayChoices()
    {
        var context = session.Context;
        if (DisplayChoices.Fullscreen(context) != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
        bool vsync = DisplayChoices.VSync(context);
        if (vsync == vsyncApplied) return;
        vsyncApplied = vsync;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    // The window opens at the size the player left it at (within the screen it opens on).
    private void RestoreWindowSize()
    {
        if (DisplayChoices.WindowSize(session.Context) is not var (w, h)) return;
        int monitor = Raylib.GetCurrentMonitor();
        int maxW = Raylib.GetMonitorWidth(monitor), maxH = Raylib.GetMonitorHeight(monitor);
        if (maxW > 0 && maxH > 0) (w, h) = (Math.Min(w, maxW), Math.Min(h, maxH));
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
    }

    private void KeepWindowSize()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.FullscreenMode)) return;
        DisplayChoices.SetWindowSize(session.Context, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        devices.Dispose();
        (audio ?? opening.GetAwaiter().GetResult()).Dispose();
        renderer.Dispose();
    }
}
