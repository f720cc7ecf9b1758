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
        for (int i = 0; i < 60 * 150 && !passedLevel; i++)
        {
            bot.BeforeFrame();
            run.Host.Step();
            passedLevel = runner.Tier >= 1 && !runner.isTierUp && !runner.isPaused;
        }
        Assert.True(passedLevel, $"stopped at {runner.distance} m");
        Assert.Equal(runner.MaxHealth, runner.Health);
        Assert.True(bot.Jumps > 5);
    }

    [Fact]
    public void From_the_title_the_bot_starts_a_run_reports_it_and_retries()
    {
        using var run = new RunFixture(SceneNames.Menu, seed: 3);
        var bot = new AutoplayBot(run.Context);
        var lines = new List<string>();
        bot.RunFinished += lines.Add;

        Assert.True(RunUntil(run, bot, () => run.Scene.Name == SceneNames.Run, 600), "the play button leads to the run");
        Play(run, bot, 300);
        var first = run.Get<Player>("Player");
        Assert.True(first.distance > 10);
        first.isDead = true;

        Assert.True(RunUntil(run, bot, () => lines.Count == 1, 60));
        Assert.Matches(new Regex(@"^run 1: distance \d+ m, tier 0, gold \d+, abilities [^|]+$"), lines[0]);
        Assert.Contains($"distance {(int)MathF.Floor(first.distance)} m", lines[0]);
        Assert.True(RunUntil(run, bot, () => run.Scene.Find("Player")?.GetComponent<Player>() is { } p && p != first, 600), "retry starts a new run");
        Assert.Equal(1, bot.FinishedRuns);
    }

    private static bool RunUntil(RunFixture run, AutoplayBot bot, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            bot.BeforeFrame();
            run.Host.Step();
        }
        return done();
    }
}
