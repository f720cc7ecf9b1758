/*
 * Adapts the game's replay verifier to the check interface the leaderboard uses. Inspect runs on
 * the caller's thread, while VerifyAsync goes through the bounded pool and turns its null answer
 * into QueueFull. Both pass a finished check through ToRun, and holdSuspectRuns switches hold
 * reasons on or off there and in HistoryHoldReasons.
 */
using DuskRunner.Game.Replay;
using DuskRunner.Game.Replay.Assessment;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;

namespace DuskRunner.Server.Verification;

/// <summary>The game's replay verifier for the leaderboard's decision: the cheap checks at once, the replay on the verification pool.</summary>
public sealed class PoolReplayChecker(VerificationPool pool, ReplayLimits limits, bool holdSuspectRuns = true) : IRunReplayChecker
{
    public RunReplayCheck Inspect(byte[] replay, int claimedScore, string daily) => ToRun(ReplayVerifier.Inspect(replay, claimedScore, limits, daily));

    public async Task<RunReplayCheck> VerifyAsync(byte[] replay, int claimedScore, string daily, CancellationToken cancel) =>
        await pool.TryCheckAsync(replay, claimedScore, cancel, daily).ConfigureAwait(false) is { } check
            ? ToRun(check)
            : new RunReplayCheck(RunCheckKind.QueueFull, "too many runs are being checked; submit again shortly");

    private RunReplayCheck ToRun(ReplayCheck check)
    {
        // A verdict without its own arm becomes Refused, so one added later is turned away until
        // it is mapped here.
        var kind = check.Verdict switch
        {
            ReplayVerdict.Plausible or ReplayVerdict.Verified => RunCheckKind.Passed,
            ReplayVerdict.TooLarge => RunCheckKind.TooLarge,
            ReplayVerdict.UnknownVersion => RunCheckKind.UnknownVersion,
            ReplayVerdict.TimedOut => RunCheckKind.TimedOut,
            _ => RunCheckKind.Refused,
        };
        var record = check.Record;
        // Without a record there is no token, seed or played time to hand on, only the kind and
        // the detail.
        if (record is null) return new RunReplayCheck(kind, check.Detail);
        // Hold reasons are copied only from an assessment marked Held; a missing outcome counts as
        // 0 gold.
        return new RunReplayCheck(kind, check.Detail, record.Token, record.Seed, record.PlayedTime())
        {
            PlayedByBot = record.PlayedByBot,
            HoldReasons = holdSuspectRuns && check.Assessment is { Held: true } assessment ? assessment.Reasons : [],
            OwnedItemCost = check.OwnedItemCost,
            GoldEarned = check.Outcome?.Gold ?? 0,
        };
    }

    public IReadOnlyList<string> HistoryHoldReasons(RunReplayCheck run, PlayerEarnings earnings, long abandonedRuns) =>
        holdSuspectRuns ? HistoryAssessment.HoldReasons(run.OwnedItemCost, earnings.Gold, abandonedRuns, earnings.Runs) : [];
}
