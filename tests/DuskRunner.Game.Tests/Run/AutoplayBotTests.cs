/*
 * Lets AutoplayBot play real games and checks that it survives the first level, copes with uneven
 * frame lengths, and gets from the title through a run to a retry. In each loop BeforeFrame comes
 * just before the frame is run, so that the bot's decision applies to that frame. Seeds are fixed,
 * which keeps the courses and the jitter repeatable.
 */
using System.Text.RegularExpressions;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Run;

public class AutoplayBotTests
{
    private static void Play(RunFixture run, AutoplayBot bot, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            bot.BeforeFrame();
            run.Host.Step();
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(21)]
    [InlineData(1234)]
    public void The_bot_clears_the_gaps_and_monsters_of_the_first_level_and_picks_an_offer(int seed)
    {
        using var run = new RunFixture(seed: seed);
        var bot = new AutoplayBot(run.Context);
        var runner = run.Get<Player>("Player");
        bool passedLevel = false;
        // Allows 150 seconds of play at 60 frames a second and stops as soon as the level is
        // passed.
        for (int i = 0; i < 60 * 150 && !passedLevel; i++)
        {
            bot.BeforeFrame();
            run.Host.Step();
            // Tier rises before the offer is dealt with, so the level counts as passed only once
            // the tier-up is closed and the game is no longer paused.
            passedLevel = runner.Tier >= 1 && !runner.isTierUp && !runner.isPaused;
        }
        Assert.True(passedLevel, $"stopped at {runner.distance} m");
        Assert.Equal(runner.MaxHealth, runner.Health);
        Assert.True(bot.Jumps > 5);
    }

    // A window's frames are neither 1/60 s nor steady: the bot must clear the first level at 30 and at 144 frames
    // per second with every frame up to a quarter longer or shorter than the last.
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_bot_clears_the_first_level_at_a_low_and_a_high_frame_rate(int framesPerSecond)
    {
        int[] seeds = [7, 21, 1234];
        var reached = new List<string>();
        foreach (int seed in seeds)
        {
            using var run = new RunFixture(seed: seed);
            var bot = new AutoplayBot(run.Context);
            var runner = run.Get<Player>("Player");
            // Seeded like the run, so a failing course can be played again with the same frame
            // lengths.
            var jitter = new Random(seed);
            bool passedLevel = false;
            // Counts seconds instead of frames, since the frames differ in length; a dead runner
            // ends the attempt early.
            for (float t = 0; t < 150f && !passedLevel && !runner.isDead;)
            {
                // The factor runs from 0.75 to 1.25 of the nominal frame. At 30 frames a second
                // that is 25 to about 41.7 ms, and at 144 about 5.2 to 8.7 ms.
                float frame = 1f / framesPerSecond * (0.75f + 0.5f * (float)jitter.NextDouble());
                bot.BeforeFrame();
                run.Context.Frame(frame);
                t += frame;
                passedLevel = runner.Tier >= 1 && !runner.isTierUp && !runner.isPaused;
            }
            // The ending "level 1" is what the assertion below counts, so the two texts must
            // change together.
            reached.Add($"seed {seed}: {runner.distance:0} m, health {runner.Health}/{runner.MaxHealth}{(passedLevel ? ", level 1" : "")}");
        }
        // Two of the three seeds are enough, and the message lists how far each one got.
        Assert.True(reached.Count(r => r.EndsWith("level 1", StringComparison.Ordinal)) >= 2, string.Join("; ", reached));
    }

    [Fact]
    public void From_the_title_the_bot_starts_a_run_reports_it_and_retries()
    {
        using var run = new RunFixture(SceneNames.Menu, seed: 3);
        var bot = new AutoplayBot(run.Context);
        var lines = new List<string>();
        bot.RunFinished += lines.Add;

        run.StepUntil(() => run.Scene.Name == SceneNames.Run, "the play button leads to the run", 600, bot.BeforeFrame);
        Play(run, bot, 300);
        var first = run.Get<Player>("Player");
        Assert.True(first.distance > 10);
        first.isDead = true;

        run.StepUntil(() => lines.Count == 1, "the run's line printed", 60, bot.BeforeFrame);
        Assert.Matches(new Regex(@"^run 1: distance \d+ m, tier 0, gold \d+, abilities [^|]+$"), lines[0]);
        Assert.Contains($"distance {(int)MathF.Floor(first.distance)} m", lines[0]);
        // The new runner has the same object name as the dead one, so only a different Player
        // instance proves that a new run began.
        run.StepUntil(() => run.Scene.Find("Player")?.GetComponent<Player>() is { } p && p != first, "retry starts a new run", 600, bot.BeforeFrame);
        Assert.Equal(1, bot.FinishedRuns);
    }
}
