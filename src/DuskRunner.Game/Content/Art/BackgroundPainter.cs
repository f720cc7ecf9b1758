/*
 * Paints three background strips procedurally, from far mountains through rolling hills to a row
 * of trees, each on its own PixelCanvas that becomes a Sprite. Shapes come from fixed seeds passed
 * to ArtNoise, so changing a seed or a Hash index redraws the scenery. Canvas rows count
 * downwards, so heights are turned into rows by subtracting them from h. To join left and right
 * edges, the painters use noise with period W, distances through Wrap, or shapes repeated one
 * strip width apart. Deferred pairs a painter with the size its sprite will have.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>
/// The parallax layers, each 64 units wide and seamless when laid side by side. They are drawn in light,
/// nearly neutral tones so that the day and night tints decide their colour; pivot at the bottom-left.
/// </summary>
public static class BackgroundPainter
{
    public const int LayerWidthUnits = 64;
    private const int W = LayerWidthUnits * GameArt.TexelsPerUnit;
    /// <summary>Heights of the far, middle and near layers in world units.</summary>
    public const int FarHeightUnits = 20, MidHeightUnits = 14, NearHeightUnits = 10;
    /// <summary>
    /// Pivot as a fraction of the picture, with y counted up from the bottom edge, unlike canvas
    /// rows.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>
    /// Works column by column: the tallest of seven triangular peaks wins the column, then the
    /// pixels from its top down to the bottom edge are coloured by side, snow and fog.
    /// </summary>
    public static Sprite FarMountains()
    {
        const int h = FarHeightUnits * GameArt.TexelsPerUnit;
        var c = new PixelCanvas(W, h);
        Color lit = Color.FromHex(0xe2e5f0), shade = Color.FromHex(0xb3b9d0), deep = Color.FromHex(0x9ea5c2);
        Color snow = Palette.White, haze = Color.FromHex(0xeef0f6);
        const int peaks = 7;
        var px = new float[peaks];
        var ph = new float[peaks];
        var ps = new float[peaks];
        for (int i = 0; i < peaks; i++)
        {
            // Peaks stand about 73 texels apart for a 512-texel strip, each pushed right by up to
            // 30 so the spacing looks uneven.
            px[i] = i * (W / (float)peaks) + ArtNoise.Hash(i, 0, 41) * 30f;
            ph[i] = 70f + ArtNoise.Hash(i, 1, 41) * 75f;
            ps[i] = 0.75f + ArtNoise.Hash(i, 2, 41) * 0.5f;
        }
        for (int x = 0; x < W; x++)
        {
            // Low foothills of 30 to 40 texels fill the gaps. Where no peak rises above them,
            // owner stays -1 and the column gets neither snow nor rock streaks.
            float best = 30f + ArtNoise.Periodic(x, W, 16, 42) * 10f;
            int owner = -1;
            float side = 0f;
            for (int i = 0; i < peaks; i++)
            {
                // Negative d means the column lies left of the summit, the lit side. Wrapping lets
                // a peak near one edge continue on the other.
                float d = Wrap(x - px[i]);
                float ridge = ph[i] - MathF.Abs(d) * ps[i] + (ArtNoise.Periodic(x, W, 128, 43 + i) - 0.5f) * 6f;
                if (ridge > best) { best = ridge; owner = i; side = d; }
            }
            int top = h - (int)best;
            for (int y = Math.Max(0, top); y < h; y++)
            {
                float below = y - top;
                Color col = side < 0 ? lit : shade;
                if (owner >= 0 && side >= 0 && PixelCanvas.DitherOn(x, y, 0.25f + 0.2f * MathF.Sin((x + y * 0.7f) * 0.15f))) col = deep;
                if (owner >= 0 && side < 0 && below > 6 && ArtNoise.Periodic(x + y * 1.3f, W, 64, 44 + owner) > 0.72f) col = shade;
                // Snow reaches deeper on taller peaks: a height of 130 gives (130 - 100) * 0.7 =
                // 21 texels, shifted by up to 2.5 in steps three columns wide. The index falls
                // back to 0 because owner may be -1; the test below then ignores the result.
                float snowLine = (ph[owner < 0 ? 0 : owner] - 100f) * 0.7f + (ArtNoise.Hash(x / 3, owner, 45) - 0.5f) * 5f;
                if (owner >= 0 && ph[owner] > 105f && below < snowLine) col = side < 0 ? snow : Palette.Mist;
                // Haze starts 62% of the way down and thickens to full at the bottom. It comes
                // last so that it covers rock and snow alike.
                float fog = (y - h * 0.62f) / (h * 0.38f);
                if (fog > 0f && PixelCanvas.DitherOn(x, y, fog)) col = haze;
                c.SetPixel(x, y, col);
            }
        }
        return c.ToSprite("bg_far_mountains", GameArt.TexelsPerUnit, BottomLeft);
    }

    public static Sprite MidHills()
    {
        const int h = MidHeightUnits * GameArt.TexelsPerUnit;
        var c = new PixelCanvas(W, h);
        Color rim = Color.FromHex(0xe4eedb), lit = Color.FromHex(0xcbdcbe), mid = Color.FromHex(0xb2c7a6), dark = Color.FromHex(0x96ad8d);
        // Ridge height above the bottom edge, from about 21 to 91 texels. The sines make 2 and 5
        // whole turns across W; a fractional count would leave a step at the seam.
        float Height(float x) => 52f + 20f * MathF.Sin(MathF.Tau * x / W * 2f + 0.6f) + 11f * MathF.Sin(MathF.Tau * x / W * 5f + 1.9f)
            + 8f * ArtNoise.Periodic(x, W, 32, 51);
        for (int x = 0; x < W; x++)
        {
            float hx = Height(x);
            // Height change over two columns. Positive means rising to the right, a face turned to
            // the left, which gets the light tone.
            float slope = Height(x + 1) - Height(x - 1);
            int top = h - (int)hx;
            for (int y = Math.Max(0, top); y < h; y++)
            {
                int below = y - top;
                Color col = slope > 0.25f ? lit : slope < -0.35f ? dark : mid;
                if (below == 0) col = rim;
                else if (below < 3 && slope > -0.35f) col = lit;
                // Shading begins 16 texels below the ridge (depth 0.4) and thickens until its
                // strength is capped at 0.7, 44 texels down.
                float depth = (y - top) / 40f;
                if (depth > 0.4f && PixelCanvas.DitherOn(x, y, MathF.Min(0.7f, depth - 0.4f))) col = dark;
                c.SetPixel(x, y, col);
            }
        }
        // little pines along the ridges
        for (int i = 0; i < 22; i++)
        {
            float tx = ArtNoise.Hash(i, 0, 52) * W;
            float th = 8f + ArtNoise.Hash(i, 1, 52) * 10f;
            float baseY = h - Height(tx) + 3f;
            // Three copies one strip width apart, so a pine cut off by one edge shows its missing
            // part at the other.
            for (int k = -1; k <= 1; k++)
            {
                float x = tx + k * W;
                c.FillPolygon(dark, x, baseY - th, x + th * 0.35f, baseY, x - th * 0.35f, baseY);
                c.FillPolygon(mid, x - 0.5f, baseY - th + 2f, x - th * 0.3f, baseY - 1f, x - 0.5f, baseY - 1f);
            }
        }
        return c.ToSprite("bg_mid_hills", GameArt.TexelsPerUnit, BottomLeft);
    }

    public static Sprite NearTrees()
    {
        const int h = NearHeightUnits * GameArt.TexelsPerUnit, margin = 24;
        var c = new PixelCanvas(W + margin * 2, h);
        Color lit = Color.FromHex(0xb4cca6), mid = Color.FromHex(0x93b089), dark = Color.FromHex(0x74926f);
        Color trunk = Color.FromHex(0x8c8074), ground = Color.FromHex(0x7f9b78), outline = Color.FromHex(0x566e55);

        // One leafy ball: the dark disc sits low and right, the smaller mid disc up and left, and
        // the highlight goes on last.
        void Crown(float cx, float cy, float r)
        {
            c.FillCircle(cx + 1f, cy + 1.5f, r, dark);
            c.FillCircle(cx - 0.5f, cy - 0.5f, r - 1.2f, mid);
            c.FillCircle(cx - r * 0.35f, cy - r * 0.35f, r * 0.45f, lit);
        }

        // Neighbouring copies fill the margins with the trees that continue past each edge, so
        // crowns and their outline meet at the seam once the margins are cropped away.
        for (int copy = -1; copy <= 1; copy++)
        {
            float off = margin + copy * W;
            for (int i = 0; i < 12; i++)
            {
                float tx = off + i * (W / 12f) + ArtNoise.Hash(i, 0, 61) * 20f;
                float size = 10f + ArtNoise.Hash(i, 1, 61) * 9f;
                float baseY = h - 10f;
                float crownY = baseY - size * 2.1f;
                c.FillRect(tx - 2f, crownY, 4f, baseY - crownY + 2f, trunk);
                c.FillRect(tx - 2f, crownY, 1f, baseY - crownY + 2f, Palette.Lighter(trunk, 0.25f));
                Crown(tx - size * 0.55f, crownY + size * 0.35f, size * 0.7f);
                Crown(tx + size * 0.55f, crownY + size * 0.4f, size * 0.65f);
                Crown(tx, crownY - size * 0.2f, size * 0.8f);
            }
            for (int i = 0; i < 20; i++)
            {
                float bx = off + ArtNoise.Hash(i, 2, 62) * W;
                float r = 4f + ArtNoise.Hash(i, 3, 62) * 5f;
                Crown(bx, h - 10f, r);
                Crown(bx + r, h - 9f, r * 0.75f);
            }
        }
        // Painted after the plants to hide trunk ends and the lower halves of bushes. The outline
        // must come after this and before the crop.
        c.FillRect(0, h - 10, W + margin * 2, 10, ground);
        c.Dither(0, h - 10, W + margin * 2, 10, dark, 0.3f);
        c.FillRect(0, h - 10, W + margin * 2, 1, lit);
        c.Outline(outline, 1f);
        return c.Crop(margin, 0, W, h).ToSprite("bg_near_trees", GameArt.TexelsPerUnit, BottomLeft);
    }

    /// <summary>
    /// Shortest signed distance around the strip, within half of W either way. With W = 512, 500
    /// becomes -12 and -300 becomes 212.
    /// </summary>
    private static float Wrap(float d)
    {
        d %= W;
        if (d > W / 2f) d -= W;
        if (d < -W / 2f) d += W;
        return d;
    }

    /// <summary>A layer of the given height, painted when it is first drawn.</summary>
    public static Sprite Deferred(string name, int heightUnits, Func<Sprite> paint) =>
        DeferredSprite.Of(name, W, heightUnits * GameArt.TexelsPerUnit, GameArt.TexelsPerUnit, BottomLeft, paint);
}
