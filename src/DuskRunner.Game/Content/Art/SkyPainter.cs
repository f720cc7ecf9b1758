/*
 * Paints the sky pictures in code: each method draws on a fresh PixelCanvas and turns it into a
 * named sprite. Nothing is cached here, so every call paints again and the caller should keep the
 * result. The two cloud sets share one routine that differs only in size, seed, colours and
 * opacity.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>Sun, moon, clouds and the little night stars.</summary>
public static class SkyPainter
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Sprite Sun()
    {
        const int s = 48;
        var c = new PixelCanvas(s, s);
        // The halo goes down before the disc. It is a ring from 17.5 to 19.5 pixels at half
        // opacity, then a dithered one out to 23.5 that mixes two fainter strengths. The disc has
        // radius 16, so a thin clear gap stays between it and the halo.
        c.Shade((x, y) =>
        {
            float d = MathF.Sqrt((x - 24f) * (x - 24f) + (y - 24f) * (y - 24f));
            if (d > 23.5f) return Color.Clear;
            if (d > 19.5f) return PixelCanvas.DitherOn((int)x, (int)y, 0.5f) ? Palette.GoldLight.WithAlpha(0.35f) : Palette.GoldLight.WithAlpha(0.18f);
            if (d > 17.5f) return Palette.GoldLight.WithAlpha(0.5f);
            return Color.Clear;
        });
        c.FillShadedEllipse(24f, 24f, 16f, 16f, Palette.Gold, Palette.GoldLight, Palette.Orange, 0.35f, 0.55f);
        c.FillEllipse(19f, 18f, 5f, 3.5f, Color.FromHex(0xfffbe0));
        c.FillRect(15, 21, 2, 2, Color.FromHex(0xfffbe0));
        return c.ToSprite("sky_sun", GameArt.TexelsPerUnit, Centre);
    }

    public static Sprite Moon()
    {
        const int s = 40;
        var c = new PixelCanvas(s, s);
        Color face = Color.FromHex(0xf6f1d8), shade = Color.FromHex(0xd8d0b0);
        c.FillShadedEllipse(20f, 20f, 15f, 15f, face, Palette.White, shade, 0.5f, 0.6f);
        c.FillCircle(12f, 24f, 2.5f, shade);
        c.FillCircle(15f, 13f, 1.6f, shade);
        c.FillCircle(11f, 17f, 1.2f, shade);
        // Cutting a circle of radius 13 up and to the right of the disc's centre leaves a crescent
        // at the lower left. The craters must be painted before the cut, which trims the one at
        // (15, 13), and the glow comes after it so that it starts from the crescent and not from
        // the full disc.
        c.EraseCircle(27f, 15f, 13f);
        c.Glow(face.WithAlpha(0.45f), 4f);
        return c.ToSprite("sky_moon", GameArt.TexelsPerUnit, Centre);
    }

    /// <summary>White day clouds in three shapes.</summary>
    public static Sprite[] DayClouds() =>
    [
        Cloud("sky_cloud_day0", 96, 40, 0, Palette.White, Color.FromHex(0xdde5f2), Color.FromHex(0xc3cee3), 1f),
        Cloud("sky_cloud_day1", 80, 32, 1, Palette.White, Color.FromHex(0xdde5f2), Color.FromHex(0xc3cee3), 1f),
        Cloud("sky_cloud_day2", 64, 24, 2, Palette.White, Color.FromHex(0xdde5f2), Color.FromHex(0xc3cee3), 1f),
    ];

    /// <summary>Darker, slightly see-through night clouds in two shapes.</summary>
    public static Sprite[] NightClouds() =>
    [
        Cloud("sky_cloud_night0", 96, 40, 3, Color.FromHex(0x59638f), Palette.NightLight, Color.FromHex(0x2f3762), 0.9f),
        Cloud("sky_cloud_night1", 72, 28, 4, Color.FromHex(0x59638f), Palette.NightLight, Color.FromHex(0x2f3762), 0.9f),
    ];

    private static Sprite Cloud(string name, int w, int h, int seed, Color top, Color body, Color bottom, float alpha)
    {
        var c = new PixelCanvas(w, h);
        // Integer division: a width of 96 gives 6 puffs, while 64, 72 and 80 give 5.
        int puffs = 3 + w / 32;
        var centres = new List<(float X, float Y, float R)>();
        float baseY = h - 7f;
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            // The sine makes the middle puffs largest, and the seeded hash varies them the same
            // way on every run. For a height of 40 and 6 puffs, the first radius is about 13.5 and
            // the third about 19.7 before the hash is added.
            float r = (h * 0.28f) + MathF.Sin(t * MathF.PI) * h * 0.22f + ArtNoise.Hash(i, seed, 71) * 3f;
            // Keeps each centre at least 6 + 0.6 r from both sides, so bigger puffs sit further
            // in.
            float x = 6f + r * 0.6f + t * (w - 12f - r * 1.2f);
            centres.Add((x, baseY - r * 0.55f, r));
        }
        c.FillRoundRect(4, baseY - 6f, w - 8, 10f, 5f, bottom);
        foreach (var p in centres) c.FillCircle(p.X, p.Y + 1f, p.R, bottom);
        // The bottom colour has laid down the whole outline. The lighter passes are shifted up and
        // left, and clipping keeps them inside it, leaving the dark colour visible along the lower
        // right.
        c.ClipToPainted = true;
        c.FillRoundRect(4, baseY - 8f, w - 8, 10f, 5f, body);
        foreach (var p in centres) c.FillCircle(p.X - 0.5f, p.Y - 1f, p.R - 0.5f, body);
        foreach (var p in centres) c.FillCircle(p.X - 2f, p.Y - 3f, p.R - 2.5f, top);
        c.ClipToPainted = false;
        var sprite = c.ToSprite(name, GameArt.TexelsPerUnit, Centre);
        if (alpha < 1f)
        {
            byte[] px = sprite.Pixels;
            // Scales every fourth byte, the alpha, and leaves the colours alone. The cast
            // truncates, so 255 at 0.9 becomes 229.
            for (int i = 3; i < px.Length; i += 4) px[i] = (byte)(px[i] * alpha);
        }
        return sprite;
    }

    /// <summary>A tiny star in two twinkle frames.</summary>
    public static Sprite[] NightStar()
    {
        var small = new PixelCanvas(8, 8);
        small.FillRect(3, 3, 2, 2, Palette.White);
        small.FillRect(3, 2, 2, 1, Palette.Lavender.WithAlpha(0.6f));
        small.FillRect(3, 5, 2, 1, Palette.Lavender.WithAlpha(0.6f));
        small.FillRect(2, 3, 1, 2, Palette.Lavender.WithAlpha(0.6f));
        small.FillRect(5, 3, 1, 2, Palette.Lavender.WithAlpha(0.6f));
        // Both frames are 8 × 8 with the white core on the same four pixels, so the star does not
        // jump when they alternate. The core is drawn last to stay pure white over the rays.
        var big = new PixelCanvas(8, 8);
        big.FillRect(3, 0, 2, 8, Palette.Lavender.WithAlpha(0.55f));
        big.FillRect(0, 3, 8, 2, Palette.Lavender.WithAlpha(0.55f));
        big.FillRect(3, 1, 2, 6, Palette.Lavender);
        big.FillRect(1, 3, 6, 2, Palette.Lavender);
        big.FillRect(2, 2, 4, 4, Palette.Lavender.WithAlpha(0.5f));
        big.FillRect(3, 3, 2, 2, Palette.White);
        return [small.ToSprite("sky_star0", GameArt.TexelsPerUnit, Centre), big.ToSprite("sky_star1", GameArt.TexelsPerUnit, Centre)];
    }
    /// <summary>A dusk sky from deep violet at the top through rose to warm gold at the horizon, for the menu screens; 64 × 36 units.</summary>
    public static Sprite DuskGradient()
    {
        const int w = 256, h = 144;
        var c = new PixelCanvas(w, h);
        Color top = Color.FromHex(0x2b2358), mid = Color.FromHex(0x8c4f8f), low = Color.FromHex(0xf08a6a), horizon = Color.FromHex(0xffd08a);
        c.Shade((x, y) =>
        {
            float t = y / (h - 1f);
            // Each branch rescales its share of t to 0..1, so neighbouring bands meet in the same
            // colour. Row 90 gives t ≈ 0.63 and (0.63 - 0.45) / 0.35 ≈ 0.51, about halfway from
            // mid to low.
            return t < 0.45f ? Color.Lerp(top, mid, t / 0.45f)
                : t < 0.8f ? Color.Lerp(mid, low, (t - 0.45f) / 0.35f)
                : Color.Lerp(low, horizon, (t - 0.8f) / 0.2f);
        });
        // 256 / 64 is 4 texels per unit, so the 144 rows make 36 units; changing the width alone
        // would change the height in units.
        return c.ToSprite("sky_dusk_gradient", w / 64f, Vector2.Zero);
    }
}
