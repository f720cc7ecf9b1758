using System.Diagnostics;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>Runs the built game (the copy next to the tests) with a command line and collects what it printed.</summary>
public static class DesktopExe
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DuskRunner.Desktop.dll");
        Assert.True(File.Exists(dll), $"the game is not built next to the tests: {dll}");
        // Prefers the host named by the environment if that file exists, and otherwise finds
        // dotnet on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Added to the inherited environment, replacing variables of the same name.
        foreach (var (name, value) in environment) info.Environment[name] = value;
        using var process = Process.Start(info)!;
        // Both streams are read while the game runs; a full pipe would otherwise block it and the
        // wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // Kills child processes too, then fails the test.
            process.Kill(true);
            Assert.Fail($"the game did not end: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the built game and leaves it running; the caller waits for its lines and ends it.</summary>
    public static Running Start(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DuskRunner.Desktop.dll");
        Assert.True(File.Exists(dll), $"the game is not built next to the tests: {dll}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new Running(Process.Start(info)!);
    }

    /// <summary>A game started by <see cref="Start"/>: its standard output line by line, signals, its end.</summary>
    public sealed class Running(Process process) : IDisposable
    {
        private readonly Task<string> error = process.StandardError.ReadToEndAsync();
        private readonly System.Text.StringBuilder output = new();

        public int Id => process.Id;

        /// <summary>Reads standard output until a line starts with <paramref name="prefix"/>; false when the game ended first.</summary>
        public bool WaitForLine(string prefix)
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                output.AppendLine(line);
                if (line.StartsWith(prefix, StringComparison.Ordinal)) return true;
            }
            return false;
        }

        /// <summary>Sends a POSIX signal by name (TERM, HUP, ...).</summary>
        public void Signal(string name)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        /// <summary>Waits for the game to end (bounded, so a hung game fails the test instead of hanging it).</summary>
        public Result End()
        {
            output.Append(process.StandardOutput.ReadToEnd());
            if (!process.WaitForExit(120_000))
            {
                process.Kill(true);
                Assert.Fail("the game did not end");
            }
            return new Result(process.ExitCode, output.ToString(), error.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }
    }
}
