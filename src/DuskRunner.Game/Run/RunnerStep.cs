using System.Runtime.CompilerServices;

namespace DuskRunner.Game.Run;

/// <summary>
/// The runner's physics step, the one rule the runner plays by and the built-in player's model predicts with.
/// In the air the held jump runs out or gravity pulls, the front point lands on a segment it reaches, and a wall
/// ahead stops the run; on the ground the speed climbs towards the top speed, the longest hold follows the speed,
/// and the back point leaving the segment starts a fall. Pure: the ground is asked through <see cref="IRunnerGround"/>.
/// </summary>
public static class RunnerStep
{
    /// <summary>The feet's front and back points lie this far either side of the runner's x.</summary>
    public const float FootReach = 0.7f;

    /// <summary>The runner touches monsters and pickups along a line this high above its feet.</summary>
    public const float ContactHeight = 3f;

    /// <summary>Whether a press takes off: on the ground, or near its height unless a wall stopped the runner.</summary>
    public static bool CanTakeOff(in RunnerMotion m, in RunnerRules rules) =>
        m.Grounded || !(m.StoppedByWall || MathF.Abs(m.Y - m.GroundHeight) > rules.TakeOffWindow);

    /// <summary>A jump starts: held from now, at the jump speed.</summary>
    public static void TakeOff(ref RunnerMotion m, in RunnerRules rules)
    {
        m.Holding = true;
        m.Grounded = false;
        m.HoldTimer = 0;
        m.VerticalSpeed = rules.JumpSpeed;
    }

    /// <summary>The airborne vertical motion of one step; true when it lands (feet on the segment's top).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Fall<TGround>(ref RunnerMotion m, in RunnerRules rules, float x, float dt, ref TGround ground)
        where TGround : IRunnerGround
    {
        float v = m.VerticalSpeed;
        if (m.Holding)
        {
            m.HoldTimer += dt;
            if (m.HoldTimer >= m.MaxHoldTime) m.Holding = false;
        }
        if (!m.Holding) m.VerticalSpeed += rules.Gravity * dt;
        float nextY = m.Y + v * dt;
        if (ground.Landing(x + FootReach, nextY, m.VerticalSpeed * dt, out float top) && nextY >= top)
        {
            m.GroundHeight = top;
            m.VerticalSpeed = 0;
            m.Grounded = true;
            m.StoppedByWall = false;
            m.Y = top;
            return true;
        }
        m.Y = nextY;
        return false;
    }

    /// <summary>A wall ahead over this step's scroll stops the runner; true when it did.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Wall<TGround>(ref RunnerMotion m, float x, float dt, ref TGround ground) where TGround : IRunnerGround
    {
        if (!ground.Wall(x, m.Y, m.Speed * dt)) return false;
        m.Speed = 0;
        m.StoppedByWall = true;
        return true;
    }

    /// <summary>One step on the ground: speed, longest hold, and whether the back point still has ground under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Run<TGround>(ref RunnerMotion m, in RunnerRules rules, float x, float dt, ref TGround ground)
        where TGround : IRunnerGround
    {
        m.Acceleration = (1 - m.Speed / rules.TopSpeed) * rules.MaxAcceleration;
        m.MaxHoldTime = rules.LevelSpeed != 0 ? m.Speed / rules.LevelSpeed * rules.FullHoldTime : 0f;
        m.Speed += m.Acceleration * dt;
        if (m.Speed >= rules.TopSpeed) m.Speed = rules.TopSpeed;
        if (!ground.Under(x - FootReach, m.Y, m.VerticalSpeed * dt)) m.Grounded = false;
    }
}
