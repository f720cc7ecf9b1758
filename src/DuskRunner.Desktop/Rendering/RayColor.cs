using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Desktop.Rendering;

/// <summary>Engine colours (floats, tints may go above 1) as Raylib's 8-bit colours.</summary>
public static class RayColor
{
    public static Raylib_cs.Color From(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color From(Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
