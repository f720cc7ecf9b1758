namespace DuskRunner.Game.Replay;

/// <summary>What checking a submitted replay found.</summary>
public enum ReplayVerdict
{
    /// <summary>The replay plays out as recorded and reaches the claimed distance.</summary>
    Verified,
    /// <summary>Nothing found against it without playing it (the answer of <see cref="ReplayVerifier.Inspect(ReadOnlySpan{byte}, int, ReplayLimits)"/>).</summary>
    Plausible,
    /// <summary>Larger than a replay may be.</summary>
    TooLarge,
    /// <summary>Not a readable replay (damaged, cut, foreign).</summary>
    Unreadable,
    /// <summary>Recorded by a simulation this build does not know.</summary>
    UnknownVersion,
    /// <summary>Longer than the frame budget.</summary>
    TooLong,
    /// <summary>A frame length outside the bounds a real window gives.</summary>
    FrameTimeOutOfBounds,
    /// <summary>A starting clock the game does not set (another frame limit, step length or speed).</summary>
    ForeignClock,
    /// <summary>A starting profile the game cannot reach (unknown or repeated ids, items not owned, impossible gold).</summary>
    UnreachableProfile,
    /// <summary>Presses faster than a person can make them.</summary>
    InhumanInput,
    /// <summary>The replay left its record: changed input, changed frame times, a changed outcome.</summary>
    Diverged,
    /// <summary>The replay played out, but not to the claimed distance.</summary>
    ClaimMismatch,
    /// <summary>The check ran out of time.</summary>
    TimedOut,
}
