/*
 * Starts the game through the dotnet host, waits for it to end and returns its exit code and both
 * output streams.
 */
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
}
