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

    /// <summary>
    /// Why the game cannot write into <paramref name="folder"/> (a probe file is created and removed), or null
    /// when it can. A folder that exists but is read-only would otherwise lose every save silently.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        string probe = Path.Combine(folder, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The folder to use: <paramref name="overrideFolder"/> when given, else <see cref="Default"/>; created if missing.</summary>
    public static string Resolve(string? overrideFolder)
    {
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(overrideFolder) ? Default() : overrideFolder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
