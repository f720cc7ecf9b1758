/*
 * Runs ImportFolderAsync over a folder with one file of each sort. Two files are named by the ids
 * of players made here, one by a number not given out here and one by no number at all; one of the
 * two players already has a stored replay. The import takes the first two files away, leaves the
 * rest and reports both counts.
 */
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Runs;

/// <summary>Replays kept in the store, and the files of a folder-kept board moved in.</summary>
public sealed class StoreReplayKeeperTests
{
    public static TheoryData<string> Stores => StoreKinds.All();

    [Theory, MemberData(nameof(Stores))]
    public async Task Folder_replays_of_known_players_move_into_the_store_and_a_newer_stored_one_stays(string kind)
    {
        await using var db = TestStore.Create(kind);
        await using var service = await db.ServiceAsync();
        long moved = (await service.NewGuestAsync()).PlayerId;
        long stored = (await service.NewGuestAsync()).PlayerId;
        var keeper = new StoreReplayKeeper(service.Store);
        string board = LeaderboardOptions.DefaultBoard;
        // Saved before the import, so these bytes must win over the [4] in the player's file.
        await keeper.SaveAsync(board, stored, [9, 9], CancellationToken.None);

        string folder = Directory.CreateTempSubdirectory("dr-replay-import-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, $"{moved}.drr"), [1, 2, 3]);
            File.WriteAllBytes(Path.Combine(folder, $"{stored}.drr"), [4]);
            File.WriteAllBytes(Path.Combine(folder, "987654321.drr"), [5]);
            File.WriteAllBytes(Path.Combine(folder, "notes.drr"), [6]);

            var (movedCount, left) = await keeper.ImportFolderAsync(folder, board, ".drr");

            // The first count is of files taken out of the folder, not of replays written: it
            // includes the file whose bytes gave way to the stored replay.
            Assert.Equal((2, 2), (movedCount, left));
            Assert.Equal([1, 2, 3], await keeper.LoadAsync(board, moved, CancellationToken.None));
            Assert.Equal([9, 9], await keeper.LoadAsync(board, stored, CancellationToken.None));
            // Sorted because GetFiles promises no order.
            Assert.Equal(new[] { "987654321.drr", "notes.drr" }, Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order().ToArray());
            // A second start finds nothing more to move.
            Assert.Equal((0, 2), await keeper.ImportFolderAsync(folder, board, ".drr"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
