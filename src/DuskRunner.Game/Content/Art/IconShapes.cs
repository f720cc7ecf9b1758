/*
 * Paints reusable symbols onto a canvas the caller owns, scaling each from a centre or edge
 * position and a size, so one shape serves icons of different sizes. Nothing is returned except
 * the point list of ShieldPoints, and no method outlines or finishes the canvas. The shaded shapes
 * switch ClipToPainted on for their highlights and put the caller's value back afterwards. Angles
 * are in degrees and turn clockwise, because y grows downwards.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>Symbol shapes shared by the interface icons and the ability badges.</summary>
public static class IconShapes
{
    /// <summary>A heart whose width is <paramref name="size"/>, centred on (cx, cy).</summary>
    public static void Heart(PixelCanvas c, float cx, float cy, float size, Color color)
    {
        // Each lobe reaches 0.92r + r = 1.92r from the middle, or about 0.52 of the size; at size
        // 52 the radius is 14 and the heart is about 54 wide.
        float r = size * 0.27f;
        float top = cy - size * 0.2f;
        c.FillCircle(cx - r * 0.92f, top, r, color);
        c.FillCircle(cx + r * 0.92f, top, r, color);
        // The top corners sit just inside the lobes: 0.3r below their centres a lobe's edge is at
        // 1.87r, against 1.86r here, so the outline runs on into the point without a step.
        c.FillPolygon(color, cx - r * 1.86f, top + r * 0.3f, cx + r * 1.86f, top + r * 0.3f, cx, cy + size * 0.46f);
        c.FillPolygon(color, cx - r * 1.2f, top - r * 0.2f, cx + r * 1.2f, top - r * 0.2f, cx, top + r * 1.2f);
    }

    /// <summary>A glossy red heart: dark rim at the bottom-right, light spot at the top-left.</summary>
    public static void ShadedHeart(PixelCanvas c, float cx, float cy, float size)
    {
        Heart(c, cx, cy, size, Palette.RedDark);
        // Saved because the caller may already be clipping; resetting to false at the end would
        // change its later fills.
        bool clip = c.ClipToPainted;
        c.ClipToPainted = true;
        Heart(c, cx - size * 0.04f, cy - size * 0.05f, size * 0.94f, Palette.Red);
        c.FillEllipse(cx - size * 0.24f, cy - size * 0.22f, size * 0.11f, size * 0.08f, -35f, Palette.RedLight);
        c.FillCircle(cx - size * 0.3f, cy - size * 0.24f, size * 0.04f, Palette.White);
        c.ClipToPainted = clip;
    }

    /// <summary>A heater shield, width <paramref name="w"/>.</summary>
    public static Vector2[] ShieldPoints(float cx, float cy, float w)
    {
        // Height follows width: 46 wide gives 55.2 high. The points run clockwise from the left
        // shoulder, with the top and bottom tips at half the height from cy.
        float h = w * 1.2f;
        return
        [
            new(cx - w * 0.5f, cy - h * 0.38f), new(cx, cy - h * 0.5f), new(cx + w * 0.5f, cy - h * 0.38f),
            new(cx + w * 0.47f, cy + h * 0.05f), new(cx + w * 0.3f, cy + h * 0.3f), new(cx, cy + h * 0.5f),
            new(cx - w * 0.3f, cy + h * 0.3f), new(cx - w * 0.47f, cy + h * 0.05f),
        ];
    }

    public static void Shield(PixelCanvas c, float cx, float cy, float w, Color rim, Color face, Color light)
    {
        c.FillPolygon(ShieldPoints(cx, cy, w), rim);
        c.FillPolygon(ShieldPoints(cx, cy + w * 0.02f, w * 0.78f), face);
        bool clip = c.ClipToPainted;
        c.ClipToPainted = true;
        Vector2[] inner = ShieldPoints(cx, cy + w * 0.02f, w * 0.78f);
        // The rectangle stops at cx, so only the left half of the face turns light. The polygon is
        // computed once outside the callback, which may run for many samples.
        c.Shade(cx - w, cy - w, cx, cy + w, (x, y) => PixelCanvas.InPolygon(inner, x, y) ? light : Color.Clear);
        c.ClipToPainted = clip;
    }

    /// <summary>A chevron pointing right; <paramref name="h"/> is its height.</summary>
    public static void Chevron(PixelCanvas c, float x, float cy, float h, float thickness, Color color)
    {
        // The two strokes meet at x + 0.45h, so x is the open left side and not the middle.
        c.Line(x, cy - h * 0.5f, x + h * 0.45f, cy, thickness, color);
        c.Line(x + h * 0.45f, cy, x, cy + h * 0.5f, thickness, color);
    }

    /// <summary>A question mark built from an arc, a stem and a dot.</summary>
    public static void QuestionMark(PixelCanvas c, float cx, float cy, float size, Color color)
    {
        float r = size * 0.24f, t = size * 0.13f;
        float ay = cy - size * 0.2f;
        // From 170 to 450 degrees is a 280 degree sweep ending at 90, straight down, where the
        // stem begins at ay + r.
        c.FillArc(cx, ay, r + t * 0.5f, r - t * 0.5f, 170f, 450f, color);
        c.FillCircle(cx - r, ay + 0.5f, t * 0.5f, color);
        c.Line(cx, ay + r, cx, ay + r + size * 0.12f, t, color);
        c.FillCircle(cx, cy + size * 0.38f, t * 0.62f, color);
    }

    /// <summary>A ring arrow turning clockwise, with its head at the end angle.</summary>
    public static void CircularArrow(PixelCanvas c, float cx, float cy, float r, float thickness, float fromDeg, float toDeg, Color color)
    {
        c.FillArc(cx, cy, r + thickness * 0.5f, r - thickness * 0.5f, fromDeg, toDeg, color);
        float a = toDeg * MathF.PI / 180f;
        var tip = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        // This is the direction of increasing angle, so the head points onward along the circle.
        // It starts at toDeg and extends 1.82 thicknesses beyond it, so callers must leave that
        // much of the ring open.
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float s = thickness * 1.3f;
        Vector2 p1 = tip + radial * s, p2 = tip - radial * s, p3 = tip + tangent * s * 1.4f;
        c.FillPolygon([p1, p3, p2], color);
    }

    /// <summary>A gear with <paramref name="teeth"/> teeth and a hole.</summary>
    public static void Gear(PixelCanvas c, float cx, float cy, float r, int teeth, Color color)
    {
        c.FillCircle(cx, cy, r * 0.78f, color);
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.Tau * i / teeth;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            Vector2 o = new(cx, cy);
            // Teeth start at 0.6r, under the disc of 0.78r, so no gap can show at their roots.
            // With zero teeth the loop is skipped and a plain ring remains.
            c.FillPolygon([o + dir * r * 0.6f + side * r * 0.24f, o + dir * r + side * r * 0.15f,
                o + dir * r - side * r * 0.15f, o + dir * r * 0.6f - side * r * 0.24f], color);
        }
        // Must come last, and it also removes whatever the caller had painted beneath the hole.
        c.EraseCircle(cx, cy, r * 0.32f);
    }

    public static void Bolt(PixelCanvas c, float cx, float cy, float size, Color color)
    {
        // Coordinates below are hundredths of the size: the bolt is size high and 0.6 of it wide.
        float s = size / 100f;
        c.FillPolygon(color,
            cx + 8 * s, cy - 50 * s, cx - 30 * s, cy + 6 * s, cx - 4 * s, cy + 6 * s,
            cx - 16 * s, cy + 50 * s, cx + 30 * s, cy - 12 * s, cx + 2 * s, cy - 12 * s, cx + 18 * s, cy - 50 * s);
    }
}
