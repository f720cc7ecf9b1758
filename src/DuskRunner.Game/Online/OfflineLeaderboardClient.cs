using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Online;

/// <summary>
/// The leaderboard client used while the game has no backend: every call fails with the error text "offline",
/// answered on the game thread at the start of the next frame.
/// </summary>
public sealed class OfflineLeaderboardClient(MainThreadQueue mainThread) : ILeaderboardClient
{
    public const string ErrorText = "offline";

    private static readonly IReadOnlyList<LeaderboardEntry> NoEntries = Array.Empty<LeaderboardEntry>();

    /// <summary>HTTP-like status of a rank query that could not reach the backend.</summary>
    public const int NoConnectionStatus = 0;

    public void StartGuestSession(Action<GuestSessionResponse> onResponse) =>
        mainThread.Post(() => onResponse(new GuestSessionResponse(false, 0, ErrorText)));

    public void SetPlayerName(string name, Action<LeaderboardResponse> onResponse) =>
        mainThread.Post(() => onResponse(new LeaderboardResponse(false, ErrorText)));

    public void SubmitScore(string memberId, int score, string leaderboardKey, Action<LeaderboardResponse> onResponse) =>
        mainThread.Post(() => onResponse(new LeaderboardResponse(false, ErrorText)));

    public void GetMemberRank(string leaderboardKey, string memberId, Action<MemberRankResponse> onResponse) =>
        mainThread.Post(() => onResponse(new MemberRankResponse(NoConnectionStatus, 0, 0, ErrorText)));

    public void GetScoreList(string leaderboardKey, int count, int after, Action<ScoreListResponse> onResponse) =>
        mainThread.Post(() => onResponse(new ScoreListResponse(false, ErrorText, NoEntries)));
}
