using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Tests.Menus;

/// <summary>The offline leaderboard, noting the names it was sent and how often the list was asked for.</summary>
internal sealed class RecordingLeaderboardClient(GameContext context) : ILeaderboardClient
{
    private readonly OfflineLeaderboardClient inner = new(context.MainThread);

    public List<string> NamesSent { get; } = new();
    /// <summary>The plain scores submitted, in order.</summary>
    public List<int> ScoresSent { get; } = new();
    /// <summary>When set, list requests succeed with these entries.</summary>
    public IReadOnlyList<LeaderboardEntry>? Entries { get; set; }
    public int ListRequests { get; private set; }
    /// <summary>The bots' board's answer (null: the inner client answers).</summary>
    public IReadOnlyList<LeaderboardEntry>? BotEntries { get; set; }
    public int BotListRequests { get; private set; }
    /// <summary>Today's daily board's answer (null: the inner client answers).</summary>
    public IReadOnlyList<LeaderboardEntry>? TodayEntries { get; set; }
    /// <summary>The daily boards the list was asked for, in order.</summary>
    public List<string> TodayListRequests { get; } = new();

    public static RecordingLeaderboardClient Install(GameContext context)
    {
        var client = new RecordingLeaderboardClient(context);
        context.Services.Set<ILeaderboardClient>(client);
        return client;
    }

    public void StartGuestSession(Action<GuestSessionResponse> onResponse) => inner.StartGuestSession(onResponse);

    public void SetPlayerName(string name, Action<LeaderboardResponse> onResponse)
    {
        NamesSent.Add(name);
        inner.SetPlayerName(name, onResponse);
    }

    public void SubmitScore(string memberId, int score, string leaderboardKey, Action<LeaderboardResponse> onResponse)
    {
        ScoresSent.Add(score);
        inner.SubmitScore(memberId, score, leaderboardKey, onResponse);
    }

    public void GetMemberRank(string leaderboardKey, string memberId, Action<MemberRankResponse> onResponse) =>
        inner.GetMemberRank(leaderboardKey, memberId, onResponse);

    public void GetScoreList(string leaderboardKey, int count, int after, Action<ScoreListResponse> onResponse)
    {
        if (leaderboardKey.EndsWith(BotBoard.Suffix, StringComparison.Ordinal))
        {
            BotListRequests++;
            if (BotEntries is { } bots) context.MainThread.Post(() => onResponse(new ScoreListResponse(true, "", bots)));
            else inner.GetScoreList(leaderboardKey, count, after, onResponse);
            return;
        }
        if (leaderboardKey.Contains("-daily-", StringComparison.Ordinal))
        {
            TodayListRequests.Add(leaderboardKey);
            if (TodayEntries is { } today) context.MainThread.Post(() => onResponse(new ScoreListResponse(true, "", today)));
            else inner.GetScoreList(leaderboardKey, count, after, onResponse);
            return;
        }
        ListRequests++;
        if (Entries is { } entries) context.MainThread.Post(() => onResponse(new ScoreListResponse(true, "", entries)));
        else inner.GetScoreList(leaderboardKey, count, after, onResponse);
    }
}
