/*
 * Builds the four-frame animations of the two monsters on small canvases without smoothing. Each
 * frame is redrawn from nothing with a few offsets that depend on the frame number, then outlined
 * in ink and turned into a sprite whose name ends in that number. Frames 1 and 3 are the same
 * picture in both cycles, as the middle position between two extremes. Wing serves both sides of
 * the bat through a signed span.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>The two monsters, both facing left towards the runner: a shelled beetle walker and a bat.</summary>
public static class MonsterPainter
{
    public const int Size = 24;
    private static readonly Vector2 Feet = new(0.5f, 0f);

    public static Sprite[] BeetleWalk()
    {
        var frames = new Sprite[4];
        for (int f = 0; f < 4; f++)
        {
            var c = new PixelCanvas(Size, Size);
            // Y grows downwards, so -1 lifts the body on odd frames, when the stride is 0.
            float bob = f % 2 == 1 ? -1f : 0f;
            float stride = f switch { 0 => 2f, 1 => 0f, 2 => -2f, _ => 0f };
            // domed shell with a flat underside
            c.FillShadedEllipse(13, 16 + bob, 9.5f, 10f, Palette.Red, Palette.RedLight, Palette.RedDark, 0.4f, 0.35f);
            // Cuts the ellipse to a dome. It has to run before the legs are drawn, as it clears
            // everything below the line.
            c.Erase((x, y) => y > 17f + bob);
            c.FillRect(4, 15.5f + bob, 18, 1.5f, Palette.RedDark);
            // far legs, then near legs, alternating
            for (int i = 0; i < 3; i++)
            {
                float lx = 9 + i * 5, s = (i % 2 == 0 ? stride : -stride);
                // The foot's height has no bob, so the feet stay on the ground while the body
                // rises and the legs stretch.
                c.Line(lx, 17.5f + bob, lx - s * 0.6f, 22.5f, 1.6f, Palette.InkSoft);
            }
            // Covers the upper ends of the far legs; the near legs come after it and stay in
            // front.
            c.FillRect(5, 17 + bob, 16, 2, Palette.Shadow);
            for (int i = 0; i < 3; i++)
            {
                // Neighbouring legs get opposite signs. In frame 0 the stride is 2, so s is -2, 2,
                // -2 and the feet land at x = 3, 12 and 13.
                float lx = 7 + i * 5, s = (i % 2 == 0 ? -stride : stride);
                c.Line(lx, 18 + bob, lx - 1 + s, 20.5f, 1.8f, Palette.Slate);
                c.Line(lx - 1 + s, 20.5f, lx - 2 + s, 23f, 1.6f, Palette.Slate);
            }
            c.FillRect(13, 6 + bob, 1, 10, Palette.RedDark);
            c.FillCircle(9.5f, 10.5f + bob, 1.6f, Palette.InkSoft);
            c.FillCircle(17.5f, 11 + bob, 1.4f, Palette.InkSoft);
            c.FillCircle(16, 15 + bob, 1.2f, Palette.InkSoft);
            c.FillRect(8, 8 + bob, 2, 1, Palette.White);
            // head with angry eyes and pincers
            c.FillShadedEllipse(4.5f, 15 + bob, 4f, 3.6f, Palette.Shadow, Palette.Slate, Palette.InkSoft);
            c.Line(1.5f, 17.5f + bob, 0.5f, 19.5f + bob, 1.3f, Palette.Stone);
            c.FillRect(2, 13 + bob, 2, 2, Palette.GoldLight);
            // The red pupil sits in the left corner of the eye, which makes the beetle look the
            // way it walks.
            c.FillRect(2, 13 + bob, 1, 1, Palette.Red);
            c.FillRect(5, 13 + bob, 2, 2, Palette.GoldLight);
            c.FillRect(5, 13 + bob, 1, 1, Palette.Red);
            c.FillRect(1.5f, 12 + bob, 2, 1, Palette.Ink);
            c.FillRect(5, 12 + bob, 2, 1, Palette.Ink);
            c.Outline(Palette.Ink, 1f);
            frames[f] = c.ToSprite("monster_walker" + f, GameArt.TexelsPerUnit, Feet);
        }
        return frames;
    }

    public static Sprite[] BatFlap()
    {
        var frames = new Sprite[4];
        float[] tipY = [2f, 10f, 17f, 10f];
        // The body counters the wings: it is 1 lower when the tips are up at y = 2 and 1 higher
        // when they are down at 17.
        float[] bobs = [1f, 0f, -1f, 0f];
        for (int f = 0; f < 4; f++)
        {
            var c = new PixelCanvas(Size, Size);
            float by = 12f + bobs[f], t = tipY[f];
            // Wings come first so the body hides their roots. Shoulders and tips mirror around x =
            // 12.
            Wing(c, 9.5f, by - 1f, 1f, t);
            Wing(c, 14.5f, by - 1f, 23f, t);
            // body, ears, face
            c.FillPolygon(Palette.Shadow, 9f, by - 4f, 9.5f, by - 8.5f, 11.5f, by - 4.5f);
            c.FillPolygon(Palette.Shadow, 12.5f, by - 4.5f, 14.5f, by - 8.5f, 15f, by - 4f);
            c.FillShadedEllipse(12f, by, 4.5f, 4.8f, Palette.Shadow, Palette.Slate, Palette.InkSoft);
            c.FillEllipse(12.5f, by + 2f, 2.5f, 2.2f, Palette.Slate);
            c.FillRect(9, by - 2f, 2, 2, Palette.GoldLight);
            c.FillRect(13, by - 2f, 2, 2, Palette.GoldLight);
            c.FillRect(9, by - 1f, 1, 1, Palette.Red);
            c.FillRect(13, by - 1f, 1, 1, Palette.Red);
            c.FillRect(10, by + 1.5f, 1, 1, Palette.White);
            c.FillRect(12, by + 1.5f, 1, 1, Palette.White);
            c.Outline(Palette.Ink, 1f);
            frames[f] = c.ToSprite("monster_flyer" + f, GameArt.TexelsPerUnit, Feet);
        }
        return frames;
    }

    private static void Wing(PixelCanvas c, float sx, float sy, float tipX, float tipY)
    {
        // Negative for the left wing, so every fraction of it below points the right way on either
        // side.
        float span = tipX - sx;
        // The joint is 2 above the midpoint of shoulder and tip, which bends the wing. For the
        // left wing in frame 0, from (9.5, 12) to (1, 2), it lies at about (4.8, 5).
        float midX = sx + span * 0.55f, midY = (sy + tipY) * 0.5f - 2f;
        var pts = new[]
        {
            new Vector2(sx, sy - 1f), new Vector2(midX, midY), new Vector2(tipX, tipY),
            new Vector2(sx + span * 0.8f, tipY + 4f), new Vector2(sx + span * 0.6f, tipY + 3f),
            new Vector2(sx + span * 0.4f, sy + 4f), new Vector2(sx + span * 0.2f, sy + 3f), new Vector2(sx, sy + 4f),
        };
        c.FillPolygon(pts, Palette.Violet);
        // Reuses the first three outline points, so the light strip follows the wing's upper edge
        // exactly.
        c.FillPolygon(new[] { pts[0], pts[1], pts[2], new Vector2(sx + span * 0.5f, midY + 2.5f) }, Palette.VioletLight);
        c.Line(sx, sy, midX, midY, 1f, Palette.VioletDark);
        // The bones end half a unit short of the scalloped edge points, so they stay within the
        // wing.
        c.Line(midX, midY, sx + span * 0.8f, tipY + 3.5f, 1f, Palette.VioletDark);
        c.Line(midX, midY, sx + span * 0.4f, sy + 3.5f, 1f, Palette.VioletDark);
    }
}
