using DuskRunner.Desktop.Window;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>A test that opens a real window: skipped, saying why, on a machine without a display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopDisplay.IsAvailable) Skip = DisplaySkip.Reason;
    }
}
