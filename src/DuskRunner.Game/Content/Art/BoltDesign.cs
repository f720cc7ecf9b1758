/*
 * Supplies the colours, limb thicknesses and drawing steps that CharacterPainter needs to turn the
 * shared body into a boxy robot. Paint calls DrawTorso after both legs and DrawHead straight after
 * that, so the torso covers the hips and the front arm later crosses over both. Coordinates hang
 * off the joints in the pose, which makes the parts follow each frame's bob and lean.
 */
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>Bolt: a small yellow robot with a boxy head, a screen face and an antenna.</summary>
public sealed class BoltDesign : RunnerDesign
{
    public override string Name => "Bolt";
    public override Color Theme => Palette.Gold;
    public override Color Torso => Palette.Gold;
    public override Color TorsoLight => Palette.GoldLight;
    public override Color TorsoDark => Palette.GoldDark;
    public override Color Leg => Palette.Steel;
    public override Color Boot => Palette.SteelDark;
    public override Color Arm => Palette.Steel;
    public override Color Hand => Palette.GoldDark;
    public override float LegThickness => 2.4f;
    public override float ArmThickness => 2f;

    /// <summary>
    /// The box stretches from 2 texels above the shoulder to 1 below the hip, 11 high for the usual
    /// 8 between the joints. Plates take their colours straight from Palette, so changing Torso
    /// alone does not recolour them.
    /// </summary>
    public override void DrawTorso(PixelCanvas c, RunnerPose p)
    {
        float x = p.Hip.X - 4.5f, y = p.Shoulder.Y - 2f, w = 10f, h = p.Hip.Y - p.Shoulder.Y + 3f;
        c.FillRect(x, y, w, h, Palette.Gold);
        c.FillRect(x, y, w, 1f, Palette.GoldLight);
        c.FillRect(x, y, 1f, h, Palette.GoldLight);
        c.FillRect(x + w - 1f, y + 1f, 1f, h - 1f, Palette.GoldDark);
        c.FillRect(x + 1f, y + h - 1f, w - 1f, 1f, Palette.GoldDark);
        c.FillRect(x + 3f, y + 2.5f, 5f, 4f, Palette.SteelDark);
        c.FillRect(x + 4f, y + 3.5f, 1f, 1f, Palette.Red);
        c.FillRect(x + 6f, y + 3.5f, 1f, 1f, Palette.Cyan);
    }

    public override void DrawHead(PixelCanvas c, RunnerPose p)
    {
        float hx = p.Head.X, hy = p.Head.Y;
        // Makes the eyes 2 or 3 texels tall. Flutter grows by about 1.05 per running frame, so the
        // height alternates from frame to frame.
        float blink = p.Flutter % 2f < 1f ? 0f : 1f;
        // The antenna is drawn before the head plate, which then covers its foot. Its ball reaches
        // almost 14 texels above the head centre, so a taller one soon runs out of frame.
        c.Line(hx - 1f, hy - 6f, hx - 2.5f, hy - 11f, 1.2f, Palette.SteelDark);
        c.FillCircle(hx - 2.5f, hy - 12f, 1.9f, Palette.Red);
        c.FillRect(hx - 3.5f, hy - 13f, 1f, 1f, Palette.RedLight);
        c.FillRect(hx - 2.5f, hy - 5.5f, 3f, 1f, Palette.Steel);

        // The head spans 6.5 texels to either side of its centre, while the screen is set to the
        // right, the way the runner faces.
        float x = hx - 6.5f, y = hy - 5f, w = 13f, h = 11f;
        c.FillRoundRect(x, y, w, h, 2.5f, Palette.Gold);
        c.FillRect(x + 1f, y, w - 2f, 1f, Palette.GoldLight);
        c.FillRect(x, y + 1f, 1f, h - 3f, Palette.GoldLight);
        c.FillRect(x + 1f, y + h - 1f, w - 2f, 1f, Palette.GoldDark);
        c.FillRect(x + w - 1f, y + 2f, 1f, h - 3f, Palette.GoldDark);
        c.FillCircle(x + 1.5f, hy + 0.5f, 1.6f, Palette.Steel);
        // screen face
        c.FillRoundRect(hx - 1.5f, hy - 3f, 7.5f, 6.5f, 1f, Palette.Night);
        if (p.Dead)
        {
            Eye(c, hx + 2.5f, hy, true);
        }
        else
        {
            c.FillRect(hx, hy - 1.5f, 1.5f, 2f + blink, Palette.Cyan);
            c.FillRect(hx + 3f, hy - 1.5f, 1.5f, 2f + blink, Palette.Cyan);
            c.FillRect(hx + 0.5f, hy + 1.5f, 3.5f, 1f, Palette.CyanDark);
        }
    }
}
