using DuskRunner.Leaderboard.Runs;
using DuskRunner.Server.Hosting;

namespace DuskRunner.Server.Verification;

/// <summary>The leaderboard's replays in the <see cref="ReplayStore"/>, which keeps them by the board's place among the configured boards.</summary>
public sealed class BoardIndexReplayKeeper(ReplayStore store, ServerSettings settings) : IRunReplayKeeper
{
    public Task SaveAsync(string boardKey, long player, byte[] replay, CancellationToken cancel) =>
        IndexOf(boardKey) is int board ? store.SaveAsync(board, player, replay, cancel) : Task.CompletedTask;

    public Task<byte[]?> LoadAsync(string boardKey, long player, CancellationToken cancel) =>
        IndexOf(boardKey) is int board ? store.LoadAsync(board, player, cancel) : Task.FromResult<byte[]?>(null);

    private int? IndexOf(string key)
    {
        var boards = settings.Leaderboard.Boards;
        for (int i = 0; i < boards.Count; i++) if (boards[i] == key) return i;
        return null;
    }
}
