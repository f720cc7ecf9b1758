namespace DuskRunner.Game.Online;

/// <summary>
/// A leaderboard that takes a score only with the replay of its run. Beside the plain client calls, which stay
/// as they are, it hands out one-use run tokens (the seed the next run plays), takes a score with its replay and
/// token, and returns the replay of a stored best. Callbacks run on the game thread, once each.
/// </summary>
public interface IVerifiedLeaderboardClient
{
    /// <summary>Whether this game has logged in (a token can only be given to a player with a session).</summary>
    bool HasSession { get; }

    void RequestRunToken(string leaderboardKey, Action<RunTokenResponse> onResponse);

    void SubmitVerifiedScore(string memberId, int score, string leaderboardKey, string runToken, byte[] replay, Action<LeaderboardResponse> onResponse);

    void GetReplay(string leaderboardKey, string memberId, Action<ReplayResponse> onResponse);
}
