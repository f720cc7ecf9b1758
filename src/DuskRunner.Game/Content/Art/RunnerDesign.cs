using System.Numerics;
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Content.Art;

/// <summary>
/// The look of one runner: colours of the shared body and the parts that make its silhouette.
/// <see cref="CharacterPainter"/> poses the body; a design adds what lies behind, the head and what is held in front.
/// </summary>
public abstract class RunnerDesign
{
    public abstract string Name { get; }
    /// <summary>Main colour, used for the portrait background.</summary>
    public abstract Color Theme { get; }

    public abstract Color Torso { get; }
    public virtual Color TorsoLight => Palette.Lighter(Torso, 0.3f);
    public virtual Color TorsoDark => Palette.Darker(Torso, 0.3f);
    public abstract Color Leg { get; }
    public virtual Color Boot => Palette.Darker(Leg, 0.35f);
    public virtual Color Arm => Torso;
    public virtual Color Hand => Palette.Skin;
    public virtual float LegThickness => 3.2f;
    public virtual float ArmThickness => 2.6f;

    /// <summary>Parts behind the whole body: tails, capes, wings, packs.</summary>
    public virtual void DrawBehind(PixelCanvas c, RunnerPose p) { }

    public virtual void DrawTorso(PixelCanvas c, RunnerPose p)
    {
        float x = p.Hip.X - 4f, y = p.Shoulder.Y - 2f, w = 9f, h = p.Hip.Y - p.Shoulder.Y + 3f;
        c.FillRoundRect(x, y, w, h, 2f, Torso);
        c.FillRect(x + 1f, y + 1f, 2f, h - 3f, TorsoLight);
        c.FillRect(x + w - 2f, y + 1f, 2f, h - 2f, TorsoDark);
    }

    public abstract void DrawHead(PixelCanvas c, RunnerPose p);

    /// <summary>Parts over the front arm: scarves, held weapons.</summary>
    public virtual void DrawFront(PixelCanvas c, RunnerPose p) { }

    /// <summary>A small eye: a dark upright dash with a light glint, or a cross when the runner is down.</summary>
    protected static void Eye(PixelCanvas c, float x, float y, bool dead, Color? iris = null)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        if (dead)
        {
            c.FillRect(ix - 1, iy - 1, 1, 1, Palette.Ink);
            c.FillRect(ix + 1, iy - 1, 1, 1, Palette.Ink);
            c.FillRect(ix, iy, 1, 1, Palette.Ink);
            c.FillRect(ix - 1, iy + 1, 1, 1, Palette.Ink);
            c.FillRect(ix + 1, iy + 1, 1, 1, Palette.Ink);
            return;
        }
        c.FillRect(ix, iy - 1, 1, 3, iris ?? Palette.Ink);
        c.FillRect(ix, iy - 1, 1, 1, Palette.White);
    }

    /// <summary>A point along a waving strip that trails behind the runner.</summary>
    protected static Vector2 Trail(Vector2 start, float length, float t, float lift, float flutter, float wave = 1.2f) =>
        new(start.X - length * t, start.Y - lift * t + MathF.Sin(flutter + t * 4f) * wave * t);

    /// <summary>A waving ribbon drawn as a chain of strokes that thin towards the end.</summary>
    protected static void Ribbon(PixelCanvas c, Vector2 start, float length, float lift, float flutter, float width, Color color, Color dark)
    {
        Vector2 prev = start;
        for (int i = 1; i <= 6; i++)
        {
            float t = i / 6f;
            Vector2 p = Trail(start, length, t, lift, flutter);
            c.Line(prev, p, MathF.Max(1.2f, width * (1f - t * 0.45f)), i % 2 == 0 ? dark : color);
            prev = p;
        }
    }
}
