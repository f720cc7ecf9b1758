/*
 * Boots the game headless on a real embedded board in a temporary folder, waits for a run token,
 * then submits a score with it and reads the answer. A refusal must come back as final, which is
 * what allows the queue to drop the run instead of sending it again.
 */
using DuskRunner.Desktop.Online;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Online;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>What the embedded board's answers tell the game's submission queue.</summary>
public sealed class EmbeddedBoardAnswerTests
{
    [Fact]
    public void A_run_the_board_refuses_is_its_last_word_so_the_queue_lets_it_go()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-board-answer-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 5, LogFile = false, SystemLanguage = "English" });
            var host = new HeadlessHost(context);
            var client = new EmbeddedLeaderboardClient(folder, new OnlineSettings().LeaderboardKey, context.MainThread, context.Store,
                answerOnNextFrame: true, tokenSeed: 5, clock: new GameTimeClock(context));
            // Registered before Boot, so the game finds this client when it starts.
            context.Services.Set<ILeaderboardClient>(client);
            DuskRunnerGame.Boot(context, SceneNames.Menu);
            var supply = Game.Replay.RunTokenSupply.For(context)!;
            Assert.True(host.RunUntil(() => supply.Staged is not null, 600), "no run token came");

            LeaderboardResponse? answer = null;
            // The token and the player id are the game's own; only the three-byte replay is made
            // up, and the answer arrives later through the callback while frames run.
            client.SubmitVerifiedScore(context.Store.GetString(LeaderboardController.PlayerIdKey), 5, new OnlineSettings().LeaderboardKey, supply.Staged!,
                [1, 2, 3], r => answer = r);
            Assert.True(host.RunUntil(() => answer is not null, 60), "no answer");
            Assert.False(answer!.Success);
            Assert.True(answer.Final, answer.ErrorText);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open, which can block deleting the
            // folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
