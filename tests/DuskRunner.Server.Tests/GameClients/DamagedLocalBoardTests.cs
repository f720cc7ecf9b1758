using DuskRunner.Desktop.Online;
using DuskRunner.Game.Interface;
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>A damaged local leaderboard is set aside like a damaged save, a new one starts, and the player is told once.</summary>
public sealed class DamagedLocalBoardTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dr-damaged-board-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string Database => Path.Combine(folder, SqliteLeaderboardStore.FileName);

    // The board an earlier game left: made through the store itself and closed before the test damages it (a game's
    // own calls may still be under way on other threads when it is closed, and one could write after the damage).
    private async Task MakeBoardAsync()
    {
        await using (var service = await Leaderboard.LeaderboardService.OpenAsync(new SqliteLeaderboardStore(Database)))
        {
            var guest = await service.StartGuestSessionAsync(Leaderboard.Sessions.Secrets.NewDeviceId());
            Assert.True(guest.Ok, guest.Detail);
            Assert.True((await service.SubmitScoreAsync(guest.Value!.PlayerId, "duskrunner-distance", guest.Value.PlayerId, 420)).Ok);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    private void Damage(string how)
    {
        byte[] good = File.ReadAllBytes(Database);
        Assert.True(good.Length >= 3 * 4096, "a board of a few pages");
        switch (how)
        {
            case "garbage":
                File.WriteAllBytes(Database, System.Text.Encoding.ASCII.GetBytes(new string('x', good.Length)));
                break;
            case "cut":
                File.WriteAllBytes(Database, good[..(good.Length / 2 + 100)]);
                break;
            case "folder":
                File.Delete(Database);
                Directory.CreateDirectory(Database);
                break;
            case "pages":
                // The header and the schema page are whole; every page after them is overwritten.
                for (int i = 4096; i < good.Length; i++) good[i] = (byte)(0xA5 ^ i);
                File.WriteAllBytes(Database, good);
                break;
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut")]
    [InlineData("folder")]
    [InlineData("pages")]
    public async Task A_damaged_board_is_set_aside_and_a_new_one_started(string how)
    {
        await MakeBoardAsync();
        Damage(how);

        using var game = new TestGame(LeaderboardChoice.Embedded, dataFolder: folder);
        game.StepUntil(() => game.Rank.Length > 0, "the rank line on a new board");
        game.Host.RunFrames(120);

        Assert.Single(Directory.GetFileSystemEntries(folder, SqliteLeaderboardStore.FileName + ".damaged-*"));
        Assert.True(File.Exists(Database));
        Assert.Single(game.LogLines, l => l.Contains("local leaderboard could not be read"));
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("Run token refused"));

        // The new board works: a score goes in and the rank says so.
        game.Submit(77);
        game.Refresh();
        Assert.Equal("Your rank is 1 with 77 score", game.Rank);
    }

    [Fact]
    public async Task The_player_is_told_once_at_the_title()
    {
        await MakeBoardAsync();
        File.WriteAllText(Database, "not a database");

        using var game = new TestGame(LeaderboardChoice.Embedded, dataFolder: folder);
        var notice = game.Context.Scene.Find(SaveNotice.ObjectName)!.GetComponent<SaveNotice>()!;
        game.StepUntil(() => notice.IsShown && notice.Label!.Content == SaveNotice.BoardResetEnglish, "the notice");
        game.Host.RunFrames((int)(SaveNotice.ShowSeconds * 60) + 10);
        Assert.False(notice.IsShown);
        game.Host.RunFrames(300);
        Assert.False(notice.IsShown);
    }
}
