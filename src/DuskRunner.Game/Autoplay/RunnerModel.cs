using System.Runtime.CompilerServices;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Autoplay;

/// <summary>
/// The bot's picture of the next seconds: the segments and monsters ahead as boxes that scroll left at the
/// runner's speed, and the runner's own step (<see cref="RunnerStep"/>) played over them. It only reads the scene.
/// </summary>
internal sealed class RunnerModel
{
    private const int MaxBoxes = 64;
    private const float AheadCap = 12f, BehindCap = 2f;

    /// <summary>The best margin a landing can have: no jump can beat one that has it.</summary>
    public const float MaxMargin = AheadCap + BehindCap;

    private readonly Box[] grounds = new Box[MaxBoxes];
    private readonly Box[] monsters = new Box[MaxBoxes];
    private int groundCount, monsterCount;
    private bool leftEdgesInOrder;
    // The highest segment top: a probe wholly above it meets no segment (NaN when a top is missing, which tests all).
    private float highestTop;
    // The highest monster top with the near-miss margin: a contact line wholly above it touches none.
    private float monstersTop;

    private float Dt = 0.02f;
    private float x, startY, startVy, startSpeed, gravity, jumpSpeed, maxJumpTime, maxSpeed, maxAcceleration, levelSpeed;
    private float holdTime, holdTimer, groundHeight, takeOffWindow;
    private bool startGrounded, startHolding;

    /// <summary>
    /// Whether the box tests skip the boxes that cannot answer: the monsters beyond the first one still ahead, every
    /// monster for a contact line above the highest, and every segment for a probe above the highest top (on by
    /// default). The answers are the same either way; off, every box is tested in every step.
    /// </summary>
    internal bool SkipsBoxes { get; init; } = true;

    private struct Box : IEquatable<Box>
    {
        public float MinX, MaxX, MinY, MaxY;

        public readonly bool Equals(Box other) => MinX == other.MinX && MaxX == other.MaxX && MinY == other.MinY && MaxY == other.MaxY;
    }

    /// <summary>Reads the runner, the segments and the active monsters.</summary>
    public void Capture(Scene scene, Player runner, List<GameObject> scratch, float stepLength)
    {
        Dt = stepLength;
        var p = runner.Transform.Position;
        x = p.X;
        startY = p.Y;
        startVy = runner.hiz.Y;
        startSpeed = runner.hiz.X;
        startGrounded = runner.isGrounded;
        startHolding = runner.isHoldingJump;
        holdTimer = runner.holdingJumpTimer;
        gravity = runner.gravity;
        jumpSpeed = runner.ziplamaHizi;
        maxJumpTime = runner.maxJumpTime;
        maxSpeed = runner.maxXHiz;
        maxAcceleration = runner.maxHizlanma;
        levelSpeed = runner.currentSpeedMax;
        holdTime = runner.maxMaxHoldJumpTime;
        groundHeight = runner.groundHeight;
        takeOffWindow = runner.jumpGroundThreshold;

        groundCount = 0;
        scratch.Clear();
        scene.FindGameObjectsWithTag(ObjectNames.GroundsTag, scratch);
        for (int i = 0; i < scratch.Count && groundCount < MaxBoxes; i++)
            if (scratch[i].GetComponent<BoxCollider2D>() is { IsLive: true } box) grounds[groundCount++] = BoxOf(box);
        highestTop = SkipsBoxes ? float.NegativeInfinity : float.NaN;
        for (int i = 0; i < groundCount; i++) highestTop = MathF.Max(highestTop, grounds[i].MaxY);

        monsterCount = 0;
        scratch.Clear();
        scene.FindGameObjectsWithTag(ObjectNames.MonsterTag, scratch);
        leftEdgesInOrder = SkipsBoxes;
        for (int i = 0; i < scratch.Count && monsterCount < MaxBoxes; i++)
            if (scratch[i].GetComponent<BoxCollider2D>() is { IsLive: true } box) AddMonster(BoxOf(box));
        scratch.Clear();
        monstersTop = SkipsBoxes ? float.NegativeInfinity : float.NaN;
        for (int i = 0; i < monsterCount; i++) monstersTop = MathF.Max(monstersTop, monsters[i].MaxY + 0.3f);
    }

