/*
 * Draws one runner by overriding RunnerDesign: the colour properties tint the shared body, and the
 * draw methods add tail, belly, head and scarf. Every part is an offset from the pose's hip or
 * head point, so it follows the pose, and no state is kept between calls. Later paint covers
 * earlier paint, so the order of calls inside a method matters.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>Pip: an orange fox kid with a red scarf and a white-tipped tail.</summary>
public sealed class PipDesign : RunnerDesign
{
    private static readonly Color Fur = Palette.Orange;
    private static readonly Color Scarf = Palette.Red;

    public override string Name => "Pip";
    public override Color Theme => Palette.Orange;
    public override Color Torso => Fur;
    public override Color Leg => Palette.BrownDark;
    public override Color Boot => Palette.Ink;
    public override Color Arm => Fur;
    public override Color Hand => Palette.BrownDark;

    public override void DrawBehind(PixelCanvas c, RunnerPose p)
    {
        // bushy tail sweeping up and back
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            float x = p.Hip.X - 3f - t * 9f;
            // The sway is multiplied by t, so the tail's root stays at the hip while its tip
            // swings most.
            float y = p.Hip.Y - 1f - t * 5f + MathF.Sin(p.Flutter + t * 2.5f) * 1.4f * t;
            // Swells from 1.8 at the root to 4 near t = 0.625, then narrows to about 3.1.
            float r = 1.8f + MathF.Sin(t * MathF.PI * 0.8f) * 2.2f;
            // Circle 6 gives exactly 0.75 and stays light orange, so only 7 and 8 are cream.
            c.FillCircle(x, y, r, t > 0.75f ? Palette.Cream : i % 3 == 0 ? Palette.OrangeLight : Fur);
        }
        Ribbon(c, new Vector2(p.Head.X - 3f, p.Head.Y + 6.5f), 10f, 1f, p.Flutter + 1f, 2.6f, Scarf, Palette.RedDark);
    }

    public override void DrawTorso(PixelCanvas c, RunnerPose p)
    {
        base.DrawTorso(c, p);
        // Must follow the base torso, which would otherwise paint over the belly.
        c.FillEllipse(p.Hip.X + 2f, p.Hip.Y - 3.5f, 2.6f, 3.8f, Palette.Cream);
    }

    public override void DrawHead(PixelCanvas c, RunnerPose p)
    {
        float hx = p.Head.X, hy = p.Head.Y;
        // Ears come before the skull, whose ellipse then hides their bases.
        c.FillPolygon(Palette.OrangeDark, hx - 5.5f, hy - 2f, hx - 4.5f, hy - 11f, hx - 0.5f, hy - 5f);
        c.FillPolygon(Fur, hx - 0.5f, hy - 5f, hx + 3f, hy - 12f, hx + 5.5f, hy - 3f);
        c.FillPolygon(Palette.BrownDark, hx + 1.5f, hy - 5f, hx + 3f, hy - 9.5f, hx + 4f, hy - 4.5f);
        c.FillShadedEllipse(hx, hy, 6.5f, 6f, Fur, Palette.OrangeLight, Palette.OrangeDark);
        // white cheeks and a pointed muzzle
        c.FillEllipse(hx + 3.5f, hy + 2.5f, 4.5f, 2.6f, Palette.Cream);
        c.FillEllipse(hx + 6.5f, hy + 1.5f, 2.5f, 1.8f, Palette.Cream);
        c.FillRect(hx + 8f, hy + 0.5f, 1.5f, 1.5f, Palette.Ink);
        Eye(c, hx + 3f, hy - 1f, p.Dead);
    }

    public override void DrawFront(PixelCanvas c, RunnerPose p)
    {
        float hx = p.Head.X, hy = p.Head.Y;
        c.FillRoundRect(hx - 4.5f, hy + 5f, 9f, 3f, 1f, Scarf);
        c.FillRect(hx - 4f, hy + 7f, 8f, 1f, Palette.RedDark);
        c.FillRect(hx - 3f, hy + 5f, 3f, 1f, Palette.RedLight);
    }
}
