using System.Numerics;

namespace DuskRunner.Engine.Rendering;

/// <summary>
/// A picture made by the game's own code: straight RGBA pixels, row 0 at the top, with the number of
/// pixels that make one world unit and a pivot (0..1 from the bottom-left) that sits on the object's position.
/// The desktop backend uploads each sprite once.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer must hold width × height RGBA pixels", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Point of the picture placed on the object's position, 0..1 from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
}
