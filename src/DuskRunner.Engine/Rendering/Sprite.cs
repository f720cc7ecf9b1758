using System.Numerics;

namespace DuskRunner.Engine.Rendering;

/// <summary>
/// A picture made by the game's own code: straight RGBA pixels, row 0 at the top, with the number of
/// pixels that make one world unit and a pivot (0..1 from the bottom-left) that sits on the object's position.
/// The desktop backend uploads each sprite once. A sprite may be painted lazily: either its size is known up
/// front and its pixels are made the first time anything reads them, or (<see cref="Later"/>) the whole picture
/// is made the first time anything reads any of it. Headless runs read neither, so they paint nothing.
/// </summary>
public sealed class Sprite
{
    private readonly Lock paintLock = new();
    private Func<byte[]>? paintPixels;
    private Func<Sprite>? paintAll;
    private byte[]? pixels;
    private string name;
    private int width, height;
    private float pixelsPerUnit;
    private Vector2 pivot;

    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit, Vector2? pivot = null)
        : this(name, width, height, pixelsPerUnit, pivot)
    {
        this.pixels = Checked(pixels);
    }

    /// <summary>A sprite whose pixels <paramref name="paint"/> makes on first read, on whichever thread reads first.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint, float pixelsPerUnit, Vector2? pivot = null)
        : this(name, width, height, pixelsPerUnit, pivot)
    {
        paintPixels = paint;
    }

    private Sprite(string name, int width, int height, float pixelsPerUnit, Vector2? pivot)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    private Sprite(Func<Sprite> paint)
    {
        name = "";
        paintAll = paint;
    }

    /// <summary>A sprite that is wholly made by <paramref name="paint"/> the first time anything reads it.</summary>
    public static Sprite Later(Func<Sprite> paint) => new(paint);

    public string Name { get { Resolve(); return name; } }
    public int Width { get { Resolve(); return width; } }
    public int Height { get { Resolve(); return height; } }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? Paint();
    public float PixelsPerUnit { get { Resolve(); return pixelsPerUnit; } }
    /// <summary>Point of the picture placed on the object's position, 0..1 from the bottom-left corner.</summary>
    public Vector2 Pivot { get { Resolve(); return pivot; } }

    /// <summary>True once the pixels exist.</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    private void Resolve()
    {
        if (Volatile.Read(ref paintAll) is not null) Paint();
    }

    private byte[] Paint()
    {
        lock (paintLock)
        {
            if (pixels is not null) return pixels;
            if (paintAll is not null)
            {
                var made = paintAll();
                name = made.Name;
                width = made.Width;
                height = made.Height;
                pixelsPerUnit = made.PixelsPerUnit;
                pivot = made.Pivot;
                Volatile.Write(ref pixels, made.Pixels);
                Volatile.Write(ref paintAll, null);
            }
            else
            {
                Volatile.Write(ref pixels, Checked(paintPixels!()));
                paintPixels = null;
            }
            return pixels!;
        }
    }

    private byte[] Checked(byte[] painted) => painted.Length == width * height * 4
        ? painted
        : throw new ArgumentException($"the pixels of '{name}' must be {width} × {height} RGBA pixels", nameof(painted));
}
