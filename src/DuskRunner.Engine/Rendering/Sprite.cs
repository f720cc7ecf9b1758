using System.Numerics;

namespace DuskRunner.Engine.Rendering;

/// <summary>
/// A picture made by the game's own code: straight RGBA pixels, row 0 at the top, with the number of
/// pixels that make one world unit and a pivot (0..1 from the bottom-left) that sits on the object's position.
/// The desktop backend uploads each sprite once. A sprite may be painted lazily: its size is known up front and
/// its pixels are made the first time anything reads them (headless runs never do).
/// </summary>
public sealed class Sprite
{
    private Func<byte[]>? paint;
    private byte[]? pixels;
    private readonly Lock paintLock = new();

    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit, Vector2? pivot = null)
        : this(name, width, height, pixelsPerUnit, pivot)
    {
        this.pixels = Checked(pixels);
    }

    /// <summary>A sprite whose pixels <paramref name="paint"/> makes on first read, on whichever thread reads first.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint, float pixelsPerUnit, Vector2? pivot = null)
        : this(name, width, height, pixelsPerUnit, pivot)
    {
        this.paint = paint;
    }

    private Sprite(string name, int width, int height, float pixelsPerUnit, Vector2? pivot)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? Paint();

    /// <summary>True once the pixels exist.</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;
    public float PixelsPerUnit { get; }
    /// <summary>Point of the picture placed on the object's position, 0..1 from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    private byte[] Paint()
    {
        lock (paintLock)
        {
            if (pixels is null)
            {
                Volatile.Write(ref pixels, Checked(paint!()));
                paint = null;
            }
            return pixels;
        }
    }

    private byte[] Checked(byte[] painted) => painted.Length == Width * Height * 4
        ? painted
        : throw new ArgumentException($"the pixels of '{Name}' must be {Width} × {Height} RGBA pixels", nameof(painted));

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
}
