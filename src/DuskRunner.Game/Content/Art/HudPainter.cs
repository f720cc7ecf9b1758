/*
 * Draws the interface icons as sprites, one parameterless or nearly parameterless method per
 * picture. A method takes a fresh smooth canvas from New, paints shapes from back to front (later
 * fills cover earlier ones) and hands the canvas to Finish, which adds the ink outline and names
 * the sprite. StarParticle alone skips Finish, because it wants a gold edge and a glow. Hearts,
 * shield, gear and retry arrow get their shapes from IconShapes. Coordinates are canvas units with
 * y growing downwards, and no state is kept between calls.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>Interface icons for the 1920 × 1080 canvas, with soft edges and a dark outline so they read on any panel.</summary>
public static class HudPainter
{
    public const int IconSize = 64;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Outline = Palette.Ink;

    /// <summary>
    /// Call this after the last fill or erase, since the outline is drawn from what the canvas
    /// holds at that moment; anything painted later would lie over the ink without a border of its
    /// own.
    /// </summary>
    private static Sprite Finish(PixelCanvas c, string name, float outline = 3f)
    {
        c.Outline(Outline, outline);
        return c.ToSprite(name, 1f, Centre);
    }

    private static PixelCanvas New(int size = IconSize) => PixelCanvas.Smooth(size, size, 4);

    public static Sprite HeartFull()
    {
        var c = New();
        IconShapes.ShadedHeart(c, 32, 32, 52);
        return Finish(c, "hud_heart_full");
    }

    public static Sprite HeartEmpty()
    {
        var c = New();
        IconShapes.Heart(c, 32, 32, 52, Palette.Shadow.WithAlpha(0.85f));
        // Clipping keeps the smaller heart inside the one already painted. Its shift of 1 right
        // and 1.5 down leaves a wider border at the top-left, so the empty heart looks hollowed
        // out.
        c.ClipToPainted = true;
        IconShapes.Heart(c, 33, 33.5f, 44, Palette.InkSoft);
        c.ClipToPainted = false;
        return Finish(c, "hud_heart_empty");
    }

    public static Sprite Shield()
    {
        var c = New();
        IconShapes.Shield(c, 32, 32, 46, Palette.SteelLight, Palette.Blue, Palette.BlueLight);
        c.FillStar(32, 31, 9, 4, Palette.SteelLight);
        return Finish(c, "hud_shield");
    }

    public static Sprite Coin()
    {
        var c = New();
        c.FillCircle(32, 32, 27, Palette.GoldDark);
        c.ClipToPainted = true;
        // Both discs have their left edge at x = 5 (32 - 27 and 30.5 - 25.5), while on the right
        // the dark one reaches 59 and the gold one 56, which leaves the shaded rim. Along the
        // top-left diagonal the gold disc would stick out by about 0.6, hence the clip.
        c.FillCircle(30.5f, 30.5f, 25.5f, Palette.Gold);
        c.ClipToPainted = false;
        c.FillRing(31, 31, 19, 16, Palette.GoldDark);
        c.FillStar(31, 31.5f, 11, 5, Palette.GoldDark);
        c.FillStar(30, 30.5f, 10, 4.5f, Palette.GoldLight);
        c.FillArc(30.5f, 30.5f, 23, 20.5f, 190f, 250f, Palette.White.WithAlpha(0.85f));
        return Finish(c, "hud_coin", 2.5f);
    }

    public static Sprite StarParticle()
    {
        var c = New(32);
        c.FillStar(16, 17, 13, 5.5f, Palette.GoldDark);
        c.ClipToPainted = true;
        c.FillStar(15.3f, 16.3f, 12, 5f, Palette.Gold);
        // Lights the part above a diagonal that passes just up and left of the star's centre,
        // whose x + y is 31.6. The clip still in force limits it to the star.
        c.Shade((x, y) => x + y < 30f ? Palette.GoldLight : Color.Clear);
        c.ClipToPainted = false;
        c.FillCircle(12, 12, 1.6f, Palette.White);
        c.Outline(Palette.GoldDark, 1f);
        c.Glow(Palette.GoldLight.WithAlpha(0.6f), 3f);
        return c.ToSprite("hud_star_particle", 1f, Centre);
    }

    public static Sprite Pause()
    {
        var c = New();
        c.FillRoundRect(16, 12, 11, 40, 3, Palette.White);
        c.FillRoundRect(37, 12, 11, 40, 3, Palette.White);
        return Finish(c, "hud_pause");
    }

    public static Sprite Play()
    {
        var c = New();
        c.FillPolygon(Palette.White, 20, 11, 52, 32, 20, 53);
        // A white outline first grows the triangle by 2, so the ink from Finish lands outside the
        // enlarged shape.
        c.Outline(Palette.White, 2f);
        return Finish(c, "hud_play");
    }

    public static Sprite Settings()
    {
        var c = New();
        IconShapes.Gear(c, 32, 32, 25, 8, Palette.White);
        return Finish(c, "hud_settings");
    }

    public static Sprite Trophy()
    {
        var c = New();
        // The handles are whole rings; the cup painted next hides their inner halves, so it has to
        // follow them.
        c.FillRing(14, 22, 9, 5, Palette.GoldDark);
        c.FillRing(50, 22, 9, 5, Palette.GoldDark);
        c.FillPolygon(Palette.Gold, 15, 9, 49, 9, 47, 26, 40, 36, 24, 36, 17, 26);
        c.FillEllipse(32, 28, 15, 10, Palette.Gold);
        c.ClipToPainted = true;
        c.FillRect(36, 8, 16, 32, Palette.GoldDark);
        c.FillRect(20, 12, 5, 18, Palette.GoldLight);
        // The clip must end here: the stem and the base reach down to y = 54, below the cup's
        // lowest point at y = 38, and would otherwise be cut away.
        c.ClipToPainted = false;
        c.FillRect(28, 36, 8, 9, Palette.GoldDark);
        c.FillRoundRect(18, 44, 28, 10, 2, Palette.Brown);
        c.FillRect(18, 44, 28, 2, Palette.BrownLight);
        c.FillRoundRect(25, 47, 14, 4, 1, Palette.Gold);
        c.FillStar(31, 20, 6, 2.6f, Palette.GoldLight);
        return Finish(c, "hud_trophy");
    }

    public static Sprite Lock()
    {
        var c = New();
        // The upper half ring spans x = 18 to 24 and 40 to 46 at its ends, exactly where the two 6
        // wide legs continue it down behind the body.
        c.FillArc(32, 26, 14, 8, 180f, 360f, Palette.SteelLight);
        c.FillRect(18, 25, 6, 6, Palette.SteelLight);
        c.FillRect(40, 25, 6, 6, Palette.SteelLight);
        c.FillRoundRect(12, 28, 40, 28, 5, Palette.GoldDark);
        c.ClipToPainted = true;
        c.FillRoundRect(11, 27, 39, 27, 5, Palette.Gold);
        // This strip starts one unit above and left of the body, so clipping leaves only a 2 unit
        // highlight at y = 28 to 30.
        c.FillRect(11, 27, 40, 3, Palette.GoldLight);
        c.ClipToPainted = false;
        c.FillCircle(32, 39, 4.5f, Palette.Ink);
        c.FillPolygon(Palette.Ink, 29.5f, 40, 34.5f, 40, 35.5f, 49, 28.5f, 49);
        return Finish(c, "hud_lock");
    }

    public static Sprite Check()
    {
        var c = New();
        c.Line(12, 34, 26, 48, 11, Palette.LeafDark);
        c.Line(26, 48, 52, 17, 11, Palette.LeafDark);
        // Repeats the tick thinner and up to 2 units higher, so the dark pass stays visible mainly
        // along the lower edge.
        c.Line(12, 32.5f, 26, 46, 8, Palette.Leaf);
        c.Line(26, 46, 51, 16, 8, Palette.Leaf);
        c.Line(13, 31, 24, 42, 2.5f, Palette.LeafLight);
        return Finish(c, "hud_check");
    }

    public static Sprite Arrow(bool right)
    {
        var c = New();
        float s = right ? 1f : -1f;
        // Mirrors around x = 32: pointing right gives x0 = 22 and x1 = 42, pointing left swaps
        // them. The tip is at x1.
        float x0 = 32f - s * 10f, x1 = 32f + s * 10f;
        c.Line(x0, 12, x1, 32, 12, Palette.White);
        c.Line(x1, 32, x0, 52, 12, Palette.White);
        return Finish(c, right ? "hud_arrow_right" : "hud_arrow_left");
    }

    public static Sprite Retry()
    {
        var c = New();
        // The arc sweeps 280 degrees and leaves 80 open, about 25 units along radius 18; the head
        // takes some 14.6 of them.
        IconShapes.CircularArrow(c, 32, 33, 18, 8, -60f, 220f, Palette.White);
        return Finish(c, "hud_retry");
    }

    public static Sprite Home()
    {
        var c = New();
        c.FillPolygon(Palette.White, 6, 31, 32, 8, 58, 31, 52, 36, 32, 18, 12, 36);
        c.FillRect(44, 11, 6, 12, Palette.White);
        c.FillPolygon(Palette.White, 15, 30, 32, 16, 49, 30, 49, 55, 15, 55);
        // The door is cut out rather than painted, and runs to y = 56, past the wall's end at 55,
        // so it is open at the bottom.
        c.Erase((x, y) => PixelCanvas.InRoundRect(x, y, 27, 38, 10, 18, 2));
        return Finish(c, "hud_home");
    }

    public static Sprite Video()
    {
        var c = New();
        c.FillRoundRect(6, 18, 38, 28, 6, Palette.White);
        c.FillPolygon(Palette.White, 42, 28, 58, 19, 58, 45, 42, 36);
        c.FillPolygon(Palette.Red, 19, 24, 31, 32, 19, 40);
        return Finish(c, "hud_video");
    }
    /// <summary>A pair of quavers for the music volume row.</summary>
    public static Sprite MusicNote()
    {
        var c = New();
        c.FillEllipse(20, 47, 9, 7, Palette.White);
        c.FillEllipse(44, 41, 9, 7, Palette.White);
        c.FillRect(26, 14, 5, 33, Palette.White);
        c.FillRect(50, 9, 5, 32, Palette.White);
        // The beam follows the slope of the stem tops, 14 on the left and about 8 on the right,
        // and covers their square ends.
        c.FillPolygon(Palette.White, 26, 14, 55, 7, 55, 16, 26, 23);
        return Finish(c, "hud_music");
    }

    /// <summary>A loudspeaker with sound waves for the effects volume row.</summary>
    public static Sprite Speaker()
    {
        var c = New();
        c.FillRoundRect(8, 24, 12, 16, 2, Palette.White);
        c.FillPolygon(Palette.White, 18, 24, 34, 11, 34, 53, 18, 40);
        c.FillArc(34, 32, 14, 10, -50f, 50f, Palette.White);
        c.FillArc(34, 32, 25, 21, -50f, 50f, Palette.White);
        return Finish(c, "hud_speaker");
    }
}
