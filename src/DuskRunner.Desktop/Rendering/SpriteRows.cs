namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Which rows of a sprite's picture hold anything (alpha above 0), and its tallest band of rows that are opaque
/// all the way across (alpha 255); rows count from the top, ends exclusive.
/// </summary>
public readonly record struct SpriteRows(int ContentTop, int ContentBottom, int OpaqueTop, int OpaqueBottom)
{
    public bool HasOpaqueBand => OpaqueBottom > OpaqueTop;

    /// <summary>Reads the rows of an RGBA picture <paramref name="width"/> pixels wide.</summary>
    public static SpriteRows Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return new SpriteRows(0, Math.Max(0, height), 0, 0);
        int contentTop = height, contentBottom = 0, bestTop = 0, bestBottom = 0, runTop = -1;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            bool any = false, full = true;
            for (int i = 3; i < row.Length; i += 4)
            {
                byte a = row[i];
                any |= a != 0;
                full &= a == 255;
            }
            if (any)
            {
                if (y < contentTop) contentTop = y;
                contentBottom = y + 1;
            }
            if (full)
            {
                if (runTop < 0) runTop = y;
                if (y + 1 - runTop > bestBottom - bestTop) (bestTop, bestBottom) = (runTop, y + 1);
            }
            else runTop = -1;
        }
        if (contentTop >= contentBottom) (contentTop, contentBottom) = (0, 0);
        return new SpriteRows(contentTop, contentBottom, bestTop, bestBottom);
    }
}
