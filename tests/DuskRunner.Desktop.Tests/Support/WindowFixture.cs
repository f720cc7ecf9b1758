using DuskRunner.Desktop.Rendering;
using DuskRunner.Desktop.Window;
using Raylib_cs;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>One real window for the whole window test collection (Raylib has one window per process).</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (!DesktopDisplay.IsAvailable) return;
        IsOpen = WindowHost.OpenWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Dusk Runner tests");
    }

    public bool IsOpen { get; }

    /// <summary>A renderer for one test; dispose it at the end of the test.</summary>
    public FrameRenderer NewRenderer(bool builtInFontOnly = false)
    {
        Assert.True(IsOpen, "the window did not open (no OpenGL 3.3 on this display?)");
        return new FrameRenderer(builtInFontOnly);
    }

    public void Dispose()
    {
        if (IsOpen) Raylib.CloseWindow();
    }
}
