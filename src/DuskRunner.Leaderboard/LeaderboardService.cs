using System.Collections.Concurrent;
using DuskRunner.Leaderboard.Daily;
using DuskRunner.Leaderboard.Rules;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Leaderboard;

/// <summary>
/// The leaderboard's rules in one place, over a store: guest sessions (device id and token kept only as hashes),
/// display names, one best score per member, ranks and pages. The server and the game's embedded client both
/// use it. Create it with <see cref="OpenAsync"/>, which migrates the store's schema.
/// </summary>
public sealed class LeaderboardService : IAsyncDisposable
{
    /// <summary>Most entries one page may ask for.</summary>
    public const int MaxPageSize = 100;

    /// <summary>How many recent verified runs are kept per player and board.</summary>
    public const int RecentRunsKept = 20;

    /// <summary>How many days back a daily board can still be read or written by its key.</summary>
    public const int DailyBoardsKeptDays = 400;

    /// <summary>The standing of a player who has no score on a board yet.</summary>
    public static readonly MemberStanding Unranked = new(0, 0);

    private readonly ConcurrentDictionary<string, int> boards;
    private readonly TimeProvider clock;

    private LeaderboardService(ILeaderboardStore store, LeaderboardOptions options, IReadOnlyDictionary<string, int> boards, TimeProvider clock)
    {
        Store = store;
        Options = options;
        this.boards = new ConcurrentDictionary<string, int>(boards);
        this.clock = clock;
    }

    public ILeaderboardStore Store { get; }
    public LeaderboardOptions Options { get; }

    /// <summary>Migrates <paramref name="store"/> and returns a service over it.</summary>
    public static async Task<LeaderboardService> OpenAsync(ILeaderboardStore store, LeaderboardOptions? options = null, TimeProvider? clock = null, CancellationToken cancel = default)
    {
        options ??= new LeaderboardOptions();
        if (options.Boards.Count == 0) throw new ArgumentException("at least one leaderboard is needed", nameof(options));
        if (options.MaxScore < 0) throw new ArgumentException("the score ceiling must not be negative", nameof(options));
        var ids = await store.MigrateAsync(options.BoardsWithBotBoards(), cancel).ConfigureAwait(false);
        return new LeaderboardService(store, options, ids, clock ?? TimeProvider.System);
    }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Whether <paramref name="key"/> names a board of this service: one of the settings' boards, its bots' board,
    /// or the daily board of a settings' board on some day (<c>key-daily-YYYY-MM-DD</c>, and its bots' board), which
    /// the store makes the first time it is used.
    /// </summary>
    public bool HasBoard(string key) => boards.ContainsKey(key) || IsDailyBoard(key);

    private bool IsDailyBoard(string key)
    {
        string players = key.EndsWith(LeaderboardOptions.BotBoardSuffix, StringComparison.Ordinal) ? key[..^LeaderboardOptions.BotBoardSuffix.Length] : key;
        if (!DailySeeds.TryParseBoard(players, out string of, out var date) || !Options.Boards.Contains(of)
            || of.EndsWith(LeaderboardOptions.BotBoardSuffix, StringComparison.Ordinal)) return false;
        // Only days near today: a request naming any date must not make the store keep a board for each.
        var today = DailySeeds.Today(clock.GetUtcNow());
        return date <= today.AddDays(1) && date >= today.AddDays(-DailyBoardsKeptDays);
    }

    // The store's id of a board, making a daily board on its first use; null for a key that names no board.
    private async ValueTask<int?> BoardIdAsync(string key, CancellationToken cancel)
    {
        if (boards.TryGetValue(key, out int id)) return id;
        if (!IsDailyBoard(key)) return null;
        var made = await Store.MigrateAsync([key], cancel).ConfigureAwait(false);
        if (!made.TryGetValue(key, out id)) return null;
        boards.TryAdd(key, id);
        return id;
    }

