using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>
/// Keeps a high runner in sight: while its feet are above <see cref="LiftFrom"/> (a jump off a high segment, or
/// the fly ability's cruise at height 22) the view eases up with it, at most by <see cref="MaxLift"/>, and eases
/// back down once it is low again. The view also rises with high ground, so the ground never fills more than
/// the bottom 40 % of the screen, and a runner dropping back in from high above after a fall is followed down from
/// where it appears instead of falling through an empty screen. Only what is drawn moves: the sky (sun or moon, clouds, night stars) keeps its
/// place on the screen, while the background layers stay put in the world (they overlap each other as laid out);
/// the runner, the ground and everything the rules look at stay where they are.
/// </summary>
public sealed class RunCamera : Behaviour
{
    /// <summary>Height of the runner's feet above which the view starts to rise, one unit per unit.</summary>
    public float LiftFrom = 9f;
    /// <summary>Most the view rises, in world units (enough to show a flying runner clear of the heads-up display).</summary>
    public float MaxLift = 13f;
    /// <summary>Seconds in which a rising view makes up about two thirds of the way to where it should be.</summary>
    public float EaseUpSeconds = 0.15f;
    /// <summary>The same for a view settling back down: slower, so a landing does not jolt the picture.</summary>
    public float EaseDownSeconds = 0.4f;
    /// <summary>Most a rising view may lag behind where it should be, in world units, so the runner never slips under the display.</summary>
    public float MaxLag = 1.5f;
    /// <summary>Highest top of the ground the resting view shows: 40 % of the view's height above its bottom.</summary>
    public float GroundLine = 2.4f;
    /// <summary>Most the view rises to follow a runner falling back in from above.</summary>
    public float MaxFallLift = 120f;

    private readonly List<Transform> followers = new();
    private readonly List<GameObject> grounds = new();
    private readonly List<float> baseHeights = new();
    private Transform? runner;
    private Player? player;
    private float restX, restY;
    private float shakeLeft, shakeSeconds, shakeUnits, shakeClock;
    private float easeDt = float.NaN, easeSeconds = float.NaN, easeFactor;

    /// <summary>Top of the highest ground in view at the last frame (at least the runner's own ground).</summary>
    public float HighestGround { get; private set; }

    /// <summary>How far the view is above its resting place now, in world units.</summary>
    public float Lift { get; private set; }

    public override void Awake()
    {
        var obj = RequireObject(ObjectNames.Player);
        runner = obj.Transform;
        player = obj.GetComponent<Player>();
        restX = LiveScene.Camera.Min.X;
        restY = LiveScene.Camera.Min.Y;
    }

    public override void Start()
    {
        var objects = LiveScene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Transform.Parent is not null) continue;
            if (obj.Name is not (ObjectNames.Sun or ObjectNames.Moon) && obj.Tag is not (ObjectNames.CloudTag or ObjectNames.StarsTag)) continue;
            followers.Add(obj.Transform);
            baseHeights.Add(obj.Transform.Position.Y);
        }
    }

    /// <summary>The lift the view heads for when the runner's feet are at <paramref name="feet"/>.</summary>
    public float TargetLift(float feet) => Math.Clamp(feet - LiftFrom, 0f, MaxLift);

    /// <summary>
    /// The lift the view heads for with the runner's feet at <paramref name="feet"/> over ground whose top is at
    /// <paramref name="ground"/>; a runner falling from above the highest view is followed.
    /// </summary>
    public float TargetLift(float feet, float ground, bool fallingFromAbove)
    {
        float wanted = MathF.Max(feet - LiftFrom, ground - GroundLine);
        return Math.Clamp(wanted, 0f, fallingFromAbove ? MaxFallLift : MaxLift);
    }

    /// <summary>Shakes the picture by up to <paramref name="units"/> world units, dying away over <paramref name="seconds"/> of real time.</summary>
    public void Shake(float units, float seconds)
    {
        shakeUnits = units;
        shakeSeconds = MathF.Max(seconds, 0.01f);
        shakeLeft = shakeSeconds;
    }

    public override void Update()
    {
        if (runner is null) return;
        float feet = runner.Position.Y;
        float target = player is null ? TargetLift(feet)
            : TargetLift(feet, HighestGround = HighestGroundInView(player.groundHeight), !player.isGrounded && player.hiz.Y < 0 && feet - LiftFrom > MaxLift);
        float dt = Time.DeltaTime;
        if (dt > 0f && Lift != target) Ease(target, dt);
        var camera = LiveScene.Camera;
        var offset = Vector2.Zero;
        if (shakeLeft > 0f)
        {
            float raw = Time.UnscaledDeltaTime;
            shakeLeft = MathF.Max(0f, shakeLeft - raw);
            shakeClock += raw;
            float k = shakeUnits * shakeLeft / shakeSeconds;
            offset = new Vector2(k * ExactMath.Sin(shakeClock * 61f), k * ExactMath.Sin(shakeClock * 47f + 1.3f));
        }
        var min = new Vector2(restX + offset.X, restY + Lift + offset.Y);
        if (camera.Min != min) camera.Min = min;
    }

    // The top of the highest segment in view (the one underfoot or the next landing ahead), at least the runner's ground.
    private float HighestGroundInView(float underfoot)
    {
        var camera = LiveScene.Camera;
        float left = camera.Min.X, right = camera.Min.X + camera.Width, highest = underfoot;
        grounds.Clear();
        LiveScene.FindGameObjectsWithTag(ObjectNames.GroundsTag, grounds);
        for (int i = 0; i < grounds.Count; i++)
        {
            if (grounds[i].GetComponent<BoxCollider2D>() is not { IsLive: true } box) continue;
            var (min, max) = box.Bounds;
            if (max.X > left && min.X < right && max.Y > highest) highest = max.Y;
        }
        grounds.Clear();
        return highest;
    }

    private void Ease(float target, float dt)
    {
        float ease = target > Lift ? EaseUpSeconds : EaseDownSeconds;
        // The factor follows the frame's length and the ease alone, which rarely change from one frame to the next.
        if (dt != easeDt || ease != easeSeconds)
        {
            (easeDt, easeSeconds) = (dt, ease);
            easeFactor = ease > 0f ? 1f - ExactMath.Exp(-dt / ease) : 1f;
        }
        float k = easeFactor;
        float lift = Lift + (target - Lift) * k;
        if (lift < target - MaxLag) lift = target - MaxLag;
        if (MathF.Abs(target - lift) < 0.01f) lift = target;
        Lift = lift;
        for (int i = 0; i < followers.Count; i++)
        {
            var t = followers[i];
            float y = baseHeights[i] + lift;
            // The sky's pieces stand at the top of the hierarchy, where the world position is the local one.
            if (t.Parent is null)
            {
                var local = t.LocalPosition;
                t.LocalPosition = new Vector3(local.X, y, local.Z);
                continue;
            }
            var p = t.Position;
            t.Position = new Vector3(p.X, y, p.Z);
        }
    }
}
