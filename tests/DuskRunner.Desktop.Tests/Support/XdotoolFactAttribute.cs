using DuskRunner.Desktop.Window;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>A test that drives a real window with the X server's pointer (xdotool): skipped, saying why, without them.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!DesktopDisplay.IsAvailable) Skip = DisplaySkip.Reason;
        else if (!OnPath("xdotool")) Skip = "xdotool is not installed: apt-get install xdotool (bash .ci/run installs it)";
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(p => p.Length > 0 && File.Exists(Path.Combine(p, tool)));
}