    // Monsters are kept by their left edge, so that a contact test can stop at the first one still ahead of the runner.
    // A box without a number for its edge could be anywhere: then every box is tested.
    private void AddMonster(Box box)
    {
        if (float.IsNaN(box.MinX)) leftEdgesInOrder = false;
        int at = monsterCount++;
        while (at > 0 && box.MinX < monsters[at - 1].MinX)
        {
            monsters[at] = monsters[at - 1];
            at--;
        }
        monsters[at] = box;
    }

    /// <summary>True when both models hold the same runner and the same boxes, so every question gets the same answer.</summary>
    public bool SameAs(RunnerModel other)
    {
        if (groundCount != other.groundCount || monsterCount != other.monsterCount) return false;
        if (Dt != other.Dt || x != other.x || startY != other.startY || startVy != other.startVy || startSpeed != other.startSpeed
            || gravity != other.gravity || jumpSpeed != other.jumpSpeed || maxJumpTime != other.maxJumpTime || maxSpeed != other.maxSpeed
            || maxAcceleration != other.maxAcceleration || levelSpeed != other.levelSpeed || holdTime != other.holdTime
            || holdTimer != other.holdTimer || groundHeight != other.groundHeight || takeOffWindow != other.takeOffWindow
            || startGrounded != other.startGrounded || startHolding != other.startHolding) return false;
        return grounds.AsSpan(0, groundCount).SequenceEqual(other.grounds.AsSpan(0, groundCount))
            && monsters.AsSpan(0, monsterCount).SequenceEqual(other.monsters.AsSpan(0, monsterCount));
    }

    /// <summary>Makes <paramref name="other"/> hold what this model holds.</summary>
    public void CopyTo(RunnerModel other)
    {
        grounds.AsSpan(0, groundCount).CopyTo(other.grounds);
        monsters.AsSpan(0, monsterCount).CopyTo(other.monsters);
        other.leftEdgesInOrder = leftEdgesInOrder;
        other.highestTop = highestTop;
        other.monstersTop = monstersTop;
        (other.groundCount, other.monsterCount, other.Dt, other.x, other.startY, other.startVy, other.startSpeed) =
            (groundCount, monsterCount, Dt, x, startY, startVy, startSpeed);
        (other.gravity, other.jumpSpeed, other.maxJumpTime, other.maxSpeed, other.maxAcceleration, other.levelSpeed) =
            (gravity, jumpSpeed, maxJumpTime, maxSpeed, maxAcceleration, levelSpeed);
        (other.holdTime, other.holdTimer, other.groundHeight, other.takeOffWindow, other.startGrounded, other.startHolding) =
            (holdTime, holdTimer, groundHeight, takeOffWindow, startGrounded, startHolding);
    }

    private static Box BoxOf(BoxCollider2D collider)
    {
        var (min, max) = collider.Bounds;
        return new Box { MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y };
    }

    /// <summary>Runs on without touching the control for <paramref name="steps"/> steps (a held jump stays held).</summary>
    public Outcome RunOn(int steps) => Simulate(jumpAt: -1, releaseAt: int.MaxValue, steps, untilLanded: false, out _);

    /// <summary>
    /// A press that takes off after <paramref name="delay"/> steps and is let go after <paramref name="hold"/> more;
    /// margin is the room the landing leaves on its segment.
    /// </summary>
    public Outcome Jump(int delay, int hold, int steps, out float margin) =>
        Simulate(delay, delay + hold, steps, untilLanded: true, out margin);

    /// <summary>The jump in the air now, let go after <paramref name="steps"/> more steps.</summary>
    public Outcome ReleaseAfter(int steps, int flight, out float margin) =>
        Simulate(jumpAt: -1, releaseAt: steps, flight, untilLanded: true, out margin);

