using System.Globalization;
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard.Runs;

namespace DuskRunner.Desktop.Online;

/// <summary>The embedded board's replays: one file per player in a folder of the data folder (the board is the game's one board).</summary>
public sealed class FolderReplayKeeper(string folder) : IRunReplayKeeper
{
    public Task SaveAsync(string boardKey, long player, byte[] replay, CancellationToken cancel)
    {
        Directory.CreateDirectory(folder);
        AtomicFile.Write(PathOf(player), stream => stream.Write(replay));
        return Task.CompletedTask;
    }

    public Task<byte[]?> LoadAsync(string boardKey, long player, CancellationToken cancel)
    {
        string path = PathOf(player);
        return Task.FromResult(File.Exists(path) ? File.ReadAllBytes(path) : null);
    }

    private string PathOf(long player) => Path.Combine(folder, player.ToString(CultureInfo.InvariantCulture) + ReplayFormat.Extension);
}
