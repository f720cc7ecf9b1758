/*
 * Paints one runner by overriding the colours and draw steps of RunnerDesign. Every shape is
 * placed relative to a joint of the pose, so the costume follows the body from frame to frame
 * without keeping any state. Since the runner faces right and row 0 is the top, a smaller x lies
 * behind the body and a smaller y lies higher. Within each method later shapes cover earlier ones,
 * so the order of the calls is part of the picture.
 */
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>Sable: a masked runner in a flowing purple cape with small pale wings.</summary>
public sealed class SableDesign : RunnerDesign
{
    public override string Name => "Sable";
    public override Color Theme => Palette.Violet;
    public override Color Torso => Palette.Shadow;
    public override Color Leg => Palette.Shadow;
    public override Color Boot => Palette.VioletDark;
    public override Color Arm => Palette.Shadow;
    public override Color Hand => Palette.Lavender;

    public override void DrawBehind(PixelCanvas c, RunnerPose p)
    {
        float sx = p.Shoulder.X, sy = p.Shoulder.Y, hy = p.Hip.Y;
        float w = MathF.Sin(p.Flutter) * 2f;
        float drop = p.Airborne ? -3f : 0f;
        // Only the two hem points take the sway and the lift; the points near the shoulder stay
        // put, so the cape hangs from the body. With Flutter at π/2 in the air, w is 2 and drop is
        // -3, which moves the rear corner from (sx - 13, hy + 3) to (sx - 11, hy).
        c.FillPolygon(Palette.Violet, sx - 3f, sy - 3f, sx + 1f, sy - 2.5f, sx - 1f, hy + 2f,
            sx - 7f + w, hy + 7f + drop, sx - 13f + w, hy + 3f + drop, sx - 9f, sy + 3f);
        c.FillPolygon(Palette.VioletDark, sx - 2f, sy, sx - 1.5f, hy + 1f, sx - 7f + w, hy + 6f + drop, sx - 6f, sy + 4f);
        c.FillPolygon(Palette.VioletLight, sx - 4f, sy - 2f, sx - 8.5f, sy + 3f, sx - 12f + w, hy + 2.5f + drop, sx - 7f, sy + 2f);

        // small feathered wings rising from the upper back
        float flap = MathF.Sin(p.Flutter * 2f) * 1.5f;
        float bx = sx - 4f, by = sy;
        // The feathers take 1, 0.6 and 0.3 of the flap, so the top one swings furthest.
        c.FillEllipse(bx - 4f, by - 5f + flap, 4.5f, 2f, Palette.Lavender);
        c.FillEllipse(bx - 5f, by - 2.5f + flap * 0.6f, 4.5f, 1.8f, Palette.Mist);
        c.FillEllipse(bx - 4f, by - 0.5f + flap * 0.3f, 3.5f, 1.6f, Palette.Lavender);
        c.FillRect(bx - 1f, by - 6f + flap, 2f, 1f, Palette.White);
    }

    public override void DrawTorso(PixelCanvas c, RunnerPose p)
    {
        // The base torso comes first, or it would paint over the belt and clasp.
        base.DrawTorso(c, p);
        c.FillRect(p.Hip.X - 4f, p.Hip.Y - 2f, 9f, 1.5f, Palette.Gold);
        c.FillCircle(p.Shoulder.X, p.Shoulder.Y - 1f, 1.3f, Palette.Gold);
    }

    public override void DrawHead(PixelCanvas c, RunnerPose p)
    {
        float hx = p.Head.X, hy = p.Head.Y;
        // silver hair swept back in spikes
        c.FillPolygon(Palette.Mist, hx - 2f, hy - 6f, hx - 10f, hy - 5f, hx - 5f, hy - 2f, hx - 10f, hy, hx - 4f, hy + 3f);
        c.FillShadedEllipse(hx + 0.5f, hy + 0.5f, 6f, 6f, Palette.Skin, Palette.Cream, Palette.SkinShade);
        c.FillPolygon(Palette.Cloud, hx - 5.5f, hy - 3f, hx - 2f, hy - 6.5f, hx + 4f, hy - 6.5f, hx + 6.5f, hy - 3.5f, hx + 2f, hy - 4f, hx - 2f, hy - 1f, hx - 5f, hy + 2f);
        c.FillRect(hx - 1f, hy - 6f, 3f, 1f, Palette.White);
        // mask across the eyes
        c.FillRect(hx - 1f, hy - 1.5f, 8f, 3f, Palette.Violet);
        c.FillRect(hx - 2f, hy - 1.5f, 1f, 2f, Palette.VioletDark);
        if (p.Dead) Eye(c, hx + 3.5f, hy, true);
        else c.FillRect(hx + 3f, hy - 1f, 2f, 1f, Palette.White);
    }
}
