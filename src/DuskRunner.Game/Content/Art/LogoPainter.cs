/*
 * Paints the title emblem on one 256 unit canvas in strict back to front order: rims, sky, moon
 * and stars, ground, then the runner in ink. InDisc is the shared boundary that the sky, the stars
 * and the ground test against, so they leave the cream rim free. The result is a single sprite
 * pivoted at its centre, and nothing is kept between calls.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>The title emblem: a runner's silhouette against a disc that is half sunset, half night.</summary>
public static class LogoPainter
{
    public const int Size = 256;

    public static Sprite Logo()
    {
        var c = PixelCanvas.Smooth(Size, Size, 2);
        const float cx = 128, cy = 128, r = 112;
        bool InDisc(float x, float y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

        // The ink disc has radius 122 and leaves 6 units to the canvas edge; the cream one at 118
        // and the sky at 112 leave rings of 4 and 6.
        c.FillCircle(cx, cy, r + 10, Palette.Ink);
        c.FillCircle(cx, cy, r + 6, Palette.Cream);
        c.Shade(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            if (!InDisc(x, y)) return Color.Clear;
            // Runs from 0 at the disc's top to 1 at its bottom. The left gradient changes from
            // orange to magenta at 0.5, and the bands start at 0.55, near y = 139, growing from 2
            // to 6.5 units of each 14.
            float t = (y - (cy - r)) / (2f * r);
            if (x < cx)
            {
                Color sky = t < 0.5f ? Color.Lerp(Palette.GoldLight, Palette.Orange, t * 2f) : Color.Lerp(Palette.Orange, Palette.Magenta, (t - 0.5f) * 2f);
                // retro bands across the setting sun
                if (t > 0.55f && ((y - cy) % 14f + 14f) % 14f < 2f + (t - 0.55f) * 10f) sky = Palette.Lighter(sky, 0.25f);
                return sky;
            }
            return Color.Lerp(Palette.NightLight, Palette.Night, t);
        });
        // night side: crescent moon and stars
        c.FillCircle(178, 74, 20, Palette.Cream);
        c.EraseCircle(188, 66, 17);
        for (int i = 0; i < 9; i++)
        {
            float sx = cx + 14 + ArtNoise.Hash(i, 0, 81) * (r - 20), sy = cy - 80 + ArtNoise.Hash(i, 1, 81) * 110;
            // Stars outside the disc or within 30 of the moon's centre are dropped and not placed
            // again, so fewer than nine may appear.
            if (!InDisc(sx, sy) || (sx - 178) * (sx - 178) + (sy - 74) * (sy - 74) < 30 * 30) continue;
            float s = 2f + ArtNoise.Hash(i, 2, 81) * 2.5f;
            c.FillStar(sx, sy, s * 1.8f, s * 0.5f, Palette.Cream, 4);
        }
        // ground line
        c.Shade(cx - r, 196, cx + r, cy + r, (x, y) => InDisc(x, y) && y >= 198 ? Palette.Ink : Color.Clear);

        // the runner, mid-stride
        Color ink = Palette.Ink;
        c.Line(124, 102, 96, 92, 9, ink);
        c.Line(96, 92, 70, 102, 8, ink);
        c.Line(70, 102, 56, 96, 6, ink);
        c.FillCircle(142, 84, 16, ink);
        c.FillPolygon(ink, 131, 72, 140, 52, 148, 70);
        c.FillPolygon(ink, 146, 70, 160, 54, 158, 76);
        c.Line(136, 108, 120, 150, 24, ink);
        c.Line(120, 150, 148, 166, 14, ink);
        c.Line(148, 166, 152, 194, 12, ink);
        // The foot's stroke is 9 thick around y = 196, so it dips into the ground at 198 and
        // merges with it.
        c.Line(150, 196, 166, 196, 9, ink);
        c.Line(116, 152, 102, 176, 14, ink);
        c.Line(102, 176, 78, 184, 12, ink);
        c.Line(78, 184, 72, 176, 8, ink);
        c.Line(138, 114, 158, 130, 10, ink);
        c.Line(158, 130, 170, 112, 9, ink);
        c.Line(128, 114, 106, 122, 10, ink);
        c.Line(106, 122, 94, 140, 9, ink);
        return c.ToSprite("logo", 1f, new Vector2(0.5f, 0.5f));
    }
}