    /// <summary>Logs a device in: its player (made on the first login) and a new session token.</summary>
    public async Task<LeaderboardResult<GuestSession>> StartGuestSessionAsync(string? deviceId, CancellationToken cancel = default)
    {
        if (!Secrets.LooksRandom(deviceId, Secrets.MinDeviceIdLength))
            return LeaderboardResult<GuestSession>.Fail(LeaderboardError.BadInput,
                $"the device id must be {Secrets.MinDeviceIdLength} to {Secrets.MaxSecretLength} characters of A-Z, a-z, 0-9, '-' and '_'");
        long now = Now;
        long player = await Store.GetOrCreatePlayerAsync(Secrets.Hash(deviceId!), now, cancel).ConfigureAwait(false);
        string token = Secrets.NewToken();
        var expires = DateTimeOffset.FromUnixTimeMilliseconds(now) + Options.SessionLifetime;
        await Store.AddSessionAsync(Secrets.Hash(token), player, now, expires.ToUnixTimeMilliseconds(), Options.SessionsPerPlayer, cancel).ConfigureAwait(false);
        return LeaderboardResult<GuestSession>.Success(new GuestSession(player, token, expires));
    }

    /// <summary>The player a bearer token belongs to, or null for an unknown, malformed or expired token.</summary>
    public async Task<long?> AuthenticateAsync(string? token, CancellationToken cancel = default)
    {
        if (!Secrets.LooksRandom(token, Secrets.MinDeviceIdLength)) return null;
        return await Store.FindSessionAsync(Secrets.Hash(token!), Now, cancel).ConfigureAwait(false);
    }

    /// <summary>Sets the player's display name; the answer is the name kept ("Player" for a forbidden one).</summary>
    public async Task<LeaderboardResult<string>> SetNameAsync(long playerId, string? name, CancellationToken cancel = default)
    {
        var clean = PlayerNameRules.Clean(name);
        if (!clean.Ok) return clean;
        if (!await Store.SetNameAsync(playerId, clean.Value!, cancel).ConfigureAwait(false))
            return LeaderboardResult<string>.Fail(LeaderboardError.NotFound, "no such player");
        return clean;
    }

    /// <summary>
    /// Submits a score for <paramref name="memberId"/> as <paramref name="playerId"/> (the session's player): a
    /// player submits only for itself. A score below the member's best changes nothing.
    /// </summary>
    public async Task<LeaderboardResult<SubmitOutcome>> SubmitScoreAsync(long playerId, string board, long memberId, long score, CancellationToken cancel = default)
    {
        if (await BoardIdAsync(board, cancel).ConfigureAwait(false) is not int boardId)
            return LeaderboardResult<SubmitOutcome>.Fail(LeaderboardError.UnknownBoard, $"no leaderboard '{board}'");
        if (memberId != playerId)
            return LeaderboardResult<SubmitOutcome>.Fail(LeaderboardError.Forbidden, "a player submits scores only for itself");
        if (ScoreRules.Problem(score, Options.MaxScore) is { } problem)
            return LeaderboardResult<SubmitOutcome>.Fail(LeaderboardError.BadInput, problem);
        var outcome = await Store.SubmitAsync(boardId, playerId, (int)score, Now, cancel).ConfigureAwait(false);
        return outcome.Banned ? BannedResult() : LeaderboardResult<SubmitOutcome>.Success(outcome);
    }

    /// <summary>
    /// As <see cref="SubmitScoreAsync(long, string, long, long, CancellationToken)"/>, or, when <paramref name="held"/>,
    /// keeps the run for an operator instead (see <see cref="HoldScoreAsync"/>).
    /// </summary>
    public Task<LeaderboardResult<SubmitOutcome>> SubmitScoreAsync(long playerId, string board, long memberId, long score, bool held, string? heldReasons,
        CancellationToken cancel = default) =>
        held ? HoldScoreAsync(playerId, board, memberId, score, heldReasons ?? "", null, cancel) : SubmitScoreAsync(playerId, board, memberId, score, cancel);

    /// <summary>
    /// Keeps a run for an operator to look at: stored with its reasons (and its replay, when given), not on the public
    /// list and in no one's rank until <see cref="ApproveAsync"/>. The same rules as a submission apply first.
    /// </summary>
    public async Task<LeaderboardResult<SubmitOutcome>> HoldScoreAsync(long playerId, string board, long memberId, long score, string reasons, byte[]? replay,
        CancellationToken cancel = default)
    {
        if (await BoardIdAsync(board, cancel).ConfigureAwait(false) is not int boardId)
            return LeaderboardResult<SubmitOutcome>.Fail(LeaderboardError.UnknownBoard, $"no leaderboard '{board}'");
        if (memberId != playerId)
            return LeaderboardResult<SubmitOutcome>.Fail(LeaderboardError.Forbidden, "a player submits scores only for itself");
        if (ScoreRules.Problem(score, Options.MaxScore) is { } problem)
            return LeaderboardResult<SubmitOutcome>.Fail(LeaderboardError.BadInput, problem);
        var outcome = await Store.HoldAsync(boardId, playerId, (int)score, reasons, replay, Now, cancel).ConfigureAwait(false);
        return outcome.Banned ? BannedResult() : LeaderboardResult<SubmitOutcome>.Success(outcome);
    }

