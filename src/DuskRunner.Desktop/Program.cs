using DuskRunner.Desktop.Cli;
using DuskRunner.Desktop.Hosting;
using DuskRunner.Desktop.Window;

// A game in a window opens it while the command line is read and the game boots.
if (EarlyWindowStart.Suits(args)) return EarlyWindowStart.Run(args);
// A headless game starts its warm-up work while the command line is read (a wrong line only leaves it unused).
if (Array.IndexOf(args, "--headless") >= 0) HeadlessWarmup.Start();
// Otherwise the start-up is one straight line: the command line and the environment become settings, the data folder
// is checked and held, the settings pick a host, the host runs the game.
var settings = LaunchCommand.Parse(args, out int exitCode);
if (settings is null) return exitCode;
// A headless replay plays in a game of its own on a temporary folder: it needs no data folder.
if (settings is { Headless: true, Replay: { } replay }) return HeadlessRunner.Replay(replay);
using var folder = DataFolderClaim.Take(ref settings, out exitCode);
if (folder is null) return exitCode;
try
{
    return settings.Headless ? HeadlessRunner.Run(settings) : WindowHost.Run(settings);
}
catch (Exception e)
{
    return DataFolderClaim.ReportCrash(e, settings.DataDir);
}
