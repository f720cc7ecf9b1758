namespace DuskRunner.Leaderboard.Runs;

/// <summary>How a verified-score submission ended.</summary>
public enum VerifiedRunKind
{
    /// <summary>The run held up and its score was taken (it may not have beaten the best).</summary>
    Accepted,
    /// <summary>No valid session.</summary>
    Unauthorized,
    /// <summary>No board has that key.</summary>
    UnknownBoard,
    /// <summary>A player submits only for itself.</summary>
    Forbidden,
    /// <summary>The replay is larger than one may be.</summary>
    TooLarge,
    /// <summary>Recorded by a game version this leaderboard does not know.</summary>
    UnknownVersion,
    /// <summary>The run token is not this player's (or has expired).</summary>
    UnknownToken,
    /// <summary>The run token was spent by another submission.</summary>
    SpentToken,
    /// <summary>The run token ended unused when a newer one was issued.</summary>
    AbandonedToken,
    /// <summary>The replay was not played under this token and its seed.</summary>
    NotThisTokensRun,
    /// <summary>The run lasts more game time than has passed since its token was issued.</summary>
    FasterThanRealTime,
    /// <summary>The replay does not hold up.</summary>
    Refused,
    /// <summary>The run held up but the score was not taken (see <see cref="VerifiedRunOutcome.StoreError"/>).</summary>
    NotStored,
    /// <summary>This token, or another run of this player, is being checked now; the token stays unspent.</summary>
    Busy,
    /// <summary>Too many runs are being checked; the token stays unspent.</summary>
    QueueFull,
    /// <summary>The check ran out of time; the token stays unspent.</summary>
    TimedOut,
    /// <summary>A repeat whose first answer was kept by an older version: <see cref="VerifiedRunOutcome.AnsweredStatus"/> and the detail as it was.</summary>
    Answered,
}
