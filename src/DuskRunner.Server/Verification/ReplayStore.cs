using System.Globalization;
using DuskRunner.Engine.Platform;

namespace DuskRunner.Server.Verification;

/// <summary>
/// The replays of the stored best scores, one file per board and player under the data folder's "replays" folder.
/// Board keys are looked up among the configured boards before they reach a path; players are numbers.
/// </summary>
public sealed class ReplayStore(string dataDir)
{
    private readonly string root = Path.Combine(dataDir, "replays");

    public Task SaveAsync(int boardIndex, long player, byte[] replay, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        string path = PathOf(boardIndex, player);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, stream => stream.Write(replay));
        return Task.CompletedTask;
    }

    /// <summary>The replay of the player's best on the board, or null when none is kept.</summary>
    public async Task<byte[]?> LoadAsync(int boardIndex, long player, CancellationToken cancel)
    {
        string path = PathOf(boardIndex, player);
        return File.Exists(path) ? await File.ReadAllBytesAsync(path, cancel) : null;
    }

    private string PathOf(int boardIndex, long player) =>
        Path.Combine(root, "board-" + boardIndex.ToString(CultureInfo.InvariantCulture), player.ToString(CultureInfo.InvariantCulture) + ".drr");
}
