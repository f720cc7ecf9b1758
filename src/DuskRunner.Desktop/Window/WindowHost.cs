using DuskRunner.Desktop.Cli;

namespace DuskRunner.Desktop.Window;

/// <summary>The windowed game.</summary>
public static class WindowHost
{
    public static int Run(DesktopSettings settings)
    {
        Console.Error.WriteLine("dusk-runner: the window is not built yet; use --headless");
        return LaunchCommand.Failed;
    }
}
