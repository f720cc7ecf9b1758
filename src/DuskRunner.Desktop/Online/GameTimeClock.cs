using DuskRunner.Engine.Hosting;

namespace DuskRunner.Desktop.Online;

/// <summary>
/// A clock that runs with a game's frames: the time it was made plus the game's unscaled time. A headless game
/// plays its fixed frames faster than real time, and its embedded board measures a run token's age on this clock.
/// </summary>
public sealed class GameTimeClock(GameContext context) : TimeProvider
{
    private readonly DateTimeOffset start = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromSeconds(context.Time.Capture().UnscaledClock);
}
