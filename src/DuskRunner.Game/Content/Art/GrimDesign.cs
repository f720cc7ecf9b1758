/*
 * Dresses a runner as a hooded knight by overriding the colours and drawing steps of RunnerDesign.
 * Each step places its shapes relative to the joints in the given RunnerPose, so the costume
 * follows the pose, and Flutter drives the sway of cloak and hood. The class holds no changing
 * state; within a step, later shapes cover earlier ones.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>Grim: a dark hooded knight in steel with glowing eyes, holding a short sword forward.</summary>
public sealed class GrimDesign : RunnerDesign
{
    private static readonly Color Cloak = Color.FromHex(0x3d4258);
    private static readonly Color CloakLight = Color.FromHex(0x5a6180);

    public override string Name => "Grim";
    public override Color Theme => Palette.Slate;
    public override Color Torso => Palette.Steel;
    public override Color TorsoLight => Palette.SteelLight;
    public override Color TorsoDark => Palette.SteelDark;
    public override Color Leg => Palette.SteelDark;
    public override Color Boot => Palette.InkSoft;
    public override Color Arm => Cloak;
    public override Color Hand => Palette.Steel;

    public override void DrawBehind(PixelCanvas c, RunnerPose p)
    {
        float sx = p.Shoulder.X, sy = p.Shoulder.Y;
        // The sway, at most 1.5 pixels each way, is added to the hem points alone, so the cloak
        // stays fixed at the shoulder.
        float w = MathF.Sin(p.Flutter) * 1.5f;
        c.FillPolygon(Cloak, sx - 3f, sy - 3f, sx + 1f, sy - 2f, sx - 2f, p.Hip.Y + 4f,
            sx - 5f + w, p.Hip.Y + 2f, sx - 7f + w, p.Hip.Y + 5f, sx - 9f + w, p.Hip.Y + 1f, sx - 7f, sy + 2f);
        c.FillPolygon(Palette.InkSoft, sx - 6f, sy + 3f, sx - 4f, sy + 2f, sx - 6f + w, p.Hip.Y + 2f, sx - 8f + w, p.Hip.Y + 1f);
    }

    public override void DrawTorso(PixelCanvas c, RunnerPose p)
    {
        // The base torso comes first, because the belt and buckle lie on top of it.
        base.DrawTorso(c, p);
        c.FillRect(p.Hip.X - 4f, p.Hip.Y - 2f, 9f, 1.5f, Palette.BrownDark);
        c.FillRect(p.Hip.X + 1f, p.Hip.Y - 2f, 1.5f, 1.5f, Palette.Gold);
    }

    public override void DrawHead(PixelCanvas c, RunnerPose p)
    {
        float hx = p.Head.X, hy = p.Head.Y;
        // The added 1 shifts the phase, so the hood's tip does not move in step with the cloak.
        float w = MathF.Sin(p.Flutter + 1f) * 1f;
        c.FillPolygon(Cloak, hx - 3f, hy - 6f, hx - 11f, hy - 5f + w, hx - 4f, hy + 2f);
        c.FillShadedEllipse(hx, hy, 6.8f, 6.8f, Cloak, CloakLight, Palette.InkSoft);
        // The dark face opening sits 3 pixels forward and, at 3 + 3.8 = 6.8, just reaches the
        // hood's front edge.
        c.FillEllipse(hx + 3f, hy + 1.2f, 3.8f, 4.2f, Palette.Ink);
        // A dead runner gets the eye from Eye instead, and returning here leaves out the glow.
        if (p.Dead)
        {
            Eye(c, hx + 3f, hy + 1f, true);
            return;
        }
        c.FillRect(hx + 1.5f, hy, 1f, 1f, Palette.GoldLight);
        c.FillRect(hx + 4.5f, hy, 1f, 1f, Palette.GoldLight);
        c.FillRect(hx + 1.5f, hy + 1f, 1f, 1f, Palette.Gold.WithAlpha(0.5f));
        c.FillRect(hx + 4.5f, hy + 1f, 1f, 1f, Palette.Gold.WithAlpha(0.5f));
    }

    public override void DrawFront(PixelCanvas c, RunnerPose p)
    {
        // a short sword held forward and up from the front hand
        Vector2 h = p.FrontHand;
        // With unit length, the multiples of dir below are pixels: grip from -2 to 0, guard at 1,
        // tip at 9. Negative y points up, about 42° here.
        var dir = Vector2.Normalize(new Vector2(1f, -0.9f));
        Vector2 tip = h + dir * 9f;
        c.Line(h - dir * 2f, h, 1.6f, Palette.BrownDark);
        c.Line(h + dir * 1f, tip, 2f, Palette.SteelLight);
        c.Line(h + dir * 1.5f + new Vector2(0.7f, 0.7f), tip + new Vector2(0.4f, 0.5f), 1f, Palette.Steel);
        var across = new Vector2(dir.Y, -dir.X);
        c.Line(h + dir + across * 2.2f, h + dir - across * 2.2f, 1.4f, Palette.Gold);
    }
}
