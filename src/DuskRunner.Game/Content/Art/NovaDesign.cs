/*
 * Gives the runner Nova's suit colours and draws the backpack, belt, badge and helmet over or
 * behind the base figure. Everything is placed relative to the pose's Shoulder, Hip and Head
 * points, so it follows the animation. The helmet covers the whole head, so only the visor shows
 * whether the runner is dead.
 */
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>Nova: a blue space cadet in a round white helmet with a glowing cyan visor.</summary>
public sealed class NovaDesign : RunnerDesign
{
    public override string Name => "Nova";
    public override Color Theme => Palette.Blue;
    public override Color Torso => Palette.Blue;
    public override Color TorsoLight => Palette.BlueLight;
    public override Color TorsoDark => Palette.BlueDark;
    public override Color Leg => Palette.BlueDark;
    public override Color Boot => Palette.Cloud;
    public override Color Hand => Palette.Cloud;

    public override void DrawBehind(PixelCanvas c, RunnerPose p)
    {
        // The pack reaches from 9 to 4 units behind the shoulder.
        float x = p.Shoulder.X - 9f, y = p.Shoulder.Y - 2f;
        c.FillRoundRect(x, y, 5f, 9f, 1.5f, Palette.Steel);
        c.FillRect(x, y + 1f, 1f, 7f, Palette.SteelLight);
        c.FillRect(x + 4f, y + 1f, 1f, 7f, Palette.SteelDark);
        c.FillRect(x + 1f, y + 6f, 2f, 2f, Palette.Cyan);
    }

    public override void DrawTorso(PixelCanvas c, RunnerPose p)
    {
        base.DrawTorso(c, p);
        c.FillRect(p.Hip.X - 4f, p.Hip.Y - 2f, 9f, 1.5f, Palette.Gold);
        // Takes x from the hip and y from the shoulder, so the badge follows both points when the
        // torso leans.
        c.FillRect(p.Hip.X + 1f, p.Shoulder.Y + 1f, 2f, 2f, Palette.Cloud);
    }

    public override void DrawHead(PixelCanvas c, RunnerPose p)
    {
        float hx = p.Head.X, hy = p.Head.Y;
        c.FillShadedEllipse(hx, hy, 7.2f, 7f, Palette.Cloud, Palette.White, Palette.Mist);
        c.FillRect(hx - 5f, hy + 5.5f, 10f, 1.5f, Palette.Steel);
        // visor with its inner glow
        c.FillEllipse(hx + 2.8f, hy + 0.3f, 4.6f, 3.6f, Palette.CyanDark);
        // Set to the right inside the dark ellipse, leaving a rim of 1.4 at the back and 0.6 at
        // the front.
        c.FillEllipse(hx + 3.2f, hy + 0.6f, 3.6f, 2.6f, Palette.Cyan);
        if (p.Dead)
        {
            Eye(c, hx + 3f, hy + 0.5f, true);
        }
        else
        {
            c.FillRect(hx + 1f, hy - 2f, 2f, 1f, Palette.White);
            c.FillRect(hx + 1f, hy - 1f, 1f, 1f, Palette.White);
            // Half transparent and just past the visor's edge at hx + 7.4, so it reads as light
            // spilling forward.
            c.FillRect(hx + 7.5f, hy - 1f, 1f, 3f, Palette.Cyan.WithAlpha(0.55f));
        }
    }
}
