using System.Globalization;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Server.Verification;

/// <summary>
/// The replays of the stored best scores, kept in the leaderboard store by board key and player, so every server
/// on one database serves the replays any of them received. Earlier versions kept them as files under the data
/// folder's "replays" folder (one folder per board, numbered by the board's place in the settings);
/// <see cref="ImportFolderAsync"/> moves those in.
/// </summary>
public sealed class ReplayStore(ILeaderboardStore store) : IRunReplayKeeper
{
    /// <summary>The folder of the data folder where earlier versions kept replay files.</summary>
    public const string FolderName = "replays";

    private readonly StoreReplayKeeper keeper = new(store);

    /// <summary>Keeps the replay of the player's best on the board (the board key is one of the configured boards).</summary>
    public Task SaveAsync(string boardKey, long player, byte[] replay, CancellationToken cancel) => keeper.SaveAsync(boardKey, player, replay, cancel);

    /// <summary>The replay of the player's best on the board, or null when none is kept (or the player is banned).</summary>
    public Task<byte[]?> LoadAsync(string boardKey, long player, CancellationToken cancel) => keeper.LoadAsync(boardKey, player, cancel);

    /// <summary>
    /// Moves the replay files of an earlier version (<c>replays/board-N/PLAYER.drr</c>, N the board's place in
    /// <paramref name="boards"/>) into the store and deletes each file once it is in. A replay the store already
    /// holds for that board and player is newer and stays. Files that name no configured board or no known player
    /// are left where they are. Returns how many files were moved and how many were left.
    /// </summary>
    public async Task<(int Moved, int Left)> ImportFolderAsync(string dataDir, IReadOnlyList<string> boards, CancellationToken cancel = default)
    {
        string root = Path.Combine(dataDir, FolderName);
        if (!Directory.Exists(root)) return (0, 0);
        int moved = 0, left = 0;
        foreach (string folder in Directory.EnumerateDirectories(root, "board-*"))
        {
            string index = Path.GetFileName(folder)["board-".Length..];
            if (!int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int board) || board >= boards.Count)
            {
                left += Directory.EnumerateFiles(folder).Count();
                continue;
            }
            var (m, l) = await keeper.ImportFolderAsync(folder, boards[board], ".drr", cancel).ConfigureAwait(false);
            (moved, left) = (moved + m, left + l);
        }
        if (!Directory.EnumerateFileSystemEntries(root).Any()) Directory.Delete(root);
        return (moved, left);
    }
}
