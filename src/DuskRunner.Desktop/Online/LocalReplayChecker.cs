using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard.Runs;

namespace DuskRunner.Desktop.Online;

/// <summary>The game's replay verifier for the embedded board's decision: the cheap checks at once, the replay on the thread pool.</summary>
public sealed class LocalReplayChecker(ReplayLimits limits) : IRunReplayChecker
{
    public RunReplayCheck Inspect(byte[] replay, int claimedScore) => ToRun(ReplayVerifier.Inspect(replay, claimedScore, limits));

    public async Task<RunReplayCheck> VerifyAsync(byte[] replay, int claimedScore, CancellationToken cancel) =>
        ToRun(await Task.Run(() => ReplayVerifier.Check(replay, claimedScore, limits, cancel), CancellationToken.None).ConfigureAwait(false));

    private static RunReplayCheck ToRun(ReplayCheck check)
    {
        var kind = check.Verdict switch
        {
            ReplayVerdict.Plausible or ReplayVerdict.Verified => RunCheckKind.Passed,
            ReplayVerdict.TooLarge => RunCheckKind.TooLarge,
            ReplayVerdict.UnknownVersion => RunCheckKind.UnknownVersion,
            ReplayVerdict.TimedOut => RunCheckKind.TimedOut,
            _ => RunCheckKind.Refused,
        };
        var record = check.Record;
        return record is null
            ? new RunReplayCheck(kind, check.Detail)
            : new RunReplayCheck(kind, check.Detail, record.Token, record.Seed, record.PlayedTime());
    }
}
