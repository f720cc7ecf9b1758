/*
 * Turns a character id into its set of sprites. Build picks the design and sets up deferred
 * sprites; when one is needed, a pose method places hips, shoulder, head, hands and feet, Paint
 * draws the design over them, and Frame, Dead or Portrait makes the finished picture. Joint works
 * out knees and elbows, so poses give only the ends of the limbs. Coordinates are texels with y
 * growing downward, and the runner faces right.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>Poses the shared runner body and paints a <see cref="RunnerDesign"/> on it, frame by frame.</summary>
public static class CharacterPainter
{
    /// <summary>Character frame size in texels (5 × 6 world units; the body itself is about 3 × 4.5).</summary>
    public const int FrameWidth = 40, FrameHeight = 48;
    /// <summary>
    /// RunPose divides one full turn by this, so the poses stay evenly spaced if it changes.
    /// </summary>
    public const int RunFrames = 6;
    /// <summary>Size of the picture of the runner lying down.</summary>
    public const int DeadWidth = 48, DeadHeight = 32;
    public const int PortraitSize = 128;
    private const float Ground = 45f; // ankle height when a foot is planted
    /// <summary>
    /// A leg reaches 10 texels and an arm 7.2; Joint copes with targets farther away.
    /// </summary>
    private const float Thigh = 5f, Shin = 5f, UpperArm = 3.6f, Forearm = 3.6f;

    public static RunnerDesign Design(int id) => id switch
    {
        0 => new PipDesign(),
        1 => new NovaDesign(),
        2 => new BoltDesign(),
        3 => new MiraDesign(),
        4 => new GrimDesign(),
        5 => new SableDesign(),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "characters are numbered 0 to 5"),
    };

    /// <summary>
    /// Paints nothing itself. The pictures share one design object, which the paint callbacks keep
    /// alive.
    /// </summary>
    public static CharacterArt Build(int id)
    {
        RunnerDesign d = Design(id);
        string key = "char" + id + "_" + d.Name.ToLowerInvariant();
        var run = new Sprite[RunFrames];
        for (int i = 0; i < RunFrames; i++)
        {
            // The callback runs after the loop has moved on, so it needs its own copy; capturing i
            // would give each frame the final value, 6.
            int frame = i;
            run[i] = LaterFrame(key + "_run" + i, () => Frame(d, RunPose(frame), key + "_run" + frame));
        }
        Sprite[] jump = [LaterFrame(key + "_jump0", () => Frame(d, JumpPose(0), key + "_jump0")), LaterFrame(key + "_jump1", () => Frame(d, JumpPose(1), key + "_jump1"))];
        Sprite[] fall = [LaterFrame(key + "_fall0", () => Frame(d, FallPose(0), key + "_fall0")), LaterFrame(key + "_fall1", () => Frame(d, FallPose(1), key + "_fall1"))];
        var dead = DeferredSprite.Of(key + "_dead", DeadWidth, DeadHeight, GameArt.TexelsPerUnit, new Vector2(0.5f, 0f), () => Dead(d, key + "_dead"));
        var portrait = DeferredSprite.Of(key + "_portrait", PortraitSize, PortraitSize, 1f, new Vector2(0.5f, 0.5f), () => Portrait(d, key + "_portrait"));
        return new CharacterArt(id, d.Name, run, jump, fall, dead, portrait);
    }

    /// <summary>
    /// Size, scale and pivot have to match what Frame produces, because they are announced before
    /// painting.
    /// </summary>
    private static Sprite LaterFrame(string name, Func<Sprite> paint) =>
        DeferredSprite.Of(name, FrameWidth, FrameHeight, GameArt.TexelsPerUnit, new Vector2(0.5f, 0f), paint);

    public static RunnerPose RunPose(int frame)
    {
        // Each frame advances the stride by 60 degrees.
        float a = MathF.Tau * frame / RunFrames;
        // Rounded to whole texels: the body is at 0 in frames 0 and 3 and one texel higher in the
        // other four.
        float bob = -MathF.Round(MathF.Abs(MathF.Sin(a)));
        Skeleton(bob, 1f, out Vector2 hip, out Vector2 shoulder, out Vector2 head);
        // For the first half turn the foot stays on the ground and slides from front to back; in
        // the second it swings forward, up to 4 texels high. In frame 1 the front foot is 3 ahead
        // of the hip and planted, the back foot 3 behind and about 3.5 up.
        Vector2 Foot(float t) => new(hip.X + MathF.Cos(t) * 6f, Ground - MathF.Max(0f, -MathF.Sin(t)) * 4f);
        // The minus sign swings each hand against the foot of the same phase, and the hand rises
        // by 2 at both ends of the swing.
        Vector2 Hand(float t) => new(shoulder.X - MathF.Cos(t) * 5f, shoulder.Y + 6f - MathF.Abs(MathF.Cos(t)) * 2f);
        return new RunnerPose(hip, shoulder, head, Foot(a), Foot(a + MathF.PI), Hand(a), Hand(a + MathF.PI), a, false, false);
    }

    /// <summary>
    /// Feet hang from the hip instead of standing on Ground. Frame 1 draws them up a little and
    /// moves the hands outward or upward.
    /// </summary>
    public static RunnerPose JumpPose(int frame)
    {
        Skeleton(-1f, 1f, out Vector2 hip, out Vector2 shoulder, out Vector2 head);
        float k = frame;
        return new RunnerPose(hip, shoulder, head,
            hip + new Vector2(5f, 6f - k), hip + new Vector2(-4f, 9.5f - k * 0.5f),
            shoulder + new Vector2(4f + k, -5f), shoulder + new Vector2(-5f, 3f - k),
            1.5f + k * 1.7f, true, false);
    }

    /// <summary>
    /// Upright, with both hands above the shoulder; they trade heights of 5 and 6 between the
    /// frames, which makes the arms flap.
    /// </summary>
    public static RunnerPose FallPose(int frame)
    {
        Skeleton(-1f, 0f, out Vector2 hip, out Vector2 shoulder, out Vector2 head);
        float k = frame;
        return new RunnerPose(hip, shoulder, head,
            hip + new Vector2(3.5f, 9.5f), hip + new Vector2(-2.5f, 8.5f + k * 0.5f),
            shoulder + new Vector2(5f, -5f - k), shoulder + new Vector2(-4f, -6f + k),
            4.2f + k * 1.6f, true, false);
    }

    /// <summary>
    /// Shared by the portrait and, with dead set, by the lying picture, which turns it on its side.
    /// </summary>
    public static RunnerPose StandPose(bool dead)
    {
        Skeleton(0f, 0f, out Vector2 hip, out Vector2 shoulder, out Vector2 head);
        return new RunnerPose(hip, shoulder, head,
            new Vector2(hip.X + 2.5f, Ground), new Vector2(hip.X - 2f, Ground),
            shoulder + new Vector2(1.5f, 6.5f), shoulder + new Vector2(-2f, 6.5f), 0.8f, false, dead);
    }

    /// <summary>
    /// A negative bob lifts the whole body. Lean moves the head by its full amount and the shoulder
    /// by half, while the hip keeps its x.
    /// </summary>
    private static void Skeleton(float bob, float lean, out Vector2 hip, out Vector2 shoulder, out Vector2 head)
    {
        hip = new Vector2(19f, 36f + bob);
        shoulder = new Vector2(20f + lean * 0.5f, 28f + bob);
        head = new Vector2(21f + lean, 20f + bob);
    }

    /// <summary>Paints one pose of a design onto a fresh frame-sized canvas, outlined.</summary>
    public static PixelCanvas Paint(RunnerDesign d, RunnerPose p)
    {
        var c = new PixelCanvas(FrameWidth, FrameHeight);
        // The order is the depth: far arm and leg, near leg, torso, head, near arm, then whatever
        // the design puts in front.
        d.DrawBehind(c, p);
        Arm(c, d, p.Shoulder + new Vector2(-1.5f, 0f), p.BackHand, back: true);
        Leg(c, d, p.Hip + new Vector2(-1f, 0f), p.BackFoot, back: true);
        Leg(c, d, p.Hip + new Vector2(1f, 0f), p.FrontFoot, back: false);
        d.DrawTorso(c, p);
        d.DrawHead(c, p);
        Arm(c, d, p.Shoulder + new Vector2(1f, 0f), p.FrontHand, back: false);
        d.DrawFront(c, p);
        // Outlining last gives one line around the whole figure instead of one around each part.
        c.Outline(Palette.Ink, 1f);
        return c;
    }

    private static Sprite Frame(RunnerDesign d, RunnerPose p, string name) =>
        Paint(d, p).ToSprite(name, GameArt.TexelsPerUnit, new Vector2(0.5f, 0f));

    private static void Leg(PixelCanvas c, RunnerDesign d, Vector2 hip, Vector2 ankle, bool back)
    {
        Color leg = back ? Palette.Darker(d.Leg, 0.3f) : d.Leg;
        Color boot = back ? Palette.Darker(d.Boot, 0.25f) : d.Boot;
        // The opposite bend signs here and in Arm send knees forward and elbows back.
        Vector2 knee = Joint(hip, ankle, Thigh, Shin, -1f);
        c.Line(hip, knee, d.LegThickness + 0.4f, leg);
        c.Line(knee, ankle, d.LegThickness, leg);
        // The ankle is rounded to keep the boot on the texel grid; the boot reaches farther right
        // than left, as a toe.
        c.FillRoundRect(MathF.Round(ankle.X) - 1.5f, MathF.Round(ankle.Y) - 0.5f, 5f, 3f, 1f, boot);
        if (!back) c.FillRect(MathF.Round(ankle.X) - 0.5f, MathF.Round(ankle.Y) - 0.5f, 2f, 1f, Palette.Lighter(boot, 0.35f));
    }

    private static void Arm(PixelCanvas c, RunnerDesign d, Vector2 shoulder, Vector2 hand, bool back)
    {
        Color arm = back ? Palette.Darker(d.Arm, 0.3f) : d.Arm;
        Color fist = back ? Palette.Darker(d.Hand, 0.25f) : d.Hand;
        Vector2 elbow = Joint(shoulder, hand, UpperArm, Forearm, 1f);
        c.Line(shoulder, elbow, d.ArmThickness, arm);
        c.Line(elbow, hand, d.ArmThickness, arm);
        c.FillCircle(hand.X, hand.Y, 1.5f, fist);
    }

    /// <summary>The middle joint of a two-bone limb; <paramref name="bend"/> picks the side it bends to.</summary>
    private static Vector2 Joint(Vector2 a, Vector2 b, float l1, float l2, float bend)
    {
        Vector2 v = b - a;
        // Keeps the distance just short of full reach so that a triangle exists. A planted foot 6
        // ahead of the hip is 10.8 away and counts as 9.99; the shin is still drawn to the real
        // ankle and comes out slightly long.
        float d = MathF.Min(v.Length(), l1 + l2 - 0.01f);
        // With both ends at one point there is no direction to normalise and the division below
        // would be by zero, so the joint hangs straight down.
        if (d < 0.01f) return a + new Vector2(0f, l1);
        Vector2 dir = Vector2.Normalize(v);
        // By the law of cosines, x is how far along the line the joint lies and h how far to the
        // side: bones of 5 and a distance of 6 give x = 3 and h = 4.
        float x = (l1 * l1 - l2 * l2 + d * d) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, l1 * l1 - x * x));
        var n = new Vector2(-dir.Y, dir.X) * bend;
        return a + dir * x + n * h;
    }

    private static Sprite Dead(RunnerDesign d, string name)
    {
        PixelCanvas lying = Paint(d, StandPose(dead: true)).RotatedLeft();
        // Rotation leaves empty margins, so the body is cropped to its painted part before it is
        // placed.
        var (bx, by, bw, bh) = lying.PaintedBounds();
        var body = new PixelCanvas(bw, bh);
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
                body.SetPixel(x, y, lying.GetPixel(bx + x, by + y));
        const int w = DeadWidth, h = DeadHeight;
        var c = new PixelCanvas(w, h);
        // Centred, with its lowest row on the bottom edge where the pivot is. The body has to fit
        // 48 × 32, or the offsets turn negative.
        c.Blit(body, (w - bw) / 2, h - bh);
        return c.ToSprite(name, GameArt.TexelsPerUnit, new Vector2(0.5f, 0f));
    }

    private static Sprite Portrait(RunnerDesign d, string name)
    {
        const int size = PortraitSize, ss = 4;
        var c = PixelCanvas.Smooth(size, size, ss);
        Color theme = d.Theme;
        c.FillCircle(64, 64, 60, Palette.Ink);
        c.Shade(4, 4, 124, 124, (x, y) =>
        {
            float dx = x - 64, dy = y - 64;
            if (dx * dx + dy * dy > 56f * 56f) return Color.Clear;
            // Runs from 0 at the top of the disc, y = 8, to 1 at the bottom, y = 120.
            float t = Math.Clamp((y - 8f) / 112f, 0f, 1f);
            return Color.Lerp(Palette.Lighter(theme, 0.45f), Palette.Darker(theme, 0.2f), t);
        });
        c.FillRing(64, 64, 56, 52, Palette.Lighter(theme, 0.6f).WithAlpha(0.5f));
        c.FillEllipse(64, 104, 34, 7, Palette.Darker(theme, 0.45f).WithAlpha(0.6f));

        PixelCanvas figure = Paint(d, StandPose(dead: false));
        var (bx, by, bw, bh) = figure.PaintedBounds();
        // A whole-number scale keeps the texels equally large: a 24 × 40 figure gets min(4, 2) =
        // 2. A figure over 100 would divide to 0, hence the lower limit of 1.
        int scale = Math.Max(1, Math.Min(100 / bw, 100 / bh));
        // The whole canvas is blitted, so its empty margin is taken off to centre the painted
        // part. With bx = 8, bw = 24 and scale 2, ox is 24 and the figure spans 40 to 88.
        int ox = (size - bw * scale) / 2 - bx * scale;
        // Puts the lowest painted row at y = 108, within the shadow ellipse.
        int oy = 108 - (by + bh) * scale;
        c.Blit(figure, ox * ss, oy * ss, scale * ss);
        return c.ToSprite(name, 1f, new Vector2(0.5f, 0.5f));
    }
}
