using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Hosting;

/// <summary>The --headless mode: fixed 1/60 s frames as fast as the machine allows, no window and no Raylib at all.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopSettings settings)
    {
        if (settings.Replay is { } file) return Replay(file);
        HeadlessWarmup.Start();
        using var session = new GameSession(settings);
        var host = new HeadlessHost(session.Context);
        while (!session.Finished) session.RunFrame(host);
        return ExitCodes.Ok;
    }

    /// <summary>Plays a replay through at full speed, prints the run line it printed when it was played, and checks it.</summary>
    public static int Replay(string file)
    {
        if (!ReplayFormat.TryRead(file, out var record, out var problem))
        {
            Console.Error.WriteLine("dusk-runner: " + problem);
            return ExitCodes.Failed;
        }
        HeadlessWarmup.Start();
        if (!SimulationVersion.Matches(record!.SimulationHash))
            Console.Error.WriteLine($"dusk-runner: the replay was recorded by another build (game {record.GameVersion}); it may not play out the same");
        using var replay = new RunReplayer(record, ReplayHost.Instance);
        replay.PlayToEnd();
        Console.Out.WriteLine(replay.RunLine);
        if (replay.DivergedAt is int frame)
        {
            Console.Out.WriteLine($"replay diverged at frame {frame}");
            return ExitCodes.Diverged;
        }
        return ExitCodes.Ok;
    }
}
