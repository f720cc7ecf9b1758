using DuskRunner.Desktop.Cli;
using DuskRunner.Desktop.Hosting;
using DuskRunner.Desktop.Window;

// The start-up is one straight line: the command line and the environment become settings, the settings pick a
// host, the host runs the game.
var settings = LaunchCommand.Parse(args, out int exitCode);
if (settings is null) return exitCode;
try
{
    return settings.Headless ? HeadlessRunner.Run(settings) : WindowHost.Run(settings);
}
catch (Exception e)
{
    Console.Error.WriteLine("dusk-runner: the game stopped with an error: " + e);
    return ExitCodes.Failed;
}
