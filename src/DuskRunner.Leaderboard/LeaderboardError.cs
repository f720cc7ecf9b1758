namespace DuskRunner.Leaderboard;

/// <summary>Why a call of the leaderboard service did not do what it was asked.</summary>
public enum LeaderboardError
{
    None,
    /// <summary>The request's values break a rule (score range, name, device id, page size).</summary>
    BadInput,
    /// <summary>No leaderboard has that key.</summary>
    UnknownBoard,
    /// <summary>The member has no score on that leaderboard (or does not exist).</summary>
    NotFound,
    /// <summary>The caller may not act for that member.</summary>
    Forbidden,
}
