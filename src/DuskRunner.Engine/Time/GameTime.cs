namespace DuskRunner.Engine.Time;

/// <summary>
/// The clock of one game. Frames advance unscaled time by the host's frame length and scaled time by that
/// times <see cref="TimeScale"/>; physics steps of <see cref="FixedDeltaTime"/> run from an accumulator of scaled
/// time. At time scale 0 no steps run and scaled time stands still, while frames go on.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of a physics step, in scaled seconds, until a game changes it.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest frame that feeds physics, until a game changes it.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Multiplier of scaled time; 0 pauses physics and timed waits. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Length of one physics step in scaled seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0.0001f && !float.IsNaN(value) ? value : 0.0001f;
    }

    /// <summary>Longest frame that feeds physics: a stall never runs more catch-up steps than this covers.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scaled length of the current frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the game began, advanced once per frame.</summary>
    public float Time => (float)Clock;

    /// <summary>Real seconds since the game began.</summary>
    public float UnscaledTime => (float)unscaledClock;

    // Summed in double: a float sum of 1/60 s frames drifts, and a one-second wait would end a frame late.
    internal double Clock;
    private double unscaledClock;

    /// <summary>Whether scaled time has reached <paramref name="at"/>; a hair of tolerance absorbs float rounding of wait lengths.</summary>
    internal bool HasReached(double at) => Clock + 1e-5 >= at;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal float Accumulator;

    /// <summary>Everything the clock carries from one frame to the next.</summary>
    public ClockState Capture() => new(timeScale, fixedDeltaTime, MaximumDeltaTime, Accumulator, Clock, unscaledClock, FrameCount);

    /// <summary>Puts the clock back where <see cref="Capture"/> found it (a replay starts from the recorded clock).</summary>
    public void Restore(in ClockState state)
    {
        TimeScale = state.TimeScale;
        FixedDeltaTime = state.FixedDeltaTime;
        MaximumDeltaTime = state.MaximumDeltaTime;
        Accumulator = state.Accumulator;
        Clock = state.Clock;
        unscaledClock = state.UnscaledClock;
        FrameCount = state.FrameCount;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        unscaledClock += unscaledDelta;
        FrameDeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        Accumulator += FrameDeltaTime;
        Clock += FrameDeltaTime;
    }

    internal bool TryBeginStep()
    {
        // A small tolerance keeps float rounding from dropping a step that is due.
        if (Accumulator + fixedDeltaTime * 1e-4f < fixedDeltaTime) return false;
        Accumulator -= fixedDeltaTime;
        if (Accumulator < 0) Accumulator = 0;
        InFixedStep = true;
        return true;
    }

    internal void EndStep() => InFixedStep = false;
}
