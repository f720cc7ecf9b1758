using DuskRunner.Engine.Hosting;

namespace DuskRunner.Server.Tests.Support;

/// <summary>
/// A server clock that moves only with the game's frames: every frame a followed game steps adds its length, so a run
/// token is exactly as old as the game time played since it was issued, however fast the machine runs the frames.
/// </summary>
public sealed class GameTimeClock : TimeProvider
{
    private readonly DateTimeOffset start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private long ticks;

    public override DateTimeOffset GetUtcNow() =>
        start + TimeSpan.FromSeconds(Interlocked.Read(ref ticks) / (double)GameContext.TicksPerSecond);

    /// <summary>Moves the clock on with every frame <paramref name="context"/> runs from now on.</summary>
    public void Follow(GameContext context) => context.FrameStarting += frameTicks => Interlocked.Add(ref ticks, frameTicks);

    /// <summary>Moves the clock on by <paramref name="time"/> of game time played elsewhere.</summary>
    public void Advance(TimeSpan time) => Interlocked.Add(ref ticks, (long)Math.Ceiling(time.TotalSeconds * GameContext.TicksPerSecond));
}
