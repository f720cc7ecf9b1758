using DuskRunner.Engine.Hosting;

namespace DuskRunner.Game.Autoplay;

/// <summary>
/// A built-in player: before each frame it looks at the scene and presses or releases inputs through the same
/// input state a real player feeds (it never writes game fields). It starts runs, jumps, picks offers and retries.
/// </summary>
public sealed class AutoplayBot(GameContext context)
{
    public GameContext Context { get; } = context;

    /// <summary>Runs finished so far.</summary>
    public int FinishedRuns { get; private set; }

    /// <summary>Raised with the summary line after every finished run.</summary>
    public event Action<string>? RunFinished;

    /// <summary>Looks at the scene and feeds input for the coming frame.</summary>
    public void BeforeFrame()
    {
        // Placeholder until the bot plays.
        _ = RunFinished;
    }
}
