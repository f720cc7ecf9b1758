using System.Globalization;
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Online;
using System.Security.Cryptography;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Desktop.Online;

/// <summary>
/// The default leaderboard: the same leaderboard service the server runs, in-process, on a SQLite file in the
/// data folder. It behaves as a server would (guest login with this device's secret, a session token for the
/// writes, the same rules and refusals); calls run on the thread pool and answer once, on the game thread.
/// A headless game asks for <c>answerOnNextFrame</c> and a <c>tokenSeed</c>: each call is then done at once and
/// answered at the start of the next frame, and run seeds follow from the game's seed, so a seeded headless session
/// plays the same runs every time (a window never waits for the board).
/// </summary>
public sealed class EmbeddedLeaderboardClient : ILeaderboardClient, IVerifiedLeaderboardClient
{
    /// <summary>Folder, in the data folder, of the replays of the stored best scores.</summary>
    public const string ReplayFolderName = "leaderboard-replays";

    private readonly Task<RunTokens> runTokens;
    private readonly string replayFolder;
    private readonly MainThreadQueue mainThread;
    private readonly KeyValueStore store;
    private readonly Task<LeaderboardService> service;
    private readonly bool answerOnNextFrame;
    private volatile string? token;

    public EmbeddedLeaderboardClient(string dataFolder, string leaderboardKey, MainThreadQueue mainThread, KeyValueStore store,
        bool answerOnNextFrame = false, int? tokenSeed = null)
    {
        this.answerOnNextFrame = answerOnNextFrame;
        this.mainThread = mainThread;
        this.store = store;
        DatabaseFile = Path.Combine(dataFolder, SqliteLeaderboardStore.FileName);
        replayFolder = Path.Combine(dataFolder, ReplayFolderName);
        var options = new LeaderboardOptions { Boards = [leaderboardKey] };
        // Opening migrates the schema; it runs beside the first frames, and every call waits for it.
        service = Task.Run(() => LeaderboardService.OpenAsync(new SqliteLeaderboardStore(DatabaseFile), options));
        Func<int>? seeds = null;
        if (tokenSeed is int first)
        {
            var random = new Random(first);
            seeds = () => { lock (random) return random.Next(int.MinValue, int.MaxValue); };
        }
        runTokens = service.ContinueWith(opened => new RunTokens(opened.Result.Store, seeds: seeds), TaskScheduler.Default);
        // The login's device secret is made (on a first start: drawn from the system's random generator, whose
        // library takes milliseconds to load, and stored) while the game is being set up, not in the title's first
        // frame, where the login asks for it.
        LeaderboardDevice.Secret(store);
    }

    private void Call<TResponse>(Func<Task<TResponse>> call, Func<string, TResponse> failure, Action<TResponse> onResponse)
    {
        if (!answerOnNextFrame)
        {
            LeaderboardCall.Run(mainThread, call, failure, onResponse);
            return;
        }
        TResponse response;
        try
        {
            response = call().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            response = failure(LeaderboardCall.Describe(e));
        }
        mainThread.Post(() => onResponse(response));
    }

    public string DatabaseFile { get; }

