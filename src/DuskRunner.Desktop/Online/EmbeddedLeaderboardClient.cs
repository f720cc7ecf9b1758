using System.Globalization;
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Daily;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Desktop.Online;

/// <summary>
/// The default leaderboard: the same leaderboard service the server runs, in-process, on a SQLite file in the
/// data folder. It behaves as a server would (guest login with this device's secret, a session token for the
/// writes, the same rules and refusals); calls run on the thread pool and answer once, on the game thread.
/// A headless game asks for <c>answerOnNextFrame</c> and a <c>tokenSeed</c>: each call is then done at once and
/// answered at the start of the next frame, and run seeds follow from the game's seed, so a seeded headless session
/// plays the same runs every time (a window never waits for the board); its run tokens age on a clock that runs
/// with the game's frames, since its fixed frames run faster than real time.
/// </summary>
public sealed class EmbeddedLeaderboardClient : ILeaderboardClient, IVerifiedLeaderboardClient, IDailyLeaderboardClient
{
    /// <summary>File, in the data folder, of this board's daily secret (made at first use).</summary>
    public const string DailySecretFileName = "daily-secret.txt";

    /// <summary>Folder, in the data folder, where earlier versions kept the replays of the stored best scores.</summary>
    public const string ReplayFolderName = "leaderboard-replays";

    private readonly Task<VerifiedRuns> verifiedRuns;
    private readonly MainThreadQueue mainThread;
    private readonly KeyValueStore store;
    private readonly Task<LeaderboardService> service;
    private readonly bool answerOnNextFrame;
    private volatile string? token;
    private readonly Lazy<DailySeeds> dailySeeds;
    // The day is the machine's, even where run tokens age on a clock of the game's frames.
    private readonly TimeProvider dayClock = TimeProvider.System;

    /// <param name="clock">The clock run tokens are issued and aged on (a headless game passes one that runs with its frames).</param>
    /// <param name="openWhen">
    /// The board's file is opened (and its schema migrated) once this completes, at once without it; calls made before
    /// are answered after. A window passes its first frame being shown, so that the title appears first.
    /// </param>
    public EmbeddedLeaderboardClient(string dataFolder, string leaderboardKey, MainThreadQueue mainThread, KeyValueStore store,
        bool answerOnNextFrame = false, int? tokenSeed = null, TimeProvider? clock = null, Task? openWhen = null)
    {
        string secretFile = Path.Combine(dataFolder, DailySecretFileName);
        dailySeeds = new Lazy<DailySeeds>(() => new DailySeeds(DailySeeds.LoadOrCreateSecret(secretFile)), LazyThreadSafetyMode.ExecutionAndPublication);
        this.answerOnNextFrame = answerOnNextFrame;
        this.mainThread = mainThread;
        this.store = store;
        DatabaseFile = Path.Combine(dataFolder, SqliteLeaderboardStore.FileName);
        var options = new LeaderboardOptions { Boards = [leaderboardKey] };
        // Opening migrates the schema; it runs beside the game's frames, and every call waits for it. A damaged file
        // is set aside first, and a new board starts.
        Database = new LeaderboardDatabaseFile(DatabaseFile, mainThread);
        service = Task.Run(async () =>
        {
            if (openWhen is not null) await openWhen.ConfigureAwait(false);
            Database.SetAsideIfDamaged();
            return await LeaderboardService.OpenAsync(new SqliteLeaderboardStore(DatabaseFile), options).ConfigureAwait(false);
        });
        Func<int>? seeds = null;
        if (tokenSeed is int first)
        {
            var random = new Random(first);
            seeds = () => { lock (random) return random.Next(int.MinValue, int.MaxValue); };
        }
        // Replays live in the board's database; files an earlier version kept in the replay folder are moved in.
        string replayFolder = Path.Combine(dataFolder, ReplayFolderName);
        verifiedRuns = service.ContinueWith(async opened =>
        {
            var board = opened.Result;
            var replays = new StoreReplayKeeper(board.Store);
            // A folder that cannot be read leaves its files for the next start; the board works without them.
            try { await replays.ImportFolderAsync(replayFolder, leaderboardKey, ReplayFormat.Extension).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return new VerifiedRuns(board, new RunTokens(board.Store, clock, seeds), new LocalReplayChecker(new ReplayLimits()), replays);
        }, TaskScheduler.Default).Unwrap();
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

    /// <summary>The board's file, checked before it is opened.</summary>
    public LeaderboardDatabaseFile Database { get; }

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
            var issued = await (await verifiedRuns).Tokens.IssueAsync(player);
            return new RunTokenResponse(true, issued.Token, issued.Seed, "");
        }, error => new RunTokenResponse(false, "", 0, error), onResponse);
    }

    /// <summary>
    /// Today's daily run by this board's clock, under this board's own secret. A local board proves nothing to anyone
    /// else, so it ranks no daily attempt: every daily run on it is practice.
    /// </summary>
    public void RequestDaily(string leaderboardKey, Action<DailyResponse> onResponse)
    {
        Call(async () =>
        {
            var leaderboard = await service;
            if (!leaderboard.HasBoard(leaderboardKey)) return new DailyResponse(false, "", 0, "", "", "no such leaderboard");
            var date = DailySeeds.Today(dayClock.GetUtcNow());
            return new DailyResponse(true, DailySeeds.DateText(date), dailySeeds.Value.SeedFor(date), DailySeeds.BoardKey(leaderboardKey, date), "", "", Ranks: false);
        }, error => new DailyResponse(false, "", 0, "", "", error), onResponse);
    }

    /// <summary>
    /// A score with the replay of its run, decided as the server decides it (<see cref="VerifiedRuns"/>): the
    /// replay is played out here and the score stored only when it reaches exactly that distance under the run
    /// token's seed, in no more game time than the token's age.
    /// </summary>
    public void SubmitVerifiedScore(string memberId, int score, string leaderboardKey, string runToken, byte[] replay, Action<LeaderboardResponse> onResponse)
    {
        Call(async () =>
        {
            if (ParseMember(memberId) is not long member) return new LeaderboardResponse(false, "the member id must be a player id");
            var outcome = await (await verifiedRuns).SubmitAsync(token, leaderboardKey, member, score, runToken, replay);
            return outcome.Accepted ? new LeaderboardResponse(true, "") { Held = outcome.Held } : new LeaderboardResponse(false, outcome.Detail) { Final = !outcome.WorthRetrying };
        }, error => new LeaderboardResponse(false, error), onResponse);
    }

    public void GetReplay(string leaderboardKey, string memberId, Action<ReplayResponse> onResponse)
    {
        Call(async () =>
        {
            if (ParseMember(memberId) is not long member) return new ReplayResponse(false, [], "the member id must be a player id");
            var bytes = await (await verifiedRuns).LoadReplayAsync(leaderboardKey, member);
            return bytes is not null ? new ReplayResponse(true, bytes, "") : new ReplayResponse(false, [], "no replay is kept for that member");
        }, error => new ReplayResponse(false, [], error), onResponse);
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
