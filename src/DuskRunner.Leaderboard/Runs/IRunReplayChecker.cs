namespace DuskRunner.Leaderboard.Runs;

/// <summary>
/// Checks the replay of a submitted run for <see cref="VerifiedRuns"/>: the host brings the game's replay verifier
/// (and its workers).
/// </summary>
public interface IRunReplayChecker
{
    /// <summary>
    /// Reads the replay and checks all that needs no replaying (format, version, bounds, starting state, the claimed
    /// distance): <see cref="RunCheckKind.Passed"/> with the run token, seed and game time it records, or a refusal.
    /// </summary>
    RunReplayCheck Inspect(byte[] replay, int claimedScore);

    /// <summary>Plays the replay through; <see cref="RunCheckKind.QueueFull"/> when no worker can take it now.</summary>
    Task<RunReplayCheck> VerifyAsync(byte[] replay, int claimedScore, CancellationToken cancel);
}
