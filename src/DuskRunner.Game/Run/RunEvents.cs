using DuskRunner.Engine.Hosting;

namespace DuskRunner.Game.Run;

/// <summary>
/// The run's events for the parts of the game that answer them (the recorder, the score submission, the
/// interface): one per game, raised by the runner in the frame it happens.
/// </summary>
public sealed class RunEvents
{
    /// <summary>
    /// Raised once per run, in the frame the runner's death ends it, after the best distance was raised; the runner
    /// is passed, its distance and gold final.
    /// </summary>
    public event Action<Player>? Ended;

    /// <summary>The game's run events, set up on first use.</summary>
    public static RunEvents For(GameContext context)
    {
        if (context.Services.Get<RunEvents>() is { } events) return events;
        events = new RunEvents();
        context.Services.Set(events);
        return events;
    }

    internal void RaiseEnded(Player runner) => Ended?.Invoke(runner);
}
