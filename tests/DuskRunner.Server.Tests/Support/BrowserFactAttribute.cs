namespace DuskRunner.Server.Tests.Support;

/// <summary>A test that drives a real browser: skipped, with the reason, when no Chromium is installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (Chromium.ExecutablePath is null) Skip = Chromium.SkipReason;
    }
}
