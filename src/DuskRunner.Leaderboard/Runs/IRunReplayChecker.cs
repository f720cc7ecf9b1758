namespace DuskRunner.Leaderboard.Runs;

/// <summary>
/// Checks the replay of a submitted run for <see cref="VerifiedRuns"/>: the host brings the game's replay verifier
/// (and its workers) and the game's rules for judging a player's history.
/// </summary>
public interface IRunReplayChecker
{
    /// <summary>
    /// Reads the replay and checks all that needs no replaying (format, version, bounds, starting state, the claimed
    /// distance): <see cref="RunCheckKind.Passed"/> with the run token, seed and game time it records, or a refusal.
    /// </summary>
    /// <param name="daily">The day ("YYYY-MM-DD") of the daily board the run is submitted to; "" for any other board.</param>
    RunReplayCheck Inspect(byte[] replay, int claimedScore, string daily);

    /// <summary>
    /// Plays the replay through; <see cref="RunCheckKind.QueueFull"/> when no worker can take it now. A passed run
    /// carries its behaviour assessment, its bot flag, what its profile owns and the gold it earned.
    /// </summary>
    /// <param name="daily">As for <see cref="Inspect"/>.</param>
    Task<RunReplayCheck> VerifyAsync(byte[] replay, int claimedScore, string daily, CancellationToken cancel);

    /// <summary>
    /// Why a player's run is held given what the leaderboard knows of the player (empty: it is not): the profile's
    /// owned items against the gold the player's verified runs earned, and the run tokens it left unused per run.
    /// </summary>
    IReadOnlyList<string> HistoryHoldReasons(RunReplayCheck run, PlayerEarnings earnings, long abandonedRuns);
}
