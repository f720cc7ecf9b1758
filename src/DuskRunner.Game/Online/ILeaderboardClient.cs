namespace DuskRunner.Game.Online;

/// <summary>
/// The client of the online leaderboard backend. Every call answers exactly once, later, through its callback,
/// and the callback always runs on the game thread (the client posts it to the context's main-thread queue).
/// </summary>
public interface ILeaderboardClient
{
    /// <summary>Logs this device in as a guest; the response carries the backend's numeric player id.</summary>
    void StartGuestSession(Action<GuestSessionResponse> onResponse);

    /// <summary>Sets the display name of the logged-in player.</summary>
    void SetPlayerName(string name, Action<LeaderboardResponse> onResponse);

    /// <summary>Submits a score (whole metres) for a member on a leaderboard.</summary>
    void SubmitScore(string memberId, int score, string leaderboardKey, Action<LeaderboardResponse> onResponse);

    /// <summary>Asks for a member's rank and score on a leaderboard.</summary>
    void GetMemberRank(string leaderboardKey, string memberId, Action<MemberRankResponse> onResponse);

    /// <summary>Asks for <paramref name="count"/> entries of a leaderboard after rank <paramref name="after"/> (0 = from the top).</summary>
    void GetScoreList(string leaderboardKey, int count, int after, Action<ScoreListResponse> onResponse);
}