    /// <summary>The gold and the count of the player's verified runs that went on a board.</summary>
    public Task<PlayerEarnings> GetEarningsAsync(long playerId, CancellationToken cancel = default) => Store.GetEarningsAsync(playerId, cancel);

    /// <summary>Adds a verified run that went on a board, and the gold it earned, to the player's earnings.</summary>
    public Task AddEarningsAsync(long playerId, long gold, CancellationToken cancel = default) => Store.AddEarningsAsync(playerId, gold, cancel);

    private static LeaderboardResult<SubmitOutcome> BannedResult() =>
        LeaderboardResult<SubmitOutcome>.Fail(LeaderboardError.Forbidden, "this player is banned from the leaderboards");

    /// <summary>The held runs of one board (null: every board), oldest first.</summary>
    public async Task<LeaderboardResult<IReadOnlyList<HeldRun>>> ListHeldAsync(string? board = null, CancellationToken cancel = default)
    {
        int? boardId = null;
        if (board is not null)
        {
            if (await BoardIdAsync(board, cancel).ConfigureAwait(false) is not int id)
                return LeaderboardResult<IReadOnlyList<HeldRun>>.Fail(LeaderboardError.UnknownBoard, $"no leaderboard '{board}'");
            boardId = id;
        }
        return LeaderboardResult<IReadOnlyList<HeldRun>>.Success(await Store.ListHeldAsync(boardId, cancel).ConfigureAwait(false));
    }

    /// <summary>Takes a held run onto the public list (it counts as reached now); a banned player's run stays held.</summary>
    public async Task<LeaderboardResult<ApprovedRun>> ApproveAsync(long run, CancellationToken cancel = default)
    {
        var approved = await Store.ApproveAsync(run, Now, cancel).ConfigureAwait(false);
        if (approved is null) return LeaderboardResult<ApprovedRun>.Fail(LeaderboardError.NotFound, $"no held run {run}");
        if (approved.Outcome.Banned) return LeaderboardResult<ApprovedRun>.Fail(LeaderboardError.Forbidden, $"player {approved.Run.PlayerId} is banned; unban first");
        return LeaderboardResult<ApprovedRun>.Success(approved);
    }

    /// <summary>
    /// Notes a verified run among the player's last <see cref="RecentRunsKept"/> on the board, as the answer of its
    /// submission says: held when <paramref name="outcome"/> names a held run (shown once that run is approved).
    /// An unknown board is ignored.
    /// </summary>
    public async Task RecordRunAsync(long playerId, string board, long score, SubmitOutcome outcome, CancellationToken cancel = default)
    {
        if (await BoardIdAsync(board, cancel).ConfigureAwait(false) is not int boardId || outcome.Banned) return;
        await Store.AddRecentRunAsync(boardId, playerId, (int)Math.Clamp(score, 0, int.MaxValue), outcome.HeldRun, Now, RecentRunsKept, cancel).ConfigureAwait(false);
    }

    /// <summary>The player's recent runs on the board that show publicly (never a held one), newest first.</summary>
    public async Task<LeaderboardResult<IReadOnlyList<RecentRun>>> GetRecentRunsAsync(string board, long playerId, int count = RecentRunsKept,
        CancellationToken cancel = default)
    {
        if (await BoardIdAsync(board, cancel).ConfigureAwait(false) is not int boardId)
            return LeaderboardResult<IReadOnlyList<RecentRun>>.Fail(LeaderboardError.UnknownBoard, $"no leaderboard '{board}'");
        var runs = await Store.GetRecentRunsAsync(boardId, playerId, Math.Clamp(count, 0, RecentRunsKept), includeHeld: false, cancel).ConfigureAwait(false);
        return LeaderboardResult<IReadOnlyList<RecentRun>>.Success(runs);
    }

