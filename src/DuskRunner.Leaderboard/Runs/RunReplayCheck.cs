namespace DuskRunner.Leaderboard.Runs;

/// <summary>The answer of an <see cref="IRunReplayChecker"/>: the kind, a reason for a person, and what the replay records.</summary>
/// <param name="Token">The run token the replay was played under.</param>
/// <param name="GameTime">The run's length in game time, frame by frame as it was played.</param>
public sealed record RunReplayCheck(RunCheckKind Kind, string Detail, string Token = "", int Seed = 0, TimeSpan GameTime = default)
{
    /// <summary>The replay says the built-in player played the run.</summary>
    public bool PlayedByBot { get; init; }

    /// <summary>Why the behaviour assessment of the replayed run holds it for an operator (empty: it does not; a replayed run only).</summary>
    public IReadOnlyList<string> HoldReasons { get; init; } = [];

    /// <summary>What the items the run's starting profile owns cost in the shops, in gold (a replayed run only).</summary>
    public long OwnedItemCost { get; init; }

    /// <summary>The gold the run earned (a replayed run only).</summary>
    public long GoldEarned { get; init; }
}
