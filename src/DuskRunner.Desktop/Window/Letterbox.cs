using System.Numerics;

namespace DuskRunner.Desktop.Window;

/// <summary>
/// Where the 1920×1080 virtual screen sits in a window of any size: scaled by min(sw/gw, sh/gh) and centred,
/// with bars on the sides that do not fit.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float VirtualWidth, float VirtualHeight)
{
    public static Letterbox For(int screenWidth, int screenHeight, float virtualWidth, float virtualHeight)
    {
        float scale = MathF.Min(screenWidth / virtualWidth, screenHeight / virtualHeight);
        if (!(scale > 0)) scale = 1e-3f;
        return new Letterbox(scale,
            (screenWidth - virtualWidth * scale) * 0.5f,
            (screenHeight - virtualHeight * scale) * 0.5f,
            virtualWidth, virtualHeight);
    }

    /// <summary>A window point on the virtual screen.</summary>
    public Vector2 ToVirtual(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);
}
