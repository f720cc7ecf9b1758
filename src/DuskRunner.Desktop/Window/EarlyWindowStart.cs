using DuskRunner.Desktop.Cli;
using DuskRunner.Desktop.Fonts;
using DuskRunner.Desktop.Hosting;
using DuskRunner.Engine.Platform;
using Raylib_cs;

namespace DuskRunner.Desktop.Window;

/// <summary>
/// The start of a windowed game with a head start: the window library takes longest to start, so the window opens,
/// hidden, on this thread while another reads the command line, takes the data folder and boots the game. The window
/// is shown once all of that is found good. A command line that is not good, a data folder another game holds, a
/// missing display and a crash end the game as they do on the plain start (the same lines, the same exit codes); the
/// player never sees the hidden window of a game that does not start.
/// </summary>
public static class EarlyWindowStart
{
    /// <summary>
    /// Whether <paramref name="args"/> can take the head start: they do not ask for a headless game, the usage or the
    /// version, and name no response file (whose contents only the parser reads). Anything else takes the plain start,
    /// which is always right, only later.
    /// </summary>
    public static bool Suits(IReadOnlyList<string> args)
    {
        foreach (var a in args)
        {
            if (a.StartsWith("--headless", StringComparison.Ordinal) || a.StartsWith('@') || a.StartsWith('[')) return false;
            if (a is "-h" or "-?" or "/h" or "/?" or "--help" or "--version") return false;
        }
        return true;
    }

    /// <summary>
    /// What the reading thread found: the settings (null when the command line was refused), the data folder held, or
    /// why not, and the booting game (none where no display was found).
    /// </summary>
    private sealed record Launch(DesktopSettings? Settings, int ExitCode, DataFolderLock? Folder, string? HeldBy, Task<GameSession>? Booting);

    /// <summary>Runs the game the command line asks for; the process's exit code.</summary>
    public static int Run(string[] args)
    {
        // The game boots only where a window can be opened: a game that cannot start leaves its data folder as it was.
        var display = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var reading = Task.Run(() => Read(args, display.Task));
        var fonts = FontSet.Prepare();
        var icon = WindowHost.PaintIcon();
        string? problem = DesktopDisplay.Problem();
        display.SetResult(problem is null);
        // After the threads above are started: the driver holds the system's library loader while it loads, and a new
        // thread waits for the loader.
        if (problem is null) GlDriverPreload.Start();
        bool open = problem is null && WindowHost.OpenWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Dusk Runner", icon: false, hidden: true);
        var launch = reading.GetAwaiter().GetResult();
        using var folder = launch.Folder;
        if (launch.Settings is not { } settings || folder is null)
        {
            if (open && launch is { HeldBy: { } held, Settings: { } refused }) MessageWindow.ShowInOpenWindow(DataFolderClaim.AlreadyRunning(held), refused.Frames);
            else if (open) Raylib.CloseWindow();
            return launch.ExitCode;
        }
        try
        {
            if (!open)
            {
                if (problem is not null) WindowHost.DisplayProblem(problem);
                else WindowHost.NoWindow();
                try { launch.Booting?.GetAwaiter().GetResult().Dispose(); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
                return ExitCodes.Failed;
            }
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            // As a window opened shown would be.
            Raylib.SetWindowFocused();
            // A display was found, so the game was booted.
            return WindowHost.Play(settings, launch.Booting!, fonts, icon);
        }
        catch (Exception e)
        {
            return DataFolderClaim.ReportCrash(e, settings.DataDir);
        }
    }

    private static Launch Read(string[] args, Task<bool> display)
    {
        var settings = LaunchCommand.Parse(args, out int exitCode);
        if (settings is null) return new Launch(null, exitCode, null, null, null);
        // Only the parser reads a response file; the head start has none, so the game is a windowed one here.
        if (settings.Headless) throw new InvalidOperationException("the head start is for windowed games");
        var folder = DataFolderClaim.Take(ref settings, out exitCode, out string? heldBy);
        if (folder is null) return new Launch(settings, exitCode, null, heldBy, null);
        if (!display.GetAwaiter().GetResult()) return new Launch(settings, exitCode, folder, null, null);
        var booted = settings;
        return new Launch(settings, exitCode, folder, null, Task.Run(() => WindowHost.Boot(booted)));
    }
}
