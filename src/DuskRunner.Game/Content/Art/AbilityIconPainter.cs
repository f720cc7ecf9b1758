/*
 * Paints a badge for an ability id in two layers and turns it into a sprite. Icon draws the
 * coloured plate with Badge and the symbol with Symbol on a second canvas, then outlines the
 * symbol, casts its shadow and merges the two; Deferred wraps the same work so that it runs only
 * when pixels are wanted. The symbol methods draw back to front with fixed coordinates in a
 * 128-unit square whose y grows downward. Several switch on ClipToPainted to shade inside shapes
 * already drawn, and switch it off again because the setting stays with the canvas.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>
/// 128 × 128 ability badges: a rounded square in the ability's colour (warm for abilities the player
/// triggers, cool for those that work by themselves) with a bold outlined symbol.
/// </summary>
public static class AbilityIconPainter
{
    /// <summary>
    /// The shapes below use literal coordinates around the middle (64, 64), so changing this value
    /// alone would not rescale them.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Shapes are given in badge units, but blit offsets count the finer canvas pixels and have to
    /// be multiplied by this.
    /// </summary>
    private const int Supersample = 3;

    /// <summary>Every ability id that has its own badge.</summary>
    public static readonly int[] KnownIds = [-20, -11, -10, -9, -8, -6, -5, -4, -2, -1, 0, 1, 2, 3, 4, 5, 6, 7, 100, 101];

    /// <summary>
    /// A new id needs an entry in KnownIds, BadgeColor and Symbol; without them it gets the unknown
    /// name, the slate plate or the question mark.
    /// </summary>
    public static bool IsKnown(int id) => Array.IndexOf(KnownIds, id) >= 0;

    /// <summary>Background colour of the badge for an ability id.</summary>
    public static Color BadgeColor(int id) => id switch
    {
        -20 => Color.FromHex(0xf08a24),
        -2 => Color.FromHex(0xe0404e),
        0 => Color.FromHex(0xe2a41e),
        3 => Color.FromHex(0xb8643a),
        7 => Color.FromHex(0xd04f9a),
        -11 => Color.FromHex(0x52b4e6),
        -6 => Color.FromHex(0x2aa198),
        -1 => Color.FromHex(0x3b7de0),
        -10 => Color.FromHex(0x5a48d0),
        -9 => Color.FromHex(0x1a8fb8),
        -8 => Color.FromHex(0x2f9a70),
        -5 => Color.FromHex(0x7a4ab8),
        -4 => Color.FromHex(0x3d5fc0),
        1 => Color.FromHex(0x2e9e6a),
        2 => Color.FromHex(0x6070d8),
        4 => Color.FromHex(0x4a3a90),
        5 => Color.FromHex(0x2a7fa0),
        6 => Color.FromHex(0x2868c0),
        100 => Color.FromHex(0x8a5ab0),
        101 => Color.FromHex(0x30509e),
        _ => Palette.Slate,
    };

    /// <summary>
    /// Paints at once on each call. An id outside the known set still gives a usable picture: a
    /// question mark on slate.
    /// </summary>
    public static Sprite Icon(int id)
    {
        var badge = PixelCanvas.Smooth(Size, Size, Supersample);
        Badge(badge, BadgeColor(id));

        // The symbol has its own canvas so that the outline follows the symbol's edge and not the
        // plate's.
        var sym = PixelCanvas.Smooth(Size, Size, Supersample);
        Symbol(sym, id);
        sym.Outline(Palette.Ink, 4f);
        // The shadow is the symbol's own silhouette in translucent ink, 3 units right and 4 down;
        // it goes on before the symbol, which then covers all but the offset edge.
        badge.BlitTinted(sym, 3 * Supersample, 4 * Supersample, Palette.Ink.WithAlpha(0.35f));
        badge.Blit(sym, 0, 0);
        // Deferred announces the same name, size, scale and pivot before painting, so a change
        // here has to be made there too.
        return badge.ToSprite(NameOf(id), 1f, new Vector2(0.5f, 0.5f));
    }

    /// <summary>The badge of an ability id, painted when its pixels are first needed.</summary>
    public static Sprite Deferred(int id) => DeferredSprite.Of(NameOf(id), Size, Size, 1f, new Vector2(0.5f, 0.5f), () => Icon(id));

    /// <summary>
    /// The letter m stands in for the minus sign: -20 gives "ability_m20" and 7 gives "ability_7".
    /// Unknown ids share one name.
    /// </summary>
    public static string NameOf(int id) => IsKnown(id) ? "ability_" + (id < 0 ? "m" + (-id) : id.ToString()) : "ability_unknown";

    private static void Badge(PixelCanvas c, Color hue)
    {
        // Nested plates leave borders: ink from 3 to 7, a light rim from 7 to 10, then the
        // coloured face.
        c.FillRoundRect(3, 3, 122, 122, 28, Palette.Ink);
        c.FillRoundRect(7, 7, 114, 114, 24, Palette.Lighter(hue, 0.45f));
        Color top = Palette.Lighter(hue, 0.15f), bottom = Palette.Darker(hue, 0.3f);
        // The first four numbers are corners, not a size: the face runs from 10 to 118, so the
        // blend is 0 at y = 10, 0.5 at y = 64 and 1 at y = 118. Clear leaves the rim outside the
        // rounded face as it was.
        c.Shade(10, 10, 118, 118, (x, y) =>
            PixelCanvas.InRoundRect(x, y, 10, 10, 108, 108, 21) ? Color.Lerp(top, bottom, (y - 10f) / 108f) : Color.Clear);
        // A faint gloss over the upper half, ending at y = 58.
        c.Shade(14, 12, 114, 60, (x, y) =>
            PixelCanvas.InRoundRect(x, y, 14, 12, 100, 46, 18) ? Palette.White.WithAlpha(0.12f) : Color.Clear);
        c.Dither(10, 70, 108, 48, Palette.Darker(hue, 0.4f).WithAlpha(0.25f), 0.5f);
    }

    /// <summary>
    /// Draws only the bare symbol; Icon adds outline and shadow afterwards, so the cases need none
    /// of their own.
    /// </summary>
    private static void Symbol(PixelCanvas c, int id)
    {
        switch (id)
        {
            case -20: Wings(c); break;
            case -11: Feather(c, 64, 64, 1f); break;
            case -10: Chevrons(c, 3); break;
            case -6: Chevrons(c, 1); break;
            case -1: Chevrons(c, 2); break;
            case -9: Bubble(c); break;
            case -8: WingedBoot(c); break;
            case -5: BrokenHeart(c); break;
            case -4: HeartPlus(c); break;
            case -2: SwordArc(c); break;
            case 0: Hourglass(c); break;
            case 1: HeartRegen(c); break;
            case 2: Dice(c); break;
            case 3: StoneFist(c); break;
            case 4: Skull(c); break;
            case 5: Clover(c); break;
            case 6: Flame(c); break;
            case 7:
                // The dark bolt is larger than the gold one, which is shifted up and left by 2;
                // the part left uncovered becomes a shaded edge. The star of 101 works the same
                // way.
                IconShapes.Bolt(c, 64, 64, 92, Palette.GoldDark);
                c.ClipToPainted = true;
                IconShapes.Bolt(c, 62, 62, 86, Palette.Gold);
                c.Shade((x, y) => x < 60 ? Palette.GoldLight : Color.Clear);
                c.ClipToPainted = false;
                break;
            case 100: ChocolateBar(c); break;
            case 101:
                c.FillStar(64, 67, 44, 19, Palette.GoldDark);
                c.ClipToPainted = true;
                c.FillStar(62, 65, 41, 17.5f, Palette.Gold);
                c.Shade((x, y) => x + y < 124f ? Palette.GoldLight : Color.Clear);
                c.ClipToPainted = false;
                c.FillCircle(52, 52, 4, Palette.White);
                break;
            default:
                IconShapes.QuestionMark(c, 64, 64, 80, Palette.Cloud);
                break;
        }
    }

    private static void Wings(PixelCanvas c)
    {
        // One pass for each wing; side is -1 for the left and 1 for the right and mirrors the
        // offsets about x = 64.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 4; i++)
            {
                // Feathers turn by 28 degrees and shorten by 5 each: angles -150, -122, -94, -66
                // and lengths 34, 29, 24, 19. The first is centred about 24 units from the middle,
                // the last about 4.
                float ang = -150f + i * 28f;
                float len = 34f - i * 5f;
                float a = ang * MathF.PI / 180f;
                float cx = 64 + side * (MathF.Cos(a) * -len * 0.55f + 8f);
                float cy = 66 + MathF.Sin(a) * len * 0.6f + i * 4f;
                // Mirroring a shape left to right turns its angle into 180 minus that angle, so
                // -150 becomes 330 on the right wing.
                float deg = side < 0 ? ang : 180f - ang;
                c.FillEllipse(cx, cy, len * 0.62f, 9f, deg, i % 2 == 0 ? Palette.Cloud : Palette.Lavender);
            }
        }
        // The body comes last to cover the inner ends of the feathers.
        c.FillEllipse(64, 70, 7, 14, Palette.Cream);
    }

    private static void Feather(PixelCanvas c, float cx, float cy, float s)
    {
        c.FillEllipse(cx, cy, 44 * s, 16 * s, -45f, Palette.Cloud);
        c.ClipToPainted = true;
        // The dividing line runs across the shaft, so the lower left half of the feather's length
        // is darkened, not one side of the vane.
        c.Shade((x, y) => (x - cx) - (y - cy) < 0 ? Palette.Lavender : Color.Clear);
        c.ClipToPainted = false;
        for (int i = 0; i < 3; i++)
        {
            // Three notches sit along the shaft at t = -0.3, 0 and 0.3, about 9 units apart in
            // both x and y at scale 1.
            float t = -0.3f + i * 0.3f;
            float bx = cx + t * 44 * s * 0.7f, by = cy - t * 44 * s * 0.7f;
            c.Erase((x, y) =>
            {
                float dx = x - bx, dy = y - by;
                // Turns the offset by 45 degrees into a distance along the shaft and one across
                // it, positive to the lower right. Only points more than 10 across are cut, so the
                // notches stay on that side and clear of the shaft; each slants by half a unit
                // along per unit across.
                float along = (dx - dy) * 0.7071f, across = (dx + dy) * 0.7071f;
                return across > 10 * s && MathF.Abs(along - across * 0.5f) < 1.5f * s;
            });
        }
        c.Line(cx - 40 * s, cy + 40 * s, cx + 30 * s, cy - 30 * s, 4f * s, Palette.Mist);
    }

    private static void Chevrons(PixelCanvas c, int count)
    {
        float step = 22f;
        // Centres the row about x = 64 and then moves it 10 left: one chevron is placed at 54, two
        // at 43 and 65, three at 32, 54 and 76.
        float start = 64f - (count - 1) * step * 0.5f - 10f;
        for (int i = 0; i < count; i++)
        {
            float x = start + i * step;
            IconShapes.Chevron(c, x, 64, 58, 15, Palette.Cloud);
        }
        c.ClipToPainted = true;
        // Lights the part above y = 56 and darkens the part below 76; the band between keeps its
        // colour.
        c.Shade((x, y) => y < 56 ? Palette.White : y > 76 ? Palette.Mist : Color.Clear);
        c.ClipToPainted = false;
    }

    private static void Bubble(PixelCanvas c)
    {
        // The translucent fill goes first so that the rim, shield and highlights lie on top at
        // full strength.
        c.FillCircle(64, 64, 40, Palette.Cyan.WithAlpha(0.35f));
        c.FillRing(64, 64, 40, 34, Palette.Cyan);
        IconShapes.Shield(c, 64, 66, 36, Palette.Cloud, Palette.CyanDark, Palette.Cyan);
        c.FillArc(64, 64, 30, 25, 195f, 255f, Palette.White);
        c.FillCircle(84, 40, 3, Palette.White);
    }

    private static void WingedBoot(PixelCanvas c)
    {
        // heel wing first, so the boot sits in front of it
        for (int i = 0; i < 3; i++)
            c.FillEllipse(40 - i * 4, 46 + i * 9, 20 - i * 3, 6, -20f + i * 12f, i % 2 == 0 ? Palette.Cloud : Palette.Lavender);
        c.FillPolygon(Palette.BrownLight, 48, 28, 74, 28, 74, 74, 102, 86, 104, 100, 48, 100);
        c.FillRect(46, 24, 30, 10, Palette.Gold);
        c.FillRect(48, 94, 58, 8, Palette.BrownDark);
        c.ClipToPainted = true;
        // The lit strip covers only the shaft of the boot, from the cuff's lower edge at 34 to the
        // sole's upper edge at 94.
        c.FillRect(48, 34, 8, 60, Palette.Lighter(Palette.BrownLight, 0.3f));
        c.ClipToPainted = false;
        c.FillCircle(62, 86, 3, Palette.Gold);
    }

    private static void BrokenHeart(PixelCanvas c)
    {
        IconShapes.ShadedHeart(c, 64, 62, 84);
        // Cuts the crack out of the heart before the arrow is drawn, so the arrow crosses it
        // unbroken.
        c.Erase((x, y) =>
        {
            if (y < 36 || y > 104) return false;
            // The crack runs from x = 60 to 69 and back, turning every 10 units of y: y = 41 gives
            // 64.5, and y = 49, in the second stretch, gives 66.3. The test above keeps y - 36
            // from going negative, which would spoil the remainder.
            float zig = 60f + ((int)((y - 36f) / 10f) % 2 == 0 ? (y - 36f) % 10f : 10f - (y - 36f) % 10f) * 0.9f;
            return MathF.Abs(x - zig) < 2.2f;
        });
        c.Line(22, 104, 104, 24, 6, Palette.BrownLight);
        c.FillPolygon(Palette.SteelLight, 110, 18, 88, 26, 102, 40);
        c.FillPolygon(Palette.Cloud, 22, 104, 16, 92, 28, 98);
        c.FillPolygon(Palette.Cloud, 22, 104, 34, 110, 28, 98);
    }

    private static void HeartPlus(PixelCanvas c)
    {
        // The heart sits left of and above the middle to leave room for the green disc at the
        // lower right.
        IconShapes.ShadedHeart(c, 58, 60, 80);
        c.FillCircle(90, 88, 19, Palette.LeafDark);
        c.FillCircle(89, 87, 17, Palette.Leaf);
        // Both bars of the plus are centred on (89, 87), the middle of the lighter disc.
        c.FillRoundRect(80, 83, 18, 8, 2, Palette.White);
        c.FillRoundRect(85, 78, 8, 18, 2, Palette.White);
    }

    private static void SwordArc(PixelCanvas c)
    {
        c.Shade((x, y) =>
        {
            float d1 = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64));
            float d2 = MathF.Sqrt((x - 54) * (x - 54) + (y - 74) * (y - 74));
            // Leaves a crescent at the upper right: inside the circle about (64, 64) but outside
            // the one about (54, 74). The point (96, 32) is 45.3 and 59.4 away, so it is painted,
            // in the cyan outer band; the middle is only 14.1 from the second centre and stays
            // clear.
            if (d1 > 46 || d2 < 44 || x < 40 && y > 90) return Color.Clear;
            return d1 > 42 ? Palette.Cyan : Palette.Cloud;
        });
        c.Line(34, 94, 84, 44, 11, Palette.SteelLight);
        c.FillPolygon(Palette.SteelLight, 80, 40, 96, 32, 88, 48);
        c.Line(38, 90, 86, 42, 3, Palette.White);
        // The guard lies at right angles to the blade and is drawn after it, covering its lower
        // end.
        c.Line(26, 84, 44, 102, 7, Palette.Gold);
        c.Line(24, 104, 34, 94, 7, Palette.BrownLight);
        c.FillCircle(22, 106, 5, Palette.Gold);
    }

    private static void Hourglass(PixelCanvas c)
    {
        // Corners are x, y pairs; the glass narrows to 8 units, from 60 to 68, at y = 64.
        c.FillPolygon(Palette.Lavender.WithAlpha(0.9f), 38, 28, 90, 28, 68, 64, 90, 100, 38, 100, 60, 64);
        c.FillPolygon(Palette.Gold, 46, 36, 82, 36, 66, 60, 62, 60);
        c.FillPolygon(Palette.Gold, 64, 74, 82, 96, 46, 96);
        c.Line(64, 60, 64, 90, 2.5f, Palette.Gold);
        // The caps overlap the glass by 2 units at each end and hide its straight edges.
        c.FillRoundRect(30, 18, 68, 12, 4, Palette.Brown);
        c.FillRoundRect(30, 98, 68, 12, 4, Palette.Brown);
        c.FillRect(32, 19, 64, 3, Palette.BrownLight);
        c.FillRect(32, 99, 64, 3, Palette.BrownLight);
        c.Line(44, 34, 56, 52, 3, Palette.White.WithAlpha(0.8f));
    }

    private static void HeartRegen(PixelCanvas c)
    {
        // The arrow goes first so that the heart lies in front where they meet.
        IconShapes.CircularArrow(c, 64, 64, 40, 9, -100f, 200f, Palette.LeafLight);
        IconShapes.ShadedHeart(c, 64, 66, 52);
    }

    private static void Dice(PixelCanvas c)
    {
        c.FillRoundRect(26, 26, 76, 76, 16, Palette.Mist);
        c.ClipToPainted = true;
        // The lighter face is set 2 up and left and ends at 98, leaving 4 units of Mist at the
        // right and bottom. Clipping stops it from sticking out at the left and top.
        c.FillRoundRect(24, 24, 74, 74, 16, Palette.Cloud);
        c.ClipToPainted = false;
        c.FillCircle(40, 40, 5, Palette.Shadow);
        c.FillCircle(86, 86, 5, Palette.Shadow);
        c.FillCircle(86, 40, 5, Palette.Shadow);
        c.FillCircle(40, 86, 5, Palette.Shadow);
        IconShapes.QuestionMark(c, 63, 63, 52, Palette.Violet);
    }

    private static void StoneFist(PixelCanvas c)
    {
        Color stone = Palette.Stone, light = Palette.Mist, dark = Palette.Slate;
        c.FillRoundRect(30, 52, 66, 50, 14, dark);
        for (int i = 0; i < 4; i++) c.FillRoundRect(32 + i * 16, 32, 15, 34, 7, dark);
        c.ClipToPainted = true;
        // The lighter palm and fingers are smaller and shifted up and left, so dark edges remain
        // between the fingers and below.
        c.FillRoundRect(28, 50, 64, 48, 14, stone);
        for (int i = 0; i < 4; i++) c.FillRoundRect(31 + i * 16, 30, 13, 31, 6, light);
        c.ClipToPainted = false;
        // The thumb begins at x = 26, left of the palm's edge at 30, so clipping has to be off by
        // now or its tip would be lost.
        c.FillPolygon(stone, 26, 64, 60, 66, 66, 76, 30, 80);
        c.FillRect(27, 66, 30, 3, light);
        c.Line(70, 76, 80, 90, 3, Palette.InkSoft);
        c.Line(80, 90, 76, 98, 3, Palette.InkSoft);
        c.Line(44, 88, 54, 84, 3, Palette.InkSoft);
    }

    private static void Skull(PixelCanvas c)
    {
        for (int k = 0; k < 2; k++)
        {
            // Two arcs on either side, 4 units thick with outer radii 46 and 55; the outer pair is
            // fainter, 0.6 against 0.9.
            float r = 46 + k * 9;
            c.FillArc(64, 64, r, r - 4, -35f, 35f, Palette.Lavender.WithAlpha(0.9f - k * 0.3f));
            c.FillArc(64, 64, r, r - 4, 145f, 215f, Palette.Lavender.WithAlpha(0.9f - k * 0.3f));
        }
        c.FillCircle(64, 58, 27, Palette.Cloud);
        c.FillRoundRect(48, 70, 32, 24, 6, Palette.Cloud);
        c.ClipToPainted = true;
        c.FillRect(70, 30, 30, 70, Palette.Mist);
        c.ClipToPainted = false;
        c.FillEllipse(53, 60, 8, 9, Palette.Ink);
        c.FillEllipse(75, 60, 8, 9, Palette.Ink);
        // The pupils sit 2 units inward and down from the eye centres.
        c.FillCircle(55, 62, 2.5f, Palette.Red);
        c.FillCircle(73, 62, 2.5f, Palette.Red);
        c.FillPolygon(Palette.Ink, 64, 70, 59, 78, 69, 78);
        // Tooth gaps at x = 55, 62.5 and 70 run down to the jaw's lower edge at 94.
        for (int i = 0; i < 3; i++) c.FillRect(55 + i * 7.5f, 84, 2.5f, 10, Palette.Shadow);
    }

    private static void Clover(PixelCanvas c)
    {
        // The stem goes first so that the leaves cover its upper end.
        c.Line(64, 64, 80, 108, 7, Palette.LeafDark);
        for (int i = 0; i < 4; i++)
        {
            // Leaves point along the diagonals: 45, 135, 225 and 315 degrees.
            float a = (45f + i * 90f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            Vector2 centre = new Vector2(64, 60) + dir * 20f;
            // Two lobes, 9 to each side and 24 out from the middle, together with the triangle
            // that narrows towards the middle, make a heart-shaped leaf.
            Vector2 l1 = centre + side * 9f + dir * 4f, l2 = centre - side * 9f + dir * 4f;
            c.FillCircle(l1.X, l1.Y, 13, Palette.Leaf);
            c.FillCircle(l2.X, l2.Y, 13, Palette.Leaf);
            Vector2 tip = new Vector2(64, 60) + dir * 2f;
            c.FillPolygon([tip, l1 + side * 10f, l2 - side * 10f], Palette.Leaf);
        }
        c.ClipToPainted = true;
        c.Shade((x, y) => x + y < 112 ? Palette.LeafLight : x + y > 140 ? Palette.LeafDark : Color.Clear);
        c.ClipToPainted = false;
        c.FillCircle(64, 60, 4, Palette.LeafDark);
    }

    private static void Flame(PixelCanvas c)
    {
        void Tongue(float cx, float cy, float len, float h, Color col)
        {
            c.FillCircle(cx, cy, h, col);
            // The tail has two points with a notch between: for the red tongue the tips are at x =
            // 16 and 26.5 and the notch at 47.5.
            c.FillPolygon(col, cx, cy - h, cx - len, cy - h * 0.15f, cx - len * 0.55f, cy, cx - len * 0.85f, cy + h * 0.5f, cx, cy + h);
        }
        // Paint from largest to smallest, since each tongue covers the middle of the one before.
        Tongue(86, 64, 70, 24, Palette.Red);
        Tongue(88, 64, 54, 17, Palette.Orange);
        Tongue(90, 64, 36, 10, Palette.GoldLight);
        c.Line(18, 40, 44, 40, 4, Palette.Cloud);
        c.Line(14, 88, 38, 88, 4, Palette.Cloud);
        IconShapes.Bolt(c, 88, 64, 30, Palette.White);
    }

    private static void ChocolateBar(PixelCanvas c)
    {
        c.FillRoundRect(34, 18, 60, 92, 6, Palette.ChocolateDark);
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 2; k++)
            {
                // Squares start at x = 38 and 66 and y = 22, 44 and 66; the wrapper, drawn later,
                // partly hides the bottom row.
                float x = 38 + k * 28, y = 22 + r * 22;
                c.FillRoundRect(x, y, 24, 18, 3, Palette.Chocolate);
                c.FillRect(x + 2, y + 2, 20, 4, Palette.ChocolateLight);
            }
        c.FillPolygon(Palette.Red, 32, 82, 96, 70, 96, 112, 32, 112);
        // The gold band keeps the wrapper's slanted top edge and is 6 units tall throughout.
        c.FillPolygon(Palette.Gold, 32, 82, 96, 70, 96, 76, 32, 88);
        c.FillRect(36, 94, 6, 14, Palette.RedLight);
    }
}