    /// <summary>Removes a player's entries, held runs and replays from one board (null: every board); the answer is the rows removed.</summary>
    public async Task<LeaderboardResult<int>> RemoveAsync(long playerId, string? board = null, CancellationToken cancel = default)
    {
        int? boardId = null;
        if (board is not null)
        {
            if (await BoardIdAsync(board, cancel).ConfigureAwait(false) is not int id) return LeaderboardResult<int>.Fail(LeaderboardError.UnknownBoard, $"no leaderboard '{board}'");
            boardId = id;
        }
        if (!await Store.HasPlayerAsync(playerId, cancel).ConfigureAwait(false)) return LeaderboardResult<int>.Fail(LeaderboardError.NotFound, "no such player");
        return LeaderboardResult<int>.Success(await Store.RemoveAsync(playerId, boardId, cancel).ConfigureAwait(false));
    }

    /// <summary>Bans a player: submissions are refused and the player's entries are hidden (kept for an unban).</summary>
    public async Task<LeaderboardResult<bool>> BanAsync(long playerId, CancellationToken cancel = default) =>
        await Store.BanAsync(playerId, cancel).ConfigureAwait(false)
            ? LeaderboardResult<bool>.Success(true)
            : LeaderboardResult<bool>.Fail(LeaderboardError.NotFound, "no such player");

    /// <summary>Lifts a ban; the hidden entries come back where they stood.</summary>
    public async Task<LeaderboardResult<bool>> UnbanAsync(long playerId, CancellationToken cancel = default) =>
        await Store.UnbanAsync(playerId, cancel).ConfigureAwait(false)
            ? LeaderboardResult<bool>.Success(false)
            : LeaderboardResult<bool>.Fail(LeaderboardError.NotFound, "no such player");

    public Task<bool> IsBannedAsync(long playerId, CancellationToken cancel = default) => Store.IsBannedAsync(playerId, cancel);

    /// <summary>
    /// A member's rank and best score. A player with no score on the board yet stands at <see cref="Unranked"/>
    /// (rank 0, score 0), so a new player's first look is an answer, not an error; an unknown id is not found.
    /// </summary>
    public async Task<LeaderboardResult<MemberStanding>> GetStandingAsync(string board, long memberId, CancellationToken cancel = default)
    {
        if (await BoardIdAsync(board, cancel).ConfigureAwait(false) is not int boardId)
            return LeaderboardResult<MemberStanding>.Fail(LeaderboardError.UnknownBoard, $"no leaderboard '{board}'");
        var standing = await Store.GetStandingAsync(boardId, memberId, cancel).ConfigureAwait(false);
        if (standing is not null) return LeaderboardResult<MemberStanding>.Success(standing);
        return await Store.HasPlayerAsync(memberId, cancel).ConfigureAwait(false)
            ? LeaderboardResult<MemberStanding>.Success(Unranked)
            : LeaderboardResult<MemberStanding>.Fail(LeaderboardError.NotFound, "no such member");
    }

    /// <summary><paramref name="count"/> (1 to 100) entries after the first <paramref name="after"/> ranks.</summary>
    public async Task<LeaderboardResult<IReadOnlyList<RankedEntry>>> GetPageAsync(string board, int count, long after, CancellationToken cancel = default)
    {
        if (await BoardIdAsync(board, cancel).ConfigureAwait(false) is not int boardId)
            return LeaderboardResult<IReadOnlyList<RankedEntry>>.Fail(LeaderboardError.UnknownBoard, $"no leaderboard '{board}'");
        if (count < 1 || count > MaxPageSize)
            return LeaderboardResult<IReadOnlyList<RankedEntry>>.Fail(LeaderboardError.BadInput, $"count must be from 1 to {MaxPageSize}");
        if (after < 0)
            return LeaderboardResult<IReadOnlyList<RankedEntry>>.Fail(LeaderboardError.BadInput, "after must not be negative");
        var page = after < Options.DeepPageFrom
            ? await Store.GetPageAsync(boardId, count, after, cancel).ConfigureAwait(false)
            : await Store.GetDeepPageAsync(boardId, count, after, cancel).ConfigureAwait(false);
        return LeaderboardResult<IReadOnlyList<RankedEntry>>.Success(page);
    }

    public ValueTask DisposeAsync() => Store.DisposeAsync();
}
