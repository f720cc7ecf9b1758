namespace DuskRunner.Desktop.Window;

/// <summary>Whether a window can be opened at all.</summary>
public static class DesktopDisplay
{
    /// <summary>False on a Linux machine without an X11 or Wayland display (run under xvfb-run there).</summary>
    public static bool IsAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
