using System.Globalization;
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Online;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Desktop.Online;

/// <summary>
/// The default leaderboard: the same leaderboard service the server runs, in-process, on a SQLite file in the
/// data folder. It behaves as a server would (guest login with this device's secret, a session token for the
/// writes, the same rules and refusals); calls run on the thread pool and answer once, on the game thread.
/// </summary>
public sealed class EmbeddedLeaderboardClient : ILeaderboardClient
{
    private readonly MainThreadQueue mainThread;
    private readonly KeyValueStore store;
    private readonly Task<LeaderboardService> service;
    private volatile string? token;

    public EmbeddedLeaderboardClient(string dataFolder, string leaderboardKey, MainThreadQueue mainThread, KeyValueStore store)
    {
        this.mainThread = mainThread;
        this.store = store;
        DatabaseFile = Path.Combine(dataFolder, SqliteLeaderboardStore.FileName);
        var options = new LeaderboardOptions { Boards = [leaderboardKey] };
        // Opening migrates the schema; it runs beside the first frames, and every call waits for it.
        service = Task.Run(() => LeaderboardService.OpenAsync(new SqliteLeaderboardStore(DatabaseFile), options));
    }

    public string DatabaseFile { get; }

    public void StartGuestSession(Action<GuestSessionResponse> onResponse)
    {
        string device = LeaderboardDevice.Secret(store);
        LeaderboardCall.Run(mainThread, async () =>
        {
            var session = await (await service).StartGuestSessionAsync(device);
            if (!session.Ok) return new GuestSessionResponse(false, 0, session.Detail);
            if (session.Value!.PlayerId > int.MaxValue) return new GuestSessionResponse(false, 0, "the player id does not fit");
            token = session.Value.Token;
            return new GuestSessionResponse(true, (int)session.Value.PlayerId, "");
        }, error => new GuestSessionResponse(false, 0, error), onResponse);
    }

    public void SetPlayerName(string name, Action<LeaderboardResponse> onResponse)
    {
        LeaderboardCall.Run(mainThread, async () =>
        {
            var leaderboard = await service;
            if (await leaderboard.AuthenticateAsync(token) is not long player) return new LeaderboardResponse(false, "no session");
            var kept = await leaderboard.SetNameAsync(player, name);
            return kept.Ok ? new LeaderboardResponse(true, "") : new LeaderboardResponse(false, kept.Detail);
        }, error => new LeaderboardResponse(false, error), onResponse);
    }

    public void SubmitScore(string memberId, int score, string leaderboardKey, Action<LeaderboardResponse> onResponse)
    {
        LeaderboardCall.Run(mainThread, async () =>
        {
            var leaderboard = await service;
            if (await leaderboard.AuthenticateAsync(token) is not long player) return new LeaderboardResponse(false, "no session");
            if (ParseMember(memberId) is not long member) return new LeaderboardResponse(false, "the member id must be a player id");
            var result = await leaderboard.SubmitScoreAsync(player, leaderboardKey, member, score);
            return result.Ok ? new LeaderboardResponse(true, "") : new LeaderboardResponse(false, result.Detail);
        }, error => new LeaderboardResponse(false, error), onResponse);
    }

    public void GetMemberRank(string leaderboardKey, string memberId, Action<MemberRankResponse> onResponse)
    {
        LeaderboardCall.Run(mainThread, async () =>
        {
            if (ParseMember(memberId) is not long member) return new MemberRankResponse(400, 0, 0, "the member id must be a player id");
            var standing = await (await service).GetStandingAsync(leaderboardKey, member);
            if (!standing.Ok) return new MemberRankResponse(StatusOf(standing.Error), 0, 0, standing.Detail);
            var value = standing.Value!;
            return new MemberRankResponse(MemberRankResponse.Ok, (int)Math.Min(value.Rank, int.MaxValue), value.Score, "");
        }, error => new MemberRankResponse(OfflineLeaderboardClient.NoConnectionStatus, 0, 0, error), onResponse);
    }

    public void GetScoreList(string leaderboardKey, int count, int after, Action<ScoreListResponse> onResponse)
    {
        LeaderboardCall.Run(mainThread, async () =>
        {
            var page = await (await service).GetPageAsync(leaderboardKey, count, after);
            if (!page.Ok) return new ScoreListResponse(false, page.Detail, []);
            var entries = new List<LeaderboardEntry>(page.Value!.Count);
            foreach (var e in page.Value) entries.Add(new LeaderboardEntry((int)e.Rank, e.Score, (int)e.PlayerId, e.Name));
            return new ScoreListResponse(true, "", entries);
        }, error => new ScoreListResponse(false, error, []), onResponse);
    }

    private static long? ParseMember(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0 ? id : null;

    private static int StatusOf(LeaderboardError error) => error switch
    {
        LeaderboardError.BadInput => 400,
        LeaderboardError.Forbidden => 403,
        _ => 404,
    };
}
