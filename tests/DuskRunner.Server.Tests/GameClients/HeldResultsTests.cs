/*
 * Plays one full bot run against a real server that requires replays, with the recorder told that
 * a person plays, and checks that the run ends as held wherever that shows. Login and a staged run
 * token must come before the run scene is loaded. The bot and the host then take turns, frame by
 * frame, until the submitter reports a delivery, and the wait goes on past Waiting to the final
 * answer. The results line, the server's held list and the player's standing are compared last.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using GameTimeClock = DuskRunner.Server.Tests.Support.GameTimeClock;

namespace DuskRunner.Server.Tests.GameClients;

/// <summary>A run the leaderboard keeps for review is taken (not sent again), and the game's results say it is held.</summary>
public sealed class HeldResultsTests
{
    private const int MaxRunFrames = 400_000;

    [Fact]
    public async Task A_perfect_run_that_claims_a_person_is_held_and_the_results_say_so()
    {
        var clock = new GameTimeClock();
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Verification:RequireReplays"] = "true" },
            services: s => s.AddSingleton(provider => new RunTokens(provider.GetRequiredService<LeaderboardService>().Store, clock)));
        using var game = new TestGame(server.Address.AbsoluteUri, seed: 3);
        // Ties the run tokens' clock to this game's frames before the login is waited for, so a
        // token ages by the game time played and not by the real time the test takes.
        clock.Follow(game.Context);
        var supply = RunTokenSupply.For(game.Context)!;
        game.StepUntil(() => game.PlayerId.Length > 0 && supply.Staged is not null, "login and a run token");

        // The built-in player, recorded as a person: a forged client.
        var bot = new AutoplayBot(game.Context);
        RunRecorder.For(game.Context).Autoplayed = false;
        game.Context.Scenes.LoadScene(SceneNames.Run);
        var submitter = ScoreSubmitter.For(game.Context);
        for (int frame = 0; submitter.LastRun is ScoreDelivery.None; frame++)
        {
            Assert.True(frame < MaxRunFrames, "the bot's run did not end");
            bot.BeforeFrame();
            game.Host.Step();
        }
        // A check the server could not make now (a busy machine) is sent again; the leaderboard's last word is awaited.
        game.StepUntil(() => submitter.LastRun is not ScoreDelivery.Waiting, "the leaderboard's answer to the run's submission", seconds: 120);

        Assert.Equal(ScoreDelivery.Held, submitter.LastRun);
        // The answer came in during the last step, so one more frame lets the results line show
        // it.
        game.Host.Step();
        Assert.Equal(ResultsShow.HeldEnglish, game.Context.Scene.Find("ResultsDelivery")!.GetComponent<Text>()!.Content);
        Assert.Equal(ResultsShow.HeldTurkish, ResultsShow.DeliveryText(ScoreDelivery.Held, turkish: true));
        var service = server.Services.GetRequiredService<LeaderboardService>();
        Assert.Equal(long.Parse(game.PlayerId), Assert.Single((await service.ListHeldAsync()).Value!).PlayerId);
        // Holding keeps the score off the board: the player still stands at rank 0 with score 0,
        // as one who never submitted.
        Assert.Equal(new MemberStanding(0, 0), (await service.GetStandingAsync(LeaderboardOptions.DefaultBoard, long.Parse(game.PlayerId))).Value);
    }
}
