using System.Globalization;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Leaderboard.Runs;

/// <summary>The replays of the stored best scores, kept in the leaderboard store by board key and player.</summary>
public sealed class StoreReplayKeeper(ILeaderboardStore store) : IRunReplayKeeper
{
    public Task SaveAsync(string boardKey, long player, byte[] replay, CancellationToken cancel) =>
        store.SaveReplayAsync(boardKey, player, replay, cancel);

    /// <summary>The replay of the player's best on the board, or null when none is kept (or the player is banned).</summary>
    public Task<byte[]?> LoadAsync(string boardKey, long player, CancellationToken cancel) =>
        store.LoadReplayAsync(boardKey, player, includeBanned: false, cancel);

    /// <summary>
    /// Moves replay files named <c>PLAYER</c> + <paramref name="extension"/> from <paramref name="folder"/> (one
    /// board's replays, as earlier versions kept them) into the store, deleting each once it is in; a replay the
    /// store already holds is newer and stays. Files that name no known player are left. Returns how many were
    /// moved and how many left.
    /// </summary>
    public async Task<(int Moved, int Left)> ImportFolderAsync(string folder, string boardKey, string extension, CancellationToken cancel = default)
    {
        if (!Directory.Exists(folder)) return (0, 0);
        int moved = 0, left = 0;
        foreach (string file in Directory.EnumerateFiles(folder, "*" + extension))
        {
            if (!long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out long player)
                || !await store.HasPlayerAsync(player, cancel).ConfigureAwait(false))
            {
                left++;
                continue;
            }
            if (await store.LoadReplayAsync(boardKey, player, includeBanned: true, cancel).ConfigureAwait(false) is null)
                await store.SaveReplayAsync(boardKey, player, await File.ReadAllBytesAsync(file, cancel).ConfigureAwait(false), cancel).ConfigureAwait(false);
            File.Delete(file);
            moved++;
        }
        if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        return (moved, left);
    }
}
