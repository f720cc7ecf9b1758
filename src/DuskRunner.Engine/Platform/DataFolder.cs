namespace DuskRunner.Engine.Platform;

/// <summary>Where the game keeps its files: the user's application-data folder unless a folder is given.</summary>
public static class DataFolder
{
    public const string ApplicationName = "DuskRunner";

    /// <summary>The per-user folder: %APPDATA% on Windows, ~/Library/Application Support on macOS, $XDG_DATA_HOME or ~/.local/share elsewhere.</summary>
    public static string Default()
    {
        string root;
        if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, ApplicationName);
    }

    /// <summary>Bytes the probe writes: room for a save, a replay and the log, so a full disk is found at start.</summary>
    public const int ProbeBytes = 64 * 1024;

    /// <summary>
    /// Why the game cannot write into <paramref name="folder"/> (a probe file is written, flushed to the disk and
    /// removed), or null when it can. A folder that exists but is read-only, or a disk with no room, would
    /// otherwise lose every save silently.
    /// </summary>
    public static string? WriteProblem(string folder) => WriteProblem(folder, out _);

    /// <inheritdoc cref="WriteProblem(string)"/>
    /// <param name="noRoom">True when the write failed because the disk is full.</param>
    public static string? WriteProblem(string folder, out bool noRoom)
    {
        noRoom = false;
        string probe = Path.Combine(folder, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.Write(new byte[ProbeBytes]);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            noRoom = IsNoRoom(e);
            return e.Message;
        }
        finally
        {
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether <paramref name="e"/> says the disk (or the user's quota) is full.</summary>
    public static bool IsNoRoom(Exception e) => e is IOException && (e.HResult & 0xFFFF) is NoSpaceErrno or QuotaErrno or DiskFullWin32 or HandleDiskFullWin32;

    private const int NoSpaceErrno = 28, QuotaErrno = 122, DiskFullWin32 = 0x70, HandleDiskFullWin32 = 0x27;

    /// <summary>The folder to use: <paramref name="overrideFolder"/> when given, else <see cref="Default"/>; created if missing.</summary>
    public static string Resolve(string? overrideFolder)
    {
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(overrideFolder) ? Default() : overrideFolder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
