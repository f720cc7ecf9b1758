namespace DuskRunner.Leaderboard.Runs;

/// <summary>What checking a replay found, as far as the leaderboard's decision goes.</summary>
public enum RunCheckKind
{
    /// <summary>Nothing against the run.</summary>
    Passed,
    /// <summary>The replay is larger than one may be.</summary>
    TooLarge,
    /// <summary>Recorded by a game version the checker does not know.</summary>
    UnknownVersion,
    /// <summary>The run does not hold up (unreadable, out of bounds, diverged, another distance).</summary>
    Refused,
    /// <summary>The check ran out of time; the run was not judged.</summary>
    TimedOut,
    /// <summary>No worker could take the check; the run was not judged.</summary>
    QueueFull,
}
