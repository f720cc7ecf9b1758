using DuskRunner.Engine.Platform;

namespace DuskRunner.Desktop.Hosting;

/// <summary>
/// The data folder, checked and held before anything is read or written in it: a second game on the same folder
/// (which would overwrite the first one's saves) and a folder that cannot be written (every save would be lost)
/// are refused in one line.
/// </summary>
public static class DataFolderClaim
{
    /// <summary>
    /// The lock on the folder the settings name (the settings then name the resolved folder), or null with the
    /// process's exit code: <see cref="ExitCodes.Failed"/> when another game holds the folder,
    /// <see cref="ExitCodes.Usage"/> when it cannot be written; <see cref="ExitCodes.Failed"/> when its disk is full.
    /// </summary>
    public static DataFolderLock? Take(ref DesktopSettings settings, out int exitCode)
    {
        var taken = Take(ref settings, out exitCode, out string? heldBy);
        if (heldBy is not null && !settings.Headless) Window.MessageWindow.Show(AlreadyRunning(heldBy), settings.Frames);
        return taken;
    }

    /// <summary>
    /// As <see cref="Take(ref DesktopSettings, out int)"/>, without a window: <paramref name="heldBy"/> names the folder
    /// when another game holds it (the caller tells the player, with <see cref="AlreadyRunning"/>).
    /// </summary>
    public static DataFolderLock? Take(ref DesktopSettings settings, out int exitCode, out string? heldBy)
    {
        exitCode = ExitCodes.Usage;
        heldBy = null;
        string folder;
        try
        {
            folder = DataFolder.Resolve(settings.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"the data folder cannot be used: {ConsoleText.OneLine(e.Message)}");
        }
        var outcome = DataFolderLock.TryTake(folder, out var taken, out string problem);
        if (outcome == DataFolderLock.Outcome.HeldByAnother)
        {
            exitCode = ExitCodes.Failed;
            Refuse($"another Dusk Runner is already using the data folder {folder}");
            heldBy = folder;
            return null;
        }
        bool noRoom = false;
        string? notWritable = outcome == DataFolderLock.Outcome.NotWritable ? problem : DataFolder.WriteProblem(folder, out noRoom);
        if (notWritable is not null && noRoom)
        {
            taken?.Dispose();
            exitCode = ExitCodes.Failed;
            return Refuse($"the data folder {folder} has no room left on its disk; free some space and start again");
        }
        if (notWritable is not null)
        {
            taken?.Dispose();
            return Refuse($"the data folder {folder} cannot be written ({ConsoleText.OneLine(notWritable)}); progress could not be saved");
        }
        string replays = Path.Combine(folder, Game.Replay.ReplayLibrary.FolderName);
        if (File.Exists(replays))
            Console.Error.WriteLine($"dusk-runner: {replays} is a file, not a folder: runs will not be kept as replays until it is moved away");
        // Held now: a temporary file left here was a killed game's half-written save, replay or submission.
        AtomicFile.RemoveLeftovers(folder);
        settings = settings with { DataDir = folder };
        exitCode = ExitCodes.Ok;
        return taken;
    }

    /// <summary>What the window says when another game holds <paramref name="folder"/>.</summary>
    public static string[] AlreadyRunning(string folder) =>
        ["Dusk Runner is already running.", "Another game is using the data folder " + folder, "Close it first, or start this one with another --data-dir."];

    /// <summary>A failure while the game runs: one line for the player, the whole trace in the log file.</summary>
    public static int ReportCrash(Exception e, string? folder, TextWriter? console = null)
    {
        string? log = folder is null ? null : Path.Combine(folder, GameLog.FileName);
        bool kept = log is not null && GameLog.Append(log, "The game stopped with an error: " + e);
        (console ?? Console.Error).WriteLine($"dusk-runner: the game stopped with an error: {ConsoleText.OneLine(e.Message)} ({e.GetType().Name})"
            + (kept ? $"; details in {log}" : ""));
        return ExitCodes.Failed;
    }

    private static DataFolderLock? Refuse(string message)
    {
        Console.Error.WriteLine("dusk-runner: " + message);
        return null;
    }
}
