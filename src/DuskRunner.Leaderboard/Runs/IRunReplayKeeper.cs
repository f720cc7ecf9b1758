namespace DuskRunner.Leaderboard.Runs;

/// <summary>Where the replays of the stored best scores are kept, by board key and player.</summary>
public interface IRunReplayKeeper
{
    Task SaveAsync(string boardKey, long player, byte[] replay, CancellationToken cancel);

    /// <summary>The replay of the player's best on the board, or null when none is kept.</summary>
    Task<byte[]?> LoadAsync(string boardKey, long player, CancellationToken cancel);
}
