using System.Collections.Concurrent;
using System.Security.Cryptography;
using DuskRunner.Leaderboard.Daily;

namespace DuskRunner.Leaderboard.Runs;

/// <summary>
/// The verified-score decision, the one both the server's route and the game's embedded board make. A run's
/// score counts only when its replay, played under the player's run token, plays out to exactly the claimed
/// whole-metre distance under that token's seed, in no more game time than has passed since the token was issued.
/// Everything that needs no replaying is checked first (session, board, owner, token, replay bounds and starting
/// state, token and seed, age): such a refusal leaves the token unspent. Then the token is taken, at most one check
/// runs per player, and the whole replay is played: its verdict spends the token (a repeat of the same submission
/// gets the same answer), unless it could not be judged (queue full, out of time, the player banned), which lets
/// the token go. A banned player's run is refused as forbidden before any replaying.
/// A run the replay says the built-in player played goes to the board's bots board (<see cref="LeaderboardOptions.BotBoardOf"/>),
/// never the players', and is never held there. A run that claims to be a person's is held for an operator (stored
/// with its reasons and replay, on no public list and in no rank until approved) when its behaviour assessment says
/// so, when its profile owns far more than the player's verified runs earned, or when the player leaves too many run
/// tokens unused per run; otherwise it goes on the players' board and its gold to the player's earnings.
/// </summary>
/// <param name="onHeld">Called once for every run held for review (a repeat of its submission does not call it again).</param>
public sealed class VerifiedRuns(LeaderboardService service, RunTokens tokens, IRunReplayChecker checker, IRunReplayKeeper replays, Action? onHeld = null)
{
    /// <summary>Slack on the run's game time against the token's age: the clocks of two machines and a last frame.</summary>
    public static readonly TimeSpan TimeSlack = TimeSpan.FromSeconds(2);

    private readonly ConcurrentDictionary<long, byte> checking = new();

    public RunTokens Tokens => tokens;

    /// <summary>Checks in flight now (one at most per player).</summary>
    public int Checking => checking.Count;

    /// <param name="session">The player's session token.</param>
    /// <param name="member">The player the score is for (a player submits only for itself).</param>
    /// <param name="runToken">The run token the run was played under.</param>
    public async Task<VerifiedRunOutcome> SubmitAsync(string? session, string boardKey, long member, int score, string? runToken, byte[] replay,
        CancellationToken cancel = default)
    {
        if (await service.AuthenticateAsync(session, cancel).ConfigureAwait(false) is not long player)
            return new(VerifiedRunKind.Unauthorized, "a valid session token is needed");
        if (!service.HasBoard(boardKey)) return new(VerifiedRunKind.UnknownBoard, "no leaderboard has that key");
        if (member != player) return new(VerifiedRunKind.Forbidden, "a player submits scores only for itself");
        if (await service.IsBannedAsync(player, cancel).ConfigureAwait(false))
            return new(VerifiedRunKind.Forbidden, "this player is banned from the leaderboards");

        byte[] hash = SHA256.HashData(replay);
        var found = await tokens.FindAsync(player, runToken, hash, cancel).ConfigureAwait(false);
        if (Settled(found) is { } settled) return settled;
        // A daily board ranks only its day's ranked attempt, and that attempt ranks nowhere else.
        if (found.DailyBoard is { } tokenBoard ? tokenBoard != boardKey : DailySeeds.TryParseBoard(boardKey, out _, out _))
            return new(VerifiedRunKind.NotThisTokensRun, "the run token was not given for this board's runs");

        string day = DailySeeds.TryParseBoard(boardKey, out _, out var date) ? DailySeeds.DateText(date) : "";
        var inspected = checker.Inspect(replay, score, day);
        if (inspected.Kind != RunCheckKind.Passed) return FromCheck(inspected);
        if (inspected.Token != runToken || inspected.Seed != found.Seed)
            return new(VerifiedRunKind.NotThisTokensRun, "the replay was not played under this run token and its seed");
        var age = tokens.Now - found.IssuedAt;
        if (inspected.GameTime > age + TimeSlack)
            return new(VerifiedRunKind.FasterThanRealTime,
                $"the run lasts {inspected.GameTime.TotalSeconds:F1} s of game time, but its token is {age.TotalSeconds:F1} s old");

        if (!checking.TryAdd(player, 0)) return new(VerifiedRunKind.Busy, "another run of this player is being checked; submit again shortly");
        try
        {
            var begun = await tokens.BeginAsync(player, runToken, hash, cancel).ConfigureAwait(false);
            if (Settled(begun) is { } late) return late;
            VerifiedRunOutcome outcome;
            try
            {
                outcome = await JudgeAsync(player, boardKey, day, score, replay, cancel).ConfigureAwait(false);
            }
            catch
            {
                await tokens.ReleaseAsync(runToken!, CancellationToken.None).ConfigureAwait(false);
                throw;
            }
            // A run not judged (no room, out of time, a ban that came meanwhile) leaves the token unspent.
            if (outcome.Kind is VerifiedRunKind.QueueFull or VerifiedRunKind.TimedOut or VerifiedRunKind.Forbidden)
                await tokens.ReleaseAsync(runToken!, CancellationToken.None).ConfigureAwait(false);
            else
                await tokens.SpendAsync(runToken!, hash, outcome.Accepted ? 200 : 422, outcome.Encode(), CancellationToken.None).ConfigureAwait(false);
            return outcome;
        }
        finally
        {
            checking.TryRemove(player, out _);
        }
    }

