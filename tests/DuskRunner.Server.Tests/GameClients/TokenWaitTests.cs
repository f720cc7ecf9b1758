/*
 * Checks how the game copes when the run token is late, withheld or refused. OutageClient stands
 * between the game and a real server to hold or refuse token requests, and its counts show when
 * the game has asked. The first test presses play, then lets a bot play the run to its results
 * with and without the token. The second leaves a logged-in game at the title for a minute of game
 * time and checks how often it asks and logs.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>Play waits a little for the first run's token, saying that it connects; without one the run is unranked and says so.</summary>
public sealed class TokenWaitTests
{
    /// <summary>
    /// Empty when the scene has no such text, so a game that has already left the loading scene
    /// fails a comparison and not with a null reference.
    /// </summary>
    private static string LoadingLine(TestGame game) => game.Context.Scene.Find("LoadingText")?.GetComponent<Text>()?.Content ?? "";

    private static void PressPlay(TestGame game) =>
        game.Context.Scene.Find(ObjectNames.SceneManagement)!.GetComponent<SceneManagement>()!.Play();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Play_waits_for_the_token_and_without_one_plays_unranked(bool tokenComes)
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        OutageClient? client = null;
        // The callback sets the fault on the client before the game is stepped to its login, so
        // the first token request is already held, and keeps the client for the release later.
        using var game = new TestGame("", seed: 4, makeClient: OutageClient.For(server.Address, c => { c.HoldTokens = true; c.Down = false; client = c; }));
        game.StepUntil(() => game.PlayerId.Length > 0 && client!.HeldTokens > 0, "the login and a token request");

        PressPlay(game);
        // Half a second at 60 frames a second: play must still be waiting in the loading scene by
        // then.
        game.Host.RunFrames(30);
        Assert.Equal(SceneNames.Loading, game.Context.Scene.Name);
        Assert.Equal(LoadingScript.ConnectingEnglish, LoadingLine(game));

        // In the other case the request stays held, so only the end of the wait can start the run.
        if (tokenComes) client!.ReleaseTokens();
        // Game time bounds the wait: the run starts by the end of it either way.
        game.Host.RunUntil(() => game.Context.Scene.Name == SceneNames.Run, (int)(RunTokenSupply.WaitSeconds * 60) + 240);
        Assert.Equal(SceneNames.Run, game.Context.Scene.Name);
        // The run carries its token from the start; an empty one marks a run that began without.
        Assert.Equal(tokenComes, RunRecorder.For(game.Context).Current!.Token.Length > 0);

        var bot = new AutoplayBot(game.Context);
        var submitter = ScoreSubmitter.For(game.Context);
        for (int frame = 0; frame < 200_000 && submitter.LastRun == ScoreDelivery.None; frame++)
        {
            bot.BeforeFrame();
            game.Host.Step();
        }
        game.Host.Step();
        string line = game.Context.Scene.Find("ResultsDelivery")!.GetComponent<Text>()!.Content;
        // With a token the line may still say that the score waits or already tell the server's
        // answer, so only the unranked text is ruled out.
        if (tokenComes) Assert.NotEqual(ResultsShow.UnrankedEnglish, line);
        else Assert.Equal(ResultsShow.UnrankedEnglish, line);
    }

    [Fact]
    public async Task A_refusal_that_repeats_is_logged_once_and_asked_again_after_a_growing_pause()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        OutageClient? client = null;
        using var game = new TestGame("", makeClient: OutageClient.For(server.Address, c => { c.RefuseTokens = true; client = c; }));
        game.StepUntil(() => game.PlayerId.Length > 0 && client!.TokenRequests > 0, "the login and a token request");
        // One minute of game time at the title.
        game.Host.RunFrames(60 * 60);
        // With pauses of 2, 4, 8 and 16 seconds, refusals come about 0, 2, 6, 14 and 30 seconds
        // after the first request, and the next only at 62. About five refusals therefore share
        // this one log line.
        Assert.Single(game.LogLines, l => l.StartsWith("Run token refused"));
        // Pauses of 2, 4, 8, 16 and 32 s: a handful of requests, not one a frame.
        Assert.InRange(client!.TokenRequests, 2, 7);
    }
}
