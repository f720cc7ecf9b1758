/*
 * Generates the ground's pixel art, as segments of whole-unit size and as a strip for backdrops.
 * Segment fixes a grass depth for each column, colours every pixel as grass or earth, then lays
 * stones, hanging blades and darkened edges over that, so the order of its passes decides what
 * covers what. Strip paints a wider segment and cuts out its middle. No state is kept here:
 * GameArt calls both methods and holds on to the sprites.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>Ground segments: a grassy top with a light rim over packed earth with stones, darker at the sides.</summary>
public static class GroundPainter
{
    private const int Tpu = GameArt.TexelsPerUnit;

    /// <summary>A segment of whole-unit size, pivot at its top-left corner so it hangs from the surface.</summary>
    public static Sprite Segment(int widthUnits, int heightUnits)
    {
        if (widthUnits < 1 || heightUnits < 1) throw new ArgumentOutOfRangeException(nameof(widthUnits), "a ground segment is at least 1 × 1 unit");
        int w = widthUnits * Tpu, h = heightUnits * Tpu;
        var c = new PixelCanvas(w, h);

        // Depths run from 4 to 4 + 1 + 1 + 2 = 8 pixels, with noise shared by three columns, one
        // column or two, which mixes broad steps with single teeth. The cap matters at a height of
        // one unit (8 pixels): a depth of 8 becomes 7, so a row of earth remains.
        var grassDepth = new int[w];
        for (int x = 0; x < w; x++)
        {
            int d = 4;
            if (ArtNoise.Hash(x / 3, 1, 11) > 0.55f) d++;
            if (ArtNoise.Hash(x, 2, 11) > 0.8f) d++;
            if (ArtNoise.Hash(x / 2, 3, 11) > 0.9f) d += 2;
            grassDepth[x] = Math.Min(d, h - 1);
        }

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int g = grassDepth[x];
                Color col;
                if (y < g)
                {
                    if (y == 0) col = Palette.LeafLight;
                    else if (y == 1) col = ArtNoise.Hash(x, y, 3) > 0.35f ? Palette.LeafLight : Palette.Leaf;
                    else if (y == g - 1) col = Palette.LeafDark;
                    else col = ArtNoise.Hash(x, y, 4) > 0.85f ? Palette.LeafLight : Palette.Leaf;
                }
                else
                {
                    // Depth is 0 at the first earth row and nears 1 at the bottom; used as dither
                    // density, it turns brown into chocolate gradually.
                    float depth = (y - g) / (float)Math.Max(1, h - g);
                    col = PixelCanvas.DitherOn(x, y, depth * 0.9f) ? Palette.Chocolate : Palette.Brown;
                    // The darkest tone starts at 65% depth and stays below a density of 0.56, on a
                    // shifted pattern so that it does not just refill the first dither's pixels.
                    if (depth > 0.65f && PixelCanvas.DitherOn(x + 2, y + 1, (depth - 0.65f) * 1.6f)) col = Palette.ChocolateDark;
                    if (y == g) col = Palette.BrownDark;
                    else if (y == g + 1 && ArtNoise.Hash(x, y, 5) > 0.5f) col = Palette.Chocolate;
                    // Speckles are decided last and may replace any earth tone, even the dark line
                    // under the grass.
                    float n = ArtNoise.Hash(x, y, 6);
                    if (n > 0.96f) col = Palette.BrownLight;
                    else if (n < 0.03f) col = Palette.ChocolateDark;
                }
                c.SetPixel(x, y, col);
            }

        // scattered stones, kept clear of the grass and the sides
        for (int cy = 1; cy * 8 < h; cy++)
            for (int cx = 0; cx * 8 < w; cx++)
            {
                // Each 8 × 8 cell holds at most one stone. A noise value of 0.5 in column 1 puts
                // its centre at 8 + 2 + 2 = 12.
                if (ArtNoise.Hash(cx, cy, 21) < 0.62f) continue;
                float sx = cx * 8 + 2 + ArtNoise.Hash(cx, cy, 22) * 4;
                float sy = cy * 8 + 1 + ArtNoise.Hash(cx, cy, 23) * 5;
                if (sx < 4 || sx > w - 5 || sy < 9 || sy > h - 3) continue;
                float rx = 1.5f + ArtNoise.Hash(cx, cy, 24) * 1.5f, ry = rx * 0.7f;
                // The larger, offset shadow goes first, so the stone leaves only a rim of it
                // showing.
                c.FillEllipse(sx + 0.5f, sy + 1f, rx + 0.5f, ry + 0.5f, Palette.ChocolateDark);
                c.FillShadedEllipse(sx, sy, rx, ry, Palette.Stone, Palette.Mist, Palette.Slate, 0.3f, 0.4f);
            }

        // grass blades hanging over the earth
        for (int x = 1; x < w - 1; x++)
        {
            if (ArtNoise.Hash(x, 7, 31) < 0.8f) continue;
            int g = grassDepth[x];
            c.SetPixel(x, g, Palette.LeafDark);
            if (g + 1 < h) c.SetPixel(x, g + 1, Palette.LeafDark);
        }

        // darker sides and a crisp edge
        for (int y = 0; y < h; y++)
            for (int side = 0; side < 3; side++)
            {
                float k = side switch { 0 => 0.55f, 1 => 0.3f, _ => 0.15f };
                foreach (int x in new[] { side, w - 1 - side })
                {
                    if (x < 0 || x >= w) continue;
                    c.SetPixel(x, y, Palette.Darker(c.GetPixel(x, y), k));
                }
            }
        // Runs after the side shading, so the bottom row's end pixels are darkened twice before
        // the two corners are cut away.
        for (int x = 0; x < w; x++) c.SetPixel(x, h - 1, Palette.Darker(c.GetPixel(x, h - 1), 0.5f));
        c.SetPixel(0, h - 1, Color.Clear);
        c.SetPixel(w - 1, h - 1, Color.Clear);

        return c.ToSprite("ground_" + widthUnits + "x" + heightUnits, Tpu, new Vector2(0f, 1f));
    }
    /// <summary>
    /// A strip of ground without the darker ends, for backdrops that lay copies side by side: the middle of a wider
    /// segment. Pivot at the top-left corner.
    /// </summary>
    public static Sprite Strip(int widthUnits, int heightUnits)
    {
        // Eight units are 64 pixels, well beyond the three shaded columns and the cut corners.
        // Strip(64, 8) paints 640 columns and keeps 64 to 575.
        const int margin = 8;
        var wide = Segment(widthUnits + margin * 2, heightUnits);
        int w = widthUnits * Tpu, h = heightUnits * Tpu, skip = margin * Tpu;
        var pixels = new byte[w * h * 4];
        // Rows are copied one by one because the source rows are longer; offsets count four bytes
        // per pixel.
        for (int y = 0; y < h; y++)
            Array.Copy(wide.Pixels, (y * wide.Width + skip) * 4, pixels, y * w * 4, w * 4);
        return new Sprite("ground_strip_" + widthUnits + "x" + heightUnits, w, h, pixels, Tpu, new Vector2(0f, 1f));
    }
}
