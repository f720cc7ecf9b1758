/*
 * Gives the runner Mira's colours and draws the parts that set her apart: hair strands, skirt,
 * face and hat. The overrides place everything relative to the pose's Head and Hip points, so the
 * details move with the body. Flutter, used as an angle in radians, drives the sway of hair, hem
 * and hat tip, and Dead changes the face. The figure looks to the right, with hair at negative and
 * the eye at positive x offsets.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>Mira: a green-haired witch girl under a tall pointed hat, in a teal dress.</summary>
public sealed class MiraDesign : RunnerDesign
{
    private static readonly Color Hair = Palette.Leaf;
    private static readonly Color Hat = Palette.TealDark;

    public override string Name => "Mira";
    public override Color Theme => Palette.Teal;
    public override Color Torso => Palette.Teal;
    public override Color Leg => Palette.Shadow;
    public override Color Boot => Palette.BrownDark;
    public override Color Arm => Palette.Teal;

    public override void DrawBehind(PixelCanvas c, RunnerPose p)
    {
        float hx = p.Head.X, hy = p.Head.Y;
        c.FillEllipse(hx - 4f, hy + 2f, 4.5f, 5.5f, Hair);
        // Strands start 2 units apart, and adding i to the flutter phase keeps them from waving in
        // step.
        for (int i = 0; i < 3; i++)
        {
            var start = new Vector2(hx - 5f, hy + i * 2f);
            Ribbon(c, start, 6f + i, -2f - i, p.Flutter + i, 2.2f, Hair, Palette.LeafDark);
        }
    }

    public override void DrawTorso(PixelCanvas c, RunnerPose p)
    {
        // The base torso goes first so that the skirt and belt lie over it.
        base.DrawTorso(c, p);
        float x = p.Hip.X, y = p.Hip.Y;
        // Stays within 0.8 either way and is added to the hem corners only, so the waist remains
        // fixed to the hip while the skirt swings.
        float sway = MathF.Sin(p.Flutter) * 0.8f;
        c.FillPolygon(Palette.TealDark, x - 4f, y - 4f, x + 5f, y - 4f, x + 7.5f + sway, y + 3.5f, x - 6.5f + sway, y + 3.5f);
        // Narrower than the dark skirt by 4 units at the hem's right and 1 at its left, which
        // leaves the shaded side showing.
        c.FillPolygon(Palette.Teal, x - 3.5f, y - 4f, x + 3f, y - 4f, x + 3.5f + sway, y + 2.5f, x - 5.5f + sway, y + 2.5f);
        c.FillRect(x - 4f, y - 5f, 9f, 1f, Palette.Gold);
    }

    public override void DrawHead(PixelCanvas c, RunnerPose p)
    {
        float hx = p.Head.X, hy = p.Head.Y;
        c.FillShadedEllipse(hx + 0.5f, hy + 0.5f, 6f, 6f, Palette.Skin, Palette.Cream, Palette.SkinShade);
        // hair over the back of the head and a fringe
        c.FillEllipse(hx - 2.5f, hy - 0.5f, 4.5f, 5.5f, Hair);
        c.FillPolygon(Hair, hx - 4f, hy - 5.5f, hx + 6.5f, hy - 5f, hx + 6f, hy - 2.5f, hx + 3f, hy - 3.2f, hx + 1f, hy - 1.5f, hx - 2f, hy - 3f);
        c.FillRect(hx - 3f, hy - 4f, 2f, 1f, Palette.LeafLight);
        Eye(c, hx + 3.5f, hy + 0.5f, p.Dead);
        // The mouth is left out when the runner is dead.
        if (!p.Dead) c.FillRect(hx + 4f, hy + 3f, 1f, 1f, Palette.RedLight);

        // tall hat with a bent tip
        float tip = MathF.Sin(p.Flutter) * 0.8f;
        // Only the bent tip, the fourth point, takes the sway. The cone is painted over the hair,
        // and the brim after it hides its base at hy - 5.
        c.FillPolygon(Hat, hx - 4.5f, hy - 5f, hx + 5f, hy - 5f, hx + 0.5f, hy - 13f, hx - 5f + tip, hy - 17.5f, hx - 2.5f, hy - 12f);
        c.FillPolygon(Palette.Teal, hx - 3.5f, hy - 5.5f, hx - 1f, hy - 5.5f, hx - 1.5f, hy - 11f);
        c.FillEllipse(hx + 0.5f, hy - 5f, 9f, 1.8f, Hat);
        c.FillRect(hx - 8f, hy - 6f, 6f, 1f, Palette.Teal);
        c.FillRect(hx - 3.5f, hy - 8f, 7.5f, 1.8f, Palette.LeafLight);
        c.FillRect(hx + 0.5f, hy - 8f, 1.5f, 1.8f, Palette.Gold);
    }
}
