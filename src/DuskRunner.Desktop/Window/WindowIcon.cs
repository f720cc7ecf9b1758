using DuskRunner.Engine.Rendering;
using Raylib_cs;

namespace DuskRunner.Desktop.Window;

/// <summary>The window's icon: the game's logo, painted by the game, fitted into a square.</summary>
public static class WindowIcon
{
    /// <summary>Side of the icon in pixels (desktops scale it down for task bars and title bars).</summary>
    public const int Size = 128;

    /// <summary>The logo fitted, centred and kept in proportion, into a transparent square of <paramref name="size"/> (RGBA, top row first).</summary>
    public static byte[] Square(Sprite logo, int size = Size)
    {
        var square = new byte[size * size * 4];
        int w = logo.Width, h = logo.Height;
        if (w <= 0 || h <= 0) return square;
        var source = logo.Pixels;
        float scale = MathF.Min(size / (float)w, size / (float)h);
        int drawnW = Math.Max(1, (int)(w * scale)), drawnH = Math.Max(1, (int)(h * scale));
        int left = (size - drawnW) / 2, top = (size - drawnH) / 2;
        for (int y = 0; y < drawnH; y++)
        {
            // Each icon pixel averages the block of logo pixels it covers, so thin strokes survive the shrinking.
            int y0 = (int)(y / scale), y1 = Math.Max(y0 + 1, Math.Min(h, (int)((y + 1) / scale)));
            for (int x = 0; x < drawnW; x++)
            {
                int x0 = (int)(x / scale), x1 = Math.Max(x0 + 1, Math.Min(w, (int)((x + 1) / scale)));
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * w + sx) * 4;
                        int alpha = source[i + 3];
                        r += source[i] * alpha; g += source[i + 1] * alpha; b += source[i + 2] * alpha; a += alpha; n++;
                    }
                int o = ((top + y) * size + left + x) * 4;
                if (a == 0) continue;
                square[o] = (byte)(r / a);
                square[o + 1] = (byte)(g / a);
                square[o + 2] = (byte)(b / a);
                square[o + 3] = (byte)(a / n);
            }
        }
        return square;
    }

    /// <summary>Sets the open window's icon.</summary>
    public static void Apply(Sprite logo) => Apply(Square(logo));

    /// <summary>Sets the open window's icon from a square of <see cref="Size"/> made by <see cref="Square"/>.</summary>
    public static unsafe void Apply(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
