/*
 * Plays the leaderboard server for tests: each request is noted in Calls at once, and its answer
 * is posted to the main thread queue. The answer property is read when the posted action runs, not
 * when the request is made, so a test can still change it in between. Unless changed, the answers
 * report success.
 */
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Tests.Online;

/// <summary>A leaderboard backend that answers with what the test scripts, on the game thread, and records the calls.</summary>
internal sealed class ScriptedLeaderboardClient(MainThreadQueue mainThread) : ILeaderboardClient
{
    public GuestSessionResponse Session { get; set; } = new(true, 42, "");
    public LeaderboardResponse NameAnswer { get; set; } = new(true, "");
    public LeaderboardResponse SubmitAnswer { get; set; } = new(true, "");
    public MemberRankResponse Rank { get; set; } = new(200, 3, 120, "");
    public ScoreListResponse List { get; set; } = new(true, "", []);

    /// <summary>
    /// Kept in request order as plain text that tests compare word for word, so a changed format
    /// breaks them.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void StartGuestSession(Action<GuestSessionResponse> onResponse)
    {
        Calls.Add("session");
        mainThread.Post(() => onResponse(Session));
    }

    public void SetPlayerName(string name, Action<LeaderboardResponse> onResponse)
    {
        Calls.Add("name " + name);
        mainThread.Post(() => onResponse(NameAnswer));
    }

    public void SubmitScore(string memberId, int score, string leaderboardKey, Action<LeaderboardResponse> onResponse)
    {
        Calls.Add($"submit {memberId} {score} {leaderboardKey}");
        mainThread.Post(() => onResponse(SubmitAnswer));
    }

    public void GetMemberRank(string leaderboardKey, string memberId, Action<MemberRankResponse> onResponse)
    {
        // Unlike a submission, this line leaves out the board key.
        Calls.Add($"rank {memberId}");
        mainThread.Post(() => onResponse(Rank));
    }

    public void GetScoreList(string leaderboardKey, int count, int after, Action<ScoreListResponse> onResponse)
    {
        Calls.Add($"list {count} {after}");
        mainThread.Post(() => onResponse(List));
    }
}
