using DuskRunner.Engine.Time;
using DuskRunner.Game.Abilities;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Whether a replay's starting clock is one the game itself sets: the engine's longest frame, a physics step of
/// the normal length or of slow motion, a time scale from 0 to 1, and no more than one normal step of time owed.
/// Any other clock changes how fast the world runs against the player's frames.
/// </summary>
public static class RecordedClockRules
{
    private static readonly float SlowMotionStep = AbilityController.SlowMotionScale * GameTime.DefaultFixedDeltaTime;

    /// <summary>Why the game cannot have started a run on <paramref name="clock"/>, or null when it can.</summary>
    public static string? Problem(in ClockState clock)
    {
        if (BitConverter.SingleToInt32Bits(clock.MaximumDeltaTime) != BitConverter.SingleToInt32Bits(GameTime.DefaultMaximumDeltaTime))
            return $"the recorded clock limits a frame to {clock.MaximumDeltaTime} s; the game's clock limits it to {GameTime.DefaultMaximumDeltaTime} s";
        if (BitConverter.SingleToInt32Bits(clock.FixedDeltaTime) != BitConverter.SingleToInt32Bits(GameTime.DefaultFixedDeltaTime)
            && BitConverter.SingleToInt32Bits(clock.FixedDeltaTime) != BitConverter.SingleToInt32Bits(SlowMotionStep))
            return $"the recorded clock has physics steps of {clock.FixedDeltaTime} s; the game's are {GameTime.DefaultFixedDeltaTime} s (or {SlowMotionStep} s in slow motion)";
        if (!(clock.TimeScale >= 0 && clock.TimeScale <= 1)) return $"the recorded clock runs at {clock.TimeScale} times its speed; the game's runs at 0 to 1";
        if (!(clock.Accumulator >= 0 && clock.Accumulator <= GameTime.DefaultFixedDeltaTime))
            return $"the recorded clock owes {clock.Accumulator} s of physics; the game's owes at most one step";
        if (!(double.IsFinite(clock.Clock) && clock.Clock >= 0 && double.IsFinite(clock.UnscaledClock) && clock.UnscaledClock >= 0 && clock.FrameCount >= 0))
            return "the recorded clock's times are not times the game's clock can show";
        return null;
    }
}