    /// <summary>The replay of the player's best on the board, or null when none is kept.</summary>
    public Task<byte[]?> LoadReplayAsync(string boardKey, long player, CancellationToken cancel = default) => replays.LoadAsync(boardKey, player, cancel);

    private async Task<VerifiedRunOutcome> JudgeAsync(long player, string boardKey, string day, int score, byte[] replay, CancellationToken cancel)
    {
        var check = await checker.VerifyAsync(replay, score, day, cancel).ConfigureAwait(false);
        if (check.Kind != RunCheckKind.Passed) return FromCheck(check);
        // From here the run is written: a client that leaves, or a server that stops, must not cut it off between
        // its score and its replay (the token would be released with the best stored and its replay never kept).
        cancel = CancellationToken.None;
        if (check.PlayedByBot)
        {
            string bots = LeaderboardOptions.BotBoardOf(boardKey);
            var botRun = await service.SubmitScoreAsync(player, bots, player, score, cancel).ConfigureAwait(false);
            if (!botRun.Ok) return NotStored(botRun);
            await service.AddEarningsAsync(player, check.GoldEarned, cancel).ConfigureAwait(false);
            // Its replay is the bots' board's to show, never the player's best on the players' board.
            if (botRun.Value!.Improved) await replays.SaveAsync(bots, player, replay, cancel).ConfigureAwait(false);
            return new(VerifiedRunKind.Accepted, "", botRun.Value.Improved, botRun.Value.Best);
        }

        var earnings = await service.GetEarningsAsync(player, cancel).ConfigureAwait(false);
        long abandoned = await tokens.AbandonedRunsAsync(player, cancel).ConfigureAwait(false);
        var reasons = new List<string>(check.HoldReasons);
        reasons.AddRange(checker.HistoryHoldReasons(check, earnings, abandoned));
        if (reasons.Count > 0)
        {
            var held = await service.HoldScoreAsync(player, boardKey, player, score, string.Join("; ", reasons), replay, cancel).ConfigureAwait(false);
            if (!held.Ok) return NotStored(held);
            await service.RecordRunAsync(player, boardKey, score, held.Value!, cancel).ConfigureAwait(false);
            onHeld?.Invoke();
            return new(VerifiedRunKind.Accepted, "the run is held for review", false, held.Value!.Best, Held: true);
        }

        var stored = await service.SubmitScoreAsync(player, boardKey, player, score, cancel).ConfigureAwait(false);
        if (!stored.Ok) return NotStored(stored);
        await service.AddEarningsAsync(player, check.GoldEarned, cancel).ConfigureAwait(false);
        await service.RecordRunAsync(player, boardKey, score, stored.Value!, cancel).ConfigureAwait(false);
        if (stored.Value!.Improved) await replays.SaveAsync(boardKey, player, replay, cancel).ConfigureAwait(false);
        return new(VerifiedRunKind.Accepted, "", stored.Value.Improved, stored.Value.Best);
    }

    private static VerifiedRunOutcome NotStored(LeaderboardResult<SubmitOutcome> stored) =>
        stored.Error == LeaderboardError.Forbidden ? new(VerifiedRunKind.Forbidden, stored.Detail)
        : new(VerifiedRunKind.NotStored, stored.Detail, StoreError: stored.Error);

    // The token's state when it leaves nothing to check: unknown, abandoned, spent on another replay, being
    // checked, or this very submission answered before.
    private static VerifiedRunOutcome? Settled(RunTokenBegin token) => token.Use switch
    {
        RunTokenUse.Unknown => new(VerifiedRunKind.UnknownToken, "the run token is not one this leaderboard gave this player (or it has expired)"),
        RunTokenUse.Abandoned => new(VerifiedRunKind.AbandonedToken, "the run token ended unused when a newer one was issued"),
        RunTokenUse.Spent => new(VerifiedRunKind.SpentToken, "the run token was spent by another submission"),
        RunTokenUse.Busy => new(VerifiedRunKind.Busy, "a submission with this run token is being checked; submit again shortly"),
        RunTokenUse.Repeat => VerifiedRunOutcome.Decode(token.Status, token.Body),
        _ => null,
    };

    private static VerifiedRunOutcome FromCheck(RunReplayCheck check) => check.Kind switch
    {
        RunCheckKind.TooLarge => new(VerifiedRunKind.TooLarge, check.Detail),
        RunCheckKind.UnknownVersion => new(VerifiedRunKind.UnknownVersion, check.Detail),
        RunCheckKind.TimedOut => new(VerifiedRunKind.TimedOut, check.Detail),
        RunCheckKind.QueueFull => new(VerifiedRunKind.QueueFull, check.Detail),
        _ => new(VerifiedRunKind.Refused, check.Detail),
    };
}
