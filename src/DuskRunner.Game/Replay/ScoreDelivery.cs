namespace DuskRunner.Game.Replay;

/// <summary>Where a run's score stands with the leaderboard.</summary>
public enum ScoreDelivery
{
    /// <summary>Nothing to tell (no run yet, or a leaderboard that takes plain scores).</summary>
    None,
    /// <summary>The run had no run token: the verified board does not rank it.</summary>
    Unranked,
    /// <summary>Kept in the data folder, not yet taken by the leaderboard.</summary>
    Waiting,
    /// <summary>The leaderboard took it.</summary>
    Sent,
    /// <summary>The leaderboard took it but keeps it for review, off the public list.</summary>
    Held,
    /// <summary>The leaderboard refused it for good.</summary>
    Refused,
}
