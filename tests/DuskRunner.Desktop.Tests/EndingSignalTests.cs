/*
 * Starts the real game as a child process, sends it a Unix signal after its first run and inspects
 * what it leaves behind: exit code, log line and replay files. The data folder belongs to one test
 * case, because xUnit builds a new instance for each row and disposes it afterwards.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Game.Replay;

namespace DuskRunner.Desktop.Tests;

public sealed class EndingSignalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-signal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("HUP", "SIGHUP")]
    public void An_ending_signal_saves_keeps_the_run_and_exits_with_0(string signal, string name)
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = DesktopExe.Start("--headless", "--autoplay", "--seed", "3", "--data-dir", folder, "--leaderboard", "off");
        // A finished run shows that the game is past its start, so the signal meets a game in
        // play.
        Assert.True(game.WaitForLine("run 1:"), "the first run never ended");

        game.Signal(signal);
        var result = game.End();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(Path.Combine(folder, "duskrunner.log"));
        Assert.Contains($"Ending on {name}", log);
        // The first run and the one cut short (or the first run's results, closed by the signal) are both kept.
        var replays = Directory.GetFiles(Path.Combine(folder, ReplayLibrary.FolderName), "run-*.drr");
        Assert.NotEmpty(replays);
        // Reading each file back catches a replay cut off in mid-write, which a count would miss.
        foreach (var file in replays) Assert.True(ReplayFormat.TryRead(file, out _, out var problem), problem);
    }
}
