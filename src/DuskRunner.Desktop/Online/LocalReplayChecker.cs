/*
 * Adapts the game's ReplayVerifier to the board's checker interface. Inspect runs on the caller's
 * thread and VerifyAsync plays the replay out on a pool thread, both under the same limits. ToRun
 * then turns either result into the board's own type, so the board never handles the game's
 * verdicts.
 */
using DuskRunner.Game.Replay;
using DuskRunner.Game.Replay.Assessment;
using DuskRunner.Game.Scenes;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;

namespace DuskRunner.Desktop.Online;

/// <summary>The game's replay verifier for the embedded board's decision: the cheap checks at once, the replay on the thread pool.</summary>
public sealed class LocalReplayChecker(ReplayLimits limits) : IRunReplayChecker
{
    public RunReplayCheck Inspect(byte[] replay, int claimedScore, string daily) => ToRun(ReplayVerifier.Inspect(replay, claimedScore, limits, daily));

    /// <summary>
    /// The cancel token goes to the check itself and not to Task.Run, so the check is started even
    /// when cancellation was already asked for, and the verifier decides how to answer it.
    /// </summary>
    public async Task<RunReplayCheck> VerifyAsync(byte[] replay, int claimedScore, string daily, CancellationToken cancel) =>
        ToRun(await Task.Run(() => ReplayVerifier.Check(ReplayHost.Instance, replay, claimedScore, limits, cancel, daily), CancellationToken.None).ConfigureAwait(false));

    private static RunReplayCheck ToRun(ReplayCheck check)
    {
        // A verdict without a case of its own counts as Refused, so a newly added one is refused
        // until it is mapped here.
        var kind = check.Verdict switch
        {
            ReplayVerdict.Plausible or ReplayVerdict.Verified => RunCheckKind.Passed,
            ReplayVerdict.TooLarge => RunCheckKind.TooLarge,
            ReplayVerdict.UnknownVersion => RunCheckKind.UnknownVersion,
            ReplayVerdict.TimedOut => RunCheckKind.TimedOut,
            _ => RunCheckKind.Refused,
        };
        var record = check.Record;
        // Without a record there is no token, seed or played time to pass on, only the kind and
        // the detail.
        if (record is null) return new RunReplayCheck(kind, check.Detail);
        return new RunReplayCheck(kind, check.Detail, record.Token, record.Seed, record.PlayedTime())
        {
            PlayedByBot = record.PlayedByBot,
            HoldReasons = check.Assessment is { Held: true } assessment ? assessment.Reasons : [],
            OwnedItemCost = check.OwnedItemCost,
            GoldEarned = check.Outcome?.Gold ?? 0,
        };
    }

    public IReadOnlyList<string> HistoryHoldReasons(RunReplayCheck run, PlayerEarnings earnings, long abandonedRuns) =>
        HistoryAssessment.HoldReasons(run.OwnedItemCost, earnings.Gold, abandonedRuns, earnings.Runs);
}
