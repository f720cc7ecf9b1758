namespace DuskRunner.Desktop.Hosting;

/// <summary>The process's exit codes.</summary>
public static class ExitCodes
{
    /// <summary>The game ran and ended normally (or help was shown).</summary>
    public const int Ok = 0;
    /// <summary>The game could not run: no display, no window, a crash, a screenshot not saved.</summary>
    public const int Failed = 1;
    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
    /// <summary>A replay did not come out as it was recorded.</summary>
    public const int Diverged = 3;
}
