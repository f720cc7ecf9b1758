namespace DuskRunner.Server.Tests.Support;

/// <summary>The installed Chromium the browser tests drive (Debian's <c>chromium</c> package), found once.</summary>
public static class Chromium
{
    /// <summary>Names another browser binary to drive instead.</summary>
    public const string PathVariable = "DUSKRUNNER_TEST_CHROMIUM";

    public const string SkipReason = "no Chromium is installed: apt-get install chromium (bash .ci/run installs it), or name one in " + PathVariable;

    private static readonly Lazy<string?> path = new(Find);

    /// <summary>The browser's executable, or null when none is installed.</summary>
    public static string? ExecutablePath => path.Value;

    private static string? Find()
    {
        if (Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } named) return File.Exists(named) ? named : null;
        // Debian's /usr/bin/chromium is a shell wrapper around this binary.
        foreach (string candidate in (ReadOnlySpan<string>)["/usr/lib/chromium/chromium", "/usr/bin/chromium", "/usr/bin/chromium-browser"])
            if (File.Exists(candidate)) return candidate;
        return null;
    }
}
