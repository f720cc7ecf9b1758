using System.Runtime.InteropServices;
using Raylib_cs;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>A PNG read back into RGBA bytes, for checking what was drawn.</summary>
public sealed class Picture
{
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a picture Raylib can read");
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
        var picture = new Picture(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return picture;
    }

    /// <summary>The window's frame being drawn (before its buffer swap), read back and kept as a PNG at <paramref name="file"/>; ends the frame.</summary>
    public static unsafe Picture FromWindow(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Assert.True(image.Width > 0, "the window's picture could not be read back");
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ExportImage(image, file);
        var bytes = new byte[image.Width * image.Height * 4];
        Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
        var picture = new Picture(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return picture;
    }

    /// <summary>
    /// Mean difference per colour channel between this picture and <paramref name="other"/> moved by
    /// (<paramref name="dx"/>, <paramref name="dy"/>) pixels, over the part both cover.
    /// </summary>
    public double MeanDifference(Picture other, int dx, int dy) => MeanDifference(other, dx, dy, 0, 0, Width, Height);

    /// <summary>Mean difference per colour channel from <paramref name="other"/> within a box of both.</summary>
    public double MeanDifferenceIn(Picture other, int left, int top, int right, int bottom) => MeanDifference(other, 0, 0, left, top, right, bottom);

    private double MeanDifference(Picture other, int dx, int dy, int left, int top, int right, int bottom)
    {
        long sum = 0, count = 0;
        for (int y = Math.Max(top, -dy); y < Math.Min(Math.Min(bottom, Height), other.Height - dy); y++)
            for (int x = Math.Max(left, -dx); x < Math.Min(Math.Min(right, Width), other.Width - dx); x++)
            {
                var a = At(x, y);
                var b = other.At(x + dx, y + dy);
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                count += 3;
            }
        return count == 0 ? double.NaN : sum / (double)count;
    }

    /// <summary>Pixels that differ from <paramref name="other"/>'s (of the same size) by more than <paramref name="tolerance"/> in some channel.</summary>
    public int CountDifferent(Picture other, int tolerance = 0)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int different = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (Math.Abs(rgba[i] - other.rgba[i]) > tolerance || Math.Abs(rgba[i + 1] - other.rgba[i + 1]) > tolerance || Math.Abs(rgba[i + 2] - other.rgba[i + 2]) > tolerance)
                different++;
        return different;
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Distinct colours in the picture, counted up to <paramref name="limit"/>.</summary>
    public int DistinctColours(int limit = 1000)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < rgba.Length && seen.Count < limit; i += 4) seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels in a box that differ from <paramref name="background"/> by more than <paramref name="tolerance"/> in some channel.</summary>
    public int InkIn(int left, int top, int right, int bottom, (byte R, byte G, byte B) background, int tolerance = 48)
    {
        int ink = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
            for (int x = Math.Max(0, left); x < Math.Min(Width, right); x++)
            {
                var c = At(x, y);
                if (Math.Abs(c.R - background.R) > tolerance || Math.Abs(c.G - background.G) > tolerance || Math.Abs(c.B - background.B) > tolerance) ink++;
            }
        return ink;
    }

    /// <summary>Pixels in a box within <paramref name="tolerance"/> of <paramref name="colour"/> in every channel.</summary>
    public int CountNear(int left, int top, int right, int bottom, (byte R, byte G, byte B) colour, int tolerance = 40)
    {
        int near = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
            for (int x = Math.Max(0, left); x < Math.Min(Width, right); x++)
            {
                var c = At(x, y);
                if (Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance) near++;
            }
        return near;
    }
}
