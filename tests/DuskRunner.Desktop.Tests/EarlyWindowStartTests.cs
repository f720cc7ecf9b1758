/*
 * Checks two choices made before a window exists: whether a command line allows the window an
 * early start, and which GL driver file to load ahead of time. The second gets its environment and
 * its file check as delegates, so each row describes a whole machine through strings alone.
 */
using DuskRunner.Desktop.Window;

namespace DuskRunner.Desktop.Tests;

public sealed class EarlyWindowStartTests
{
    /// <summary>
    /// A row expects false as soon as any argument could lead away from a window, wherever it
    /// stands: --headless counts after "--frames 5" too, and a response file counts although its
    /// content is not on the line.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--frames", "30", "--data-dir", "/tmp/x")]
    [InlineData(true, "--replay", "run.dreplay")]
    [InlineData(false, "--headless")]
    [InlineData(false, "--frames", "5", "--headless")]
    [InlineData(false, "--headless=true")]
    [InlineData(false, "@more-options.rsp")]
    [InlineData(false, "--help")]
    [InlineData(false, "-h")]
    [InlineData(false, "-?")]
    [InlineData(false, "--version")]
    [InlineData(false, "[diagram]", "--frames", "3")]
    public void Only_a_command_line_that_surely_asks_for_a_window_takes_the_head_start(bool suits, params string[] args)
    {
        Assert.Equal(suits, EarlyWindowStart.Suits(args));
    }

    private const string Multiarch = "/usr/lib/x86_64-linux-gnu";

    /// <summary>
    /// Only absolute folders of the search path count: "relative/dri" gives null even though its
    /// file is listed. An NVIDIA library beside Mesa's also gives null, unless the vendor variable
    /// names mesa.
    /// </summary>
    [Theory]
    [InlineData(null, null, new[] { Multiarch + "/dri/swrast_dri.so" }, Multiarch + "/dri/swrast_dri.so")]
    [InlineData(null, null, new[] { "/usr/lib64/dri/swrast_dri.so" }, "/usr/lib64/dri/swrast_dri.so")]
    [InlineData(null, "/opt/mesa/dri:relative/dri", new[] { "/opt/mesa/dri/swrast_dri.so", Multiarch + "/dri/swrast_dri.so" }, "/opt/mesa/dri/swrast_dri.so")]
    [InlineData(null, "relative/dri", new[] { "relative/dri/swrast_dri.so" }, null)]
    [InlineData(null, null, new string[0], null)]
    [InlineData(null, null, new[] { Multiarch + "/dri/swrast_dri.so", Multiarch + "/libGLX_nvidia.so.0" }, null)]
    [InlineData("mesa", null, new[] { Multiarch + "/dri/swrast_dri.so", Multiarch + "/libGLX_nvidia.so.0" }, Multiarch + "/dri/swrast_dri.so")]
    [InlineData("nvidia", null, new[] { Multiarch + "/dri/swrast_dri.so" }, null)]
    public void The_driver_loaded_early_is_Mesa_s_where_Mesa_is_the_one_in_use(string? vendor, string? driversPath, string[] files, string? expected)
    {
        // The paths above are for x86-64 Linux; elsewhere the test returns and counts as passed.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64) return;
        var environment = new Dictionary<string, string?> { ["__GLX_VENDOR_LIBRARY_NAME"] = vendor, ["LIBGL_DRIVERS_PATH"] = driversPath };

        string? driver = GlDriverPreload.Driver(name => environment.GetValueOrDefault(name), files.Contains);

        Assert.Equal(expected, driver);
    }
}
