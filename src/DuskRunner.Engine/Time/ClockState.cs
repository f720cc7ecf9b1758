namespace DuskRunner.Engine.Time;

/// <summary>What a game's clock carries between frames: enough to start another game's clock at the same point.</summary>
public readonly record struct ClockState(
    float TimeScale, float FixedDeltaTime, float MaximumDeltaTime, float Accumulator, double Clock, double UnscaledClock, long FrameCount);
