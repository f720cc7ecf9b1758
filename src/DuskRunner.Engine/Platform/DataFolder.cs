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

    /// <summary>The folder to use: <paramref name="overrideFolder"/> when given, else <see cref="Default"/>; created if missing.</summary>
    public static string Resolve(string? overrideFolder)
    {
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(overrideFolder) ? Default() : overrideFolder);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
