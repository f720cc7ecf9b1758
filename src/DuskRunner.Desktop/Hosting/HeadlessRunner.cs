using DuskRunner.Engine.Hosting;

namespace DuskRunner.Desktop.Hosting;

/// <summary>The --headless mode: fixed 1/60 s frames as fast as the machine allows, no window and no Raylib at all.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopSettings settings)
    {
        using var session = new GameSession(settings);
        var host = new HeadlessHost(session.Context);
        while (!session.Finished) session.RunFrame(host);
        return ExitCodes.Ok;
    }
}
