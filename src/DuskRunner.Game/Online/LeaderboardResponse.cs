namespace DuskRunner.Game.Online;

/// <summary>Answer to a call that only succeeds or fails (display name, score submission).</summary>
public sealed record LeaderboardResponse(bool Success, string ErrorText)
{
    /// <summary>A refusal that sending the same again cannot change (a bad request, a spent token), unlike a failure to reach the board.</summary>
    public bool Final { get; init; }

    /// <summary>The leaderboard took the verified run but keeps it for review, off the public list.</summary>
    public bool Held { get; init; }
}
