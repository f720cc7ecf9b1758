/*
 * Paints each effect on its own PixelCanvas, in canvas pixels with y growing downwards, and turns
 * it into a named sprite at 8 texels per unit, so a 40-pixel canvas covers 5 units. Shapes are
 * layered, so the order of the drawing calls decides what stays visible. GameArt passes these
 * methods to its lazily made sprites, and nothing is kept here between calls.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>Shields, the slash and the small particles, as 8-texels-per-unit world pictures centred on their position.</summary>
public static class EffectPainter
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private const int Tpu = GameArt.TexelsPerUnit;

    public static Sprite EnergyShield()
    {
        var c = new PixelCanvas(40, 40);
        c.FillCircle(20, 20, 19.5f, Palette.Cyan.WithAlpha(0.16f));
        c.FillRing(20, 20, 19.5f, 17.5f, Palette.Cyan.WithAlpha(0.8f));
        // The inner band starts at 17.5, where the bright ring ends, so the two meet without a
        // gap.
        c.FillRing(20, 20, 17.5f, 16.5f, Palette.CyanDark.WithAlpha(0.35f));
        c.FillArc(20, 20, 15.5f, 13.5f, 195f, 250f, Palette.White.WithAlpha(0.85f));
        c.FillRect(28, 9, 2, 2, Palette.White.WithAlpha(0.9f));
        c.FillArc(20, 20, 15f, 14f, 20f, 70f, Palette.Cyan.WithAlpha(0.5f));
        return c.ToSprite("fx_energy_shield", Tpu, Centre);
    }

    public static Sprite WitchShield()
    {
        var c = new PixelCanvas(48, 48);
        c.FillCircle(24, 24, 22.5f, Palette.Violet.WithAlpha(0.14f));
        c.FillRing(24, 24, 22.5f, 20.5f, Palette.VioletLight.WithAlpha(0.9f));
        c.FillRing(24, 24, 16.5f, 15.5f, Palette.VioletLight.WithAlpha(0.7f));
        for (int i = 0; i < 8; i++)
        {
            // Eight runes stand 45° apart; the extra 0.2 radians turns the whole set off the axes.
            float a = MathF.Tau * i / 8f + 0.2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A quarter turn of d gives the unit tangent, so s runs along the ring and d points
            // outwards.
            var s = new Vector2(-d.Y, d.X);
            // 18.5 is midway between the inner ring's outer edge (16.5) and the outer ring's inner
            // edge (20.5), which centres the runes in the gap.
            Vector2 p = new Vector2(24, 24) + d * 18.5f;
            // a tiny rune: a stroke across the ring with a tick
            c.Line(p - s * 1.5f, p + s * 1.5f, 1f, Palette.Lavender);
            // The tick points outwards from one end of the stroke, and the end alternates between
            // even and odd runes.
            c.Line(p + s * (i % 2 == 0 ? 1.5f : -1.5f), p + s * (i % 2 == 0 ? 1.5f : -1.5f) + d * 1.5f, 1f, Palette.Lavender);
        }
        c.Glow(Palette.Magenta.WithAlpha(0.35f), 1.5f);
        return c.ToSprite("fx_witch_shield", Tpu, Centre);
    }

    /// <summary>Three frames of a crescent sword swing opening to the right.</summary>
    public static Sprite[] Slash()
    {
        // GameArt announces three frames to DeferredSprite.Frames, which throws on another count,
        // so both numbers must change together.
        var frames = new Sprite[3];
        float[] offsets = [3f, 6f, 9f];
        float[] alphas = [0.9f, 1f, 0.55f];
        float[] spans = [0.6f, 1f, 1f];
        for (int f = 0; f < 3; f++)
        {
            var c = new PixelCanvas(48, 48);
            float off = offsets[f], a = alphas[f], span = spans[f];
            c.Shade((x, y) =>
            {
                float dy = y - 24f;
                // The first frame is cut to 12.6 pixels above and below the middle row, the other
                // two to 21, so the swing grows in height.
                if (MathF.Abs(dy) > 21f * span) return Color.Clear;
                float d1 = MathF.Sqrt((x - 20f) * (x - 20f) + dy * dy);
                float d2 = MathF.Sqrt((x - 20f + off) * (x - 20f + off) + dy * dy);
                // The crescent is what lies inside a circle of radius 22 around x = 20 but outside
                // the same circle moved left by off. On the middle row that leaves x from 42 - off
                // to 42, so off is its greatest thickness. The x < 20 test trims the thin tips
                // left of the centre.
                if (d1 > 22f || d2 < 22f || x < 20f) return Color.Clear;
                float edge = 22f - d1;
                // Colours follow the distance inwards from the outer rim. With off = 6 the rim is
                // blue up to 1.2, white up to 2.7 and cyan beyond.
                return edge < 1.2f ? Palette.BlueLight.WithAlpha(a) : edge < off * 0.45f ? Palette.White.WithAlpha(a) : Palette.Cyan.WithAlpha(a * 0.8f);
            });
            frames[f] = c.ToSprite("fx_slash" + f, Tpu, Centre);
        }
        return frames;
    }

    /// <summary>A jagged lightning bolt from the top of the picture down to its bottom, white core in a blue glow.</summary>
    public static Sprite LightningBolt()
    {
        var c = PixelCanvas.Smooth(32, 128);
        ReadOnlySpan<Vector2> points = [new(19, 0), new(11, 34), new(20, 40), new(9, 78), new(18, 84), new(14, 128)];
        // The wide translucent strokes are all laid before the white core; in a single loop, each
        // new segment's blue would cover the end of the previous core.
        for (int i = 1; i < points.Length; i++) c.Line(points[i - 1], points[i], 6f, Palette.BlueLight.WithAlpha(0.55f));
        for (int i = 1; i < points.Length; i++) c.Line(points[i - 1], points[i], 2.6f, Palette.White);
        c.Glow(Palette.Cyan.WithAlpha(0.35f), 2f);
        return c.ToSprite("fx_lightning_bolt", Tpu, Centre);
    }

    public static Sprite ChocolateCrumb()
    {
        var c = new PixelCanvas(8, 8);
        c.FillPolygon(Palette.Chocolate, 2, 2, 6, 1.5f, 7, 5, 4, 7, 1, 6);
        c.FillRect(2, 2, 2, 2, Palette.ChocolateLight);
        c.Outline(Palette.ChocolateDark, 0.5f);
        return c.ToSprite("fx_crumb", Tpu, Centre);
    }

    public static Sprite OverspeedSpark()
    {
        var c = new PixelCanvas(16, 8);
        c.Shade((x, y) =>
        {
            float t = x / 16f;
            // The streak widens from 0.6 pixels either side of the middle at the left to 2.8 at
            // the right, which still fits the 8-pixel height. Opacity rises the same way and is
            // full from x = 12.
            float half = 0.6f + t * 2.2f;
            if (MathF.Abs(y - 4f) > half) return Color.Clear;
            Color col = t > 0.8f ? Palette.White : t > 0.5f ? Palette.GoldLight : Palette.Orange;
            return col.WithAlpha(MathF.Min(1f, 0.25f + t));
        });
        return c.ToSprite("fx_overspeed_spark", Tpu, Centre);
    }

    public static Sprite FlyFeather()
    {
        var c = new PixelCanvas(12, 12);
        c.FillEllipse(6, 6, 5.5f, 2.2f, -45f, Palette.Cloud);
        // The quill follows the diagonal x + y = 12, which passes through the ellipse's centre at
        // (6, 6).
        c.PixelLine(1, 11, 9, 3, Palette.Mist);
        c.Outline(Palette.Lavender, 0.5f);
        return c.ToSprite("fx_feather", Tpu, Centre);
    }

    public static Sprite Sparkle()
    {
        var c = new PixelCanvas(8, 8);
        c.FillRect(3, 0, 2, 8, Palette.Lavender.WithAlpha(0.7f));
        c.FillRect(0, 3, 8, 2, Palette.Lavender.WithAlpha(0.7f));
        // The opaque white cross goes on last and hides the middle square where the two
        // translucent bars overlap.
        c.FillRect(3, 2, 2, 4, Palette.White);
        c.FillRect(2, 3, 4, 2, Palette.White);
        return c.ToSprite("fx_sparkle", Tpu, Centre);
    }

    /// <summary>A white disc fading to nothing at its rim; tinted by whoever draws it.</summary>
    public static Sprite SoftParticle()
    {
        var c = new PixelCanvas(16, 16);
        c.Shade((x, y) =>
        {
            float d = MathF.Sqrt((x - 8f) * (x - 8f) + (y - 8f) * (y - 8f)) / 8f;
            if (d >= 1f) return Color.Clear;
            // Squaring makes the fade gentle near the rim: halfway out the alpha is 0.25, not 0.5.
            float a = (1f - d) * (1f - d);
            return Palette.White.WithAlpha(a);
        });
        return c.ToSprite("fx_soft", Tpu, Centre);
    }
}
