/*
 * Follows one death from the runner's flag through to the closed recording and the score sent to
 * the leaderboard. Handlers on RunEvents and RunRecorder note the frame in which they were called,
 * and a recording client stands in for the leaderboard so the sent scores can be read.
 */
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Menus;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Replay;

/// <summary>A run's end is one event: the recorder's closed record and the score submission follow it in the same frame.</summary>
public sealed class RunEndTests
{
    /// <summary>
    /// With 0 the run itself sets the best score. With 9999.9 the old best is the larger, as the
    /// runner dies soon after 20 m, and so it is the score sent.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(9999.9f)]
    public void The_recorder_and_the_submitter_answer_the_death_in_its_frame(float bestBefore)
    {
        RecordingLeaderboardClient? client = null;
        using var game = new RunFixture(setup: context => client = RecordingLeaderboardClient.Install(context));
        var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
        profile.HighScore = bestBefore;
        var runner = game.Get<Player>(ObjectNames.Player);
        int frame = 0, endedAt = -1, settledAt = -1;
        // Both handlers read the shared frame counter, which goes up only after Step returns, so
        // equal numbers mean the same step.
        RunEvents.For(game.Context).Ended += _ => endedAt = frame;
        RunRecorder.For(game.Context).RunSettled += _ => settledAt = frame;

        Assert.True(game.Host.RunUntil(() => runner.distance > 20, 60 * 30), "the runner ran 20 m");
        runner.isDead = true;
        for (; frame < 600 && settledAt < 0; frame++)
        {
            game.Host.Step();
            // Checked right after each step, so a score sent even one frame after the end fails
            // here.
            if (endedAt >= 0 && client!.ScoresSent.Count == 0) Assert.Fail("the score was not sent in the frame the run ended");
        }

        Assert.True(endedAt >= 0, "the run ended");
        Assert.Equal(endedAt, settledAt);
        var settled = RunRecorder.For(game.Context).LastSettled!;
        Assert.Equal(RunEnd.Died, settled.End);
        Assert.Equal(RunScore.Metres(runner.distance), settled.Outcome!.WholeMetres);
        // A plain board gets the best so far, in whole metres, once.
        Assert.Equal([RunScore.Metres(MathF.Max(bestBefore, runner.distance))], client!.ScoresSent);
    }
}
