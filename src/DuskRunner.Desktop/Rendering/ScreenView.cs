using DuskRunner.Desktop.Window;
using Raylib_cs;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Where a frame's drawing lands: the virtual screen's own texture, or the window itself, the virtual screen's
/// coordinates scaled and moved onto the letterbox by the drawing transform. Clip rectangles are given in virtual
/// pixels either way.
/// </summary>
public sealed class ScreenView
{
    private int boxX, boxY, boxWidth, boxHeight;

    /// <summary>True while drawing straight into the window.</summary>
    public bool InWindow { get; private set; }

    /// <summary>Virtual pixels to window pixels while <see cref="InWindow"/>.</summary>
    public Letterbox Box { get; private set; }

    internal void ToVirtualScreen() => InWindow = false;

    /// <summary>Draws into a window of the given size from now on, clipped to the letterbox.</summary>
    internal void ToWindow(Letterbox box, int screenWidth, int screenHeight)
    {
        InWindow = true;
        Box = box;
        boxX = Math.Clamp((int)MathF.Round(box.OffsetX), 0, screenWidth);
        boxY = Math.Clamp((int)MathF.Round(box.OffsetY), 0, screenHeight);
        boxWidth = Math.Clamp((int)MathF.Round(box.OffsetX + box.VirtualWidth * box.Scale), boxX, screenWidth) - boxX;
        boxHeight = Math.Clamp((int)MathF.Round(box.OffsetY + box.VirtualHeight * box.Scale), boxY, screenHeight) - boxY;
    }

    /// <summary>True when the letterbox leaves bars of the window uncovered.</summary>
    internal bool HasBars(int screenWidth, int screenHeight) => boxX > 0 || boxY > 0 || boxWidth < screenWidth || boxHeight < screenHeight;

    /// <summary>Clips the window's drawing to the letterbox (nothing drawn off the virtual screen shows in the bars).</summary>
    internal void ClipToBox() => Raylib.BeginScissorMode(boxX, boxY, boxWidth, boxHeight);

    /// <summary>Clips drawing to a rectangle of the virtual screen until <see cref="EndClip"/>.</summary>
    public void BeginClip(int x, int y, int width, int height)
    {
        if (!InWindow)
        {
            Raylib.BeginScissorMode(x, y, width, height);
            return;
        }
        var box = Box;
        int left = Math.Max(boxX, (int)MathF.Floor(box.OffsetX + x * box.Scale));
        int top = Math.Max(boxY, (int)MathF.Floor(box.OffsetY + y * box.Scale));
        int right = Math.Min(boxX + boxWidth, (int)MathF.Ceiling(box.OffsetX + (x + width) * box.Scale));
        int bottom = Math.Min(boxY + boxHeight, (int)MathF.Ceiling(box.OffsetY + (y + height) * box.Scale));
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Ends a clip begun with <see cref="BeginClip"/>; in the window, the letterbox's clip holds again.</summary>
    public void EndClip()
    {
        if (InWindow) ClipToBox();
        else Raylib.EndScissorMode();
    }
}