    public void StartGuestSession(Action<GuestSessionResponse> onResponse)
    {
        string device = LeaderboardDevice.Secret(store);
        Call(async () =>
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
        Call(async () =>
        {
            var leaderboard = await service;
            if (await leaderboard.AuthenticateAsync(token) is not long player) return new LeaderboardResponse(false, "no session");
            var kept = await leaderboard.SetNameAsync(player, name);
            return kept.Ok ? new LeaderboardResponse(true, "") : new LeaderboardResponse(false, kept.Detail);
        }, error => new LeaderboardResponse(false, error), onResponse);
    }

    public void SubmitScore(string memberId, int score, string leaderboardKey, Action<LeaderboardResponse> onResponse)
    {
        Call(async () =>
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
        Call(async () =>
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
        Call(async () =>
        {
            var page = await (await service).GetPageAsync(leaderboardKey, count, after);
            if (!page.Ok) return new ScoreListResponse(false, page.Detail, []);
            var entries = new List<LeaderboardEntry>(page.Value!.Count);
            foreach (var e in page.Value) entries.Add(new LeaderboardEntry((int)e.Rank, e.Score, (int)e.PlayerId, e.Name));
            return new ScoreListResponse(true, "", entries);
        }, error => new ScoreListResponse(false, error, []), onResponse);
    }

    public bool HasSession => token is not null;

    public void RequestRunToken(string leaderboardKey, Action<RunTokenResponse> onResponse)
    {
        Call(async () =>
        {
            var leaderboard = await service;
            if (await leaderboard.AuthenticateAsync(token) is not long player) return new RunTokenResponse(false, "", 0, "no session");
            if (!leaderboard.HasBoard(leaderboardKey)) return new RunTokenResponse(false, "", 0, "no such leaderboard");
            var issued = await (await runTokens).IssueAsync(player);
            return new RunTokenResponse(true, issued.Token, issued.Seed, "");
        }, error => new RunTokenResponse(false, "", 0, error), onResponse);
    }

    /// <summary>
    /// A score with the replay of its run: the replay is played out here as the server would, and the score stored
    /// only when it reaches exactly that distance under the run token's seed. (The token's age is not held against
    /// the run's game time here: a local board is played headless faster than real time, and it proves nothing to
    /// anyone else.)
    /// </summary>
    public void SubmitVerifiedScore(string memberId, int score, string leaderboardKey, string runToken, byte[] replay, Action<LeaderboardResponse> onResponse)
    {
        Call(async () =>
        {
            var leaderboard = await service;
            if (await leaderboard.AuthenticateAsync(token) is not long player) return new LeaderboardResponse(false, "no session");
            if (ParseMember(memberId) is not long member || member != player) return new LeaderboardResponse(false, "a player submits scores only for itself");
            byte[] hash = SHA256.HashData(replay);
            var tokens = await runTokens;
            var begun = await tokens.BeginAsync(player, runToken, hash);
            switch (begun.Use)
            {
                case RunTokenUse.Repeat: return new LeaderboardResponse(begun.Status == 200, begun.Body ?? "");
                case RunTokenUse.Fresh: break;
                default: return new LeaderboardResponse(false, "the run token is unknown or spent");
            }
            int seed = begun.Seed;
            var check = await Task.Run(() => ReplayVerifier.Check(replay, score, new ReplayLimits()));
            string problem = !check.Verified ? check.Detail
                : check.Record!.Token != runToken || check.Record.Seed != seed ? "the replay was not played under this run token"
                : "";
            if (problem.Length > 0)
            {
                await tokens.SpendAsync(runToken, hash, 422, problem);
                return new LeaderboardResponse(false, problem);
            }
            // The built-in player's runs go to the bots' board, never the players'.
            bool bot = check.Record!.PlayedByBot;
            var result = await leaderboard.SubmitScoreAsync(player, bot ? LeaderboardOptions.BotBoardOf(leaderboardKey) : leaderboardKey, member, score);
            if (result.Ok && result.Value!.Improved && !bot) KeepReplay(player, replay);
            await tokens.SpendAsync(runToken, hash, result.Ok ? 200 : 422, result.Ok ? "" : result.Detail);
            return result.Ok ? new LeaderboardResponse(true, "") : new LeaderboardResponse(false, result.Detail);
        }, error => new LeaderboardResponse(false, error), onResponse);
    }

    public void GetReplay(string leaderboardKey, string memberId, Action<ReplayResponse> onResponse)
    {
        Call(() =>
        {
            if (ParseMember(memberId) is not long member) return Task.FromResult(new ReplayResponse(false, [], "the member id must be a player id"));
            string path = ReplayPath(member);
            return Task.FromResult(File.Exists(path) ? new ReplayResponse(true, File.ReadAllBytes(path), "") : new ReplayResponse(false, [], "no replay is kept for that member"));
        }, error => new ReplayResponse(false, [], error), onResponse);
    }

    private string ReplayPath(long player) => Path.Combine(replayFolder, player.ToString(CultureInfo.InvariantCulture) + ReplayFormat.Extension);

    private void KeepReplay(long player, byte[] replay)
    {
        Directory.CreateDirectory(replayFolder);
        AtomicFile.Write(ReplayPath(player), stream => stream.Write(replay));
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
