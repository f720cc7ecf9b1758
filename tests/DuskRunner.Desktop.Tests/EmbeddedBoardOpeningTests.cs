/*
 * Holds back the opening of the embedded board with a task the test completes itself, and looks at
 * the title on both sides of that moment. Before it, no database file may exist and no answer may
 * arrive; after it, the rank line fills and the list request made earlier is answered, so a
 * waiting request is kept and not refused.
 */
using System.Diagnostics;
using DuskRunner.Desktop.Online;
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Online;
using DuskRunner.Game.Scenes;
using DuskRunner.Leaderboard.Stores;

namespace DuskRunner.Desktop.Tests;

/// <summary>A window's embedded board, opened only once the title has been shown.</summary>
public sealed class EmbeddedBoardOpeningTests
{
    [Fact]
    public void The_title_runs_without_its_board_file_until_told_and_then_shows_the_board_and_keeps_what_was_asked_before()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-board-opening-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 9, LogFile = false, SystemLanguage = "English" });
            var host = new HeadlessHost(context);
            // With this option SetResult does not run the waiting continuations inline, so the
            // opening work cannot run inside the test's own call.
            var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            LeaderboardChoice.Install(context, LeaderboardChoice.Embedded, openWhen: shown.Task);
            DuskRunnerGame.Boot(context, SceneNames.Menu);
            var board = context.Scene.Find(LeaderboardController.ObjectName)!.GetComponent<LeaderboardController>()!;
            string key = new OnlineSettings().LeaderboardKey;
            var client = context.Services.Get<ILeaderboardClient>()!;
            ScoreListResponse? early = null;
            client.GetScoreList(key, 10, 0, r => early = r);
            // The request is already waiting during these 120 frames, so a board that opened on
            // first use would be caught by the checks below.
            host.RunFrames(120);

            Assert.False(File.Exists(Path.Combine(folder, SqliteLeaderboardStore.FileName)), "the board's file was opened before the title was shown");
            Assert.Null(early);
            Assert.Equal("", board.yourRank!.Content);

            shown.SetResult();
            BoardWait.StepUntil(host, () => board.yourRank!.Content.Length > 0, "the title's rank line");
            // This is the callback registered before the opening; nothing asks a second time.
            BoardWait.StepUntil(host, () => early is not null, "the list asked for before the board opened");
            Assert.True(early!.Success, early.ErrorText);
            Assert.True(File.Exists(Path.Combine(folder, SqliteLeaderboardStore.FileName)));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