    private Outcome Simulate(int jumpAt, int releaseAt, int steps, bool untilLanded, out float margin)
    {
        margin = 0;
        var rules = new RunnerRules(gravity, jumpSpeed, maxSpeed, maxAcceleration, levelSpeed, holdTime, takeOffWindow);
        var m = new RunnerMotion
        {
            Y = startY,
            VerticalSpeed = startVy,
            Speed = startSpeed,
            HoldTimer = holdTimer,
            MaxHoldTime = maxJumpTime,
            GroundHeight = groundHeight,
            Grounded = startGrounded,
            Holding = startHolding,
        };
        var ground = new ModelGround(this);
        bool flying = !startGrounded;
        for (int step = 0; step < steps; step++)
        {
            if (step == jumpAt && RunnerStep.CanTakeOff(m, rules))
            {
                flying = true;
                RunnerStep.TakeOff(ref m, rules);
            }
            if (step >= releaseAt) m.Holding = false;

            if (!m.Grounded)
            {
                if (RunnerStep.Fall(ref m, rules, x, Dt, ref ground) && flying && untilLanded)
                {
                    // Room ahead to run up to the next gap counts most; a landing on the very lip is risky.
                    ref var landing = ref grounds[ground.Landed];
                    float ahead = landing.MaxX - ground.Shift - (x - RunnerStep.FootReach);
                    float behind = x + RunnerStep.FootReach - (landing.MinX - ground.Shift);
                    margin = MathF.Min(ahead, AheadCap) + MathF.Min(behind, BehindCap);
                    // A few steps of running after the landing must be clear too.
                    for (int after = 0; after < 4; after++)
                    {
                        if (Touches(m.Y, 0, m.Speed, ground.Shift)) return Outcome.HitMonster;
                        ground.Shift += m.Speed * Dt;
                    }
                    return Outcome.Safe;
                }
                RunnerStep.Wall(ref m, x, Dt, ref ground);
            }
            else
            {
                RunnerStep.Run(ref m, rules, x, Dt, ref ground);
            }
            if (Touches(m.Y, m.VerticalSpeed * Dt, m.Speed, ground.Shift)) return Outcome.HitMonster;
            if (m.Y < -20 || m.Speed == 0) return Outcome.Fell;
            ground.Shift += m.Speed * Dt;
        }
        return untilLanded ? Outcome.Fell : Outcome.Safe;
    }

    // The segments as the runner's step asks about them, scrolled left by the distance run so far. The back point
    // is probed at its own height alone, as the model always has.
    private struct ModelGround : IRunnerGround
    {
        private readonly RunnerModel model;
        public float Shift;
        public int Landed;

        public ModelGround(RunnerModel model)
        {
            this.model = model;
            Shift = 0;
            Landed = -1;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Landing(float px, float py, float length, out float top)
        {
            Landed = model.GroundUnder(px, py, length, Shift);
            top = Landed >= 0 ? model.grounds[Landed].MaxY : 0;
            return Landed >= 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Wall(float px, float py, float length) => model.WallAhead(py, length, Shift);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Under(float px, float py, float length) => model.GroundUnder(px, py, 0, Shift) >= 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int GroundUnder(float px, float py, float length, float shift)
    {
        // Both ends only meet comparisons, so a sign of zero does not matter; a missing number still reaches both.
        float end = py + length;
        float lo = py < end ? py : end, hi = py > end ? py : end;
        if (lo > highestTop) return -1;
        for (int i = 0; i < groundCount; i++)
        {
            ref var g = ref grounds[i];
            if (px < g.MinX - shift || px > g.MaxX - shift) continue;
            if (hi < g.MinY || lo > g.MaxY) continue;
            return i;
        }
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool WallAhead(float y, float length, float shift)
    {
        if (y >= highestTop) return false;
        for (int i = 0; i < groundCount; i++)
        {
            ref var g = ref grounds[i];
            if (g.MaxY <= y || y < g.MinY) continue;
            if (x + length < g.MinX - shift || x > g.MaxX - shift) continue;
            return true;
        }
        return false;
    }

    // The contact line: 3 above the feet, forward over this step's scroll and up or down over this step's rise.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Touches(float y, float rise, float v, float shift)
    {
        float chest = y + RunnerStep.ContactHeight;
        float end = chest + rise;
        float lo = chest < end ? chest : end, hi = chest > end ? chest : end;
        if (lo > monstersTop) return false;
        float front = x + v * Dt;
        for (int i = 0; i < monsterCount; i++)
        {
            ref var m = ref monsters[i];
            // Monsters scroll with the world; the margins keep the bot clear of near misses.
            float minX = m.MinX - shift - 0.3f, maxX = m.MaxX - shift + 0.3f;
            if (front < minX)
            {
                // The left edges only grow from here on.
                if (leftEdgesInOrder) break;
                continue;
            }
            if (x > maxX) continue;
            if (hi < m.MinY - 0.3f || lo > m.MaxY + 0.3f) continue;
            return true;
        }
        return false;
    }
}
