using DuskRunner.Desktop.Window;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>A table of cases that open a real window: skipped, saying why, on a machine without a display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopDisplay.IsAvailable) Skip = DisplaySkip.Reason;
    }
}
