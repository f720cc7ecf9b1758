using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Online;

namespace DuskRunner.Server.Tests.Support;

/// <summary>
/// The game's real HTTP client to a real server, except that while <see cref="Down"/> holds, verified scores fail
/// as a full server answers them (503), without reaching it; and while <see cref="HoldTokens"/> holds, the
/// server's answers to run-token requests are held back until <see cref="ReleaseTokens"/>.
/// </summary>
public sealed class OutageClient(HttpLeaderboardClient inner, MainThreadQueue mainThread) : ILeaderboardClient, IVerifiedLeaderboardClient, IDisposable
{
    private readonly List<Action> heldTokens = new();

    public bool Down { get; set; } = true;

    public bool HoldTokens { get; set; }

    /// <summary>Run-token requests are refused without reaching the server, as a board in trouble refuses them.</summary>
    public bool RefuseTokens { get; set; }

    /// <summary>Run-token requests made so far.</summary>
    public int TokenRequests { get; private set; }

    /// <summary>Token answers held back so far.</summary>
    public int HeldTokens { get { lock (heldTokens) return heldTokens.Count; } }

    /// <summary>Delivers the held token answers (on the game thread, as the client would).</summary>
    public void ReleaseTokens()
    {
        HoldTokens = false;
        lock (heldTokens)
        {
            foreach (var answer in heldTokens) mainThread.Post(answer);
            heldTokens.Clear();
        }
    }

    /// <summary>Verified scores answered with the outage's failure.</summary>
    public int Failed { get; private set; }

    public static Func<GameContext, ILeaderboardClient> For(Uri server, Action<OutageClient> made) => context =>
    {
        var client = new OutageClient(new HttpLeaderboardClient(server, context.MainThread, context.Store), context.MainThread);
        made(client);
        return client;
    };

    public bool HasSession => inner.HasSession;
    public void StartGuestSession(Action<GuestSessionResponse> onResponse) => inner.StartGuestSession(onResponse);
    public void SetPlayerName(string name, Action<LeaderboardResponse> onResponse) => inner.SetPlayerName(name, onResponse);
    public void SubmitScore(string memberId, int score, string leaderboardKey, Action<LeaderboardResponse> onResponse) => inner.SubmitScore(memberId, score, leaderboardKey, onResponse);
    public void GetMemberRank(string leaderboardKey, string memberId, Action<MemberRankResponse> onResponse) => inner.GetMemberRank(leaderboardKey, memberId, onResponse);
    public void GetScoreList(string leaderboardKey, int count, int after, Action<ScoreListResponse> onResponse) => inner.GetScoreList(leaderboardKey, count, after, onResponse);
    public void RequestRunToken(string leaderboardKey, Action<RunTokenResponse> onResponse)
    {
        TokenRequests++;
        if (RefuseTokens)
        {
            mainThread.Post(() => onResponse(new RunTokenResponse(false, "", 0, "503 the leaderboard is busy")));
            return;
        }
        if (!HoldTokens)
        {
            inner.RequestRunToken(leaderboardKey, onResponse);
            return;
        }
        inner.RequestRunToken(leaderboardKey, response =>
        {
            lock (heldTokens) heldTokens.Add(() => onResponse(response));
        });
    }
    public void GetReplay(string leaderboardKey, string memberId, Action<ReplayResponse> onResponse) => inner.GetReplay(leaderboardKey, memberId, onResponse);

    public void SubmitVerifiedScore(string memberId, int score, string leaderboardKey, string runToken, byte[] replay, Action<LeaderboardResponse> onResponse)
    {
        if (!Down)
        {
            inner.SubmitVerifiedScore(memberId, score, leaderboardKey, runToken, replay, onResponse);
            return;
        }
        mainThread.Post(() =>
        {
            Failed++;
            onResponse(new LeaderboardResponse(false, "503 the verification queue is full"));
        });
    }

    public void Dispose() => inner.Dispose();
}
