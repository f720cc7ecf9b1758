/*
 * Asks the system's fc-match tool for a family's font file and expects the in-process lookup to
 * name the same one, also for a family that does not exist.
 */
using System.Diagnostics;
using DuskRunner.Desktop.Fonts;

namespace DuskRunner.Desktop.Tests;

public sealed class FontconfigTests
{
    private static string? FcMatch(string family)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-f", "%{file}", family }) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            // Read to the end before waiting, since a full pipe would stall the child.
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The tool could not be started; null makes the test return early.
            return null;
        }
    }

    [Theory]
    [InlineData("sans")]
    [InlineData("serif")]
    [InlineData("monospace")]
    [InlineData("No Such Family 12345")]
    public void The_file_matched_in_process_is_the_one_fc_match_prints(string family)
    {
        if (FcMatch(family) is not { } expected) return;

        Assert.Equal(expected, Fontconfig.Match(family));
    }
}
