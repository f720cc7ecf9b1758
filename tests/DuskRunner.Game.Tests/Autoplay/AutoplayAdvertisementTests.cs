/*
 * Drives runs with house advertisements through the bot and checks what it accepts, skips and
 * rerolls, and what its run line then reports. Play is the shared loop: it tests a condition, lets
 * the bot act and steps the host, until the condition holds or the frames run out. Ready and
 * Screen are the conditions most tests build on, the first for loaded advertisements and the
 * second for the one on show. The tests wait for loading to settle and then force a death or a
 * tier-up by setting the runner's fields.
 */
using System.Text.RegularExpressions;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Tests.Interface;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Autoplay;

/// <summary>The bot with the game's own house advertisements, as the game ships.</summary>
public sealed class AutoplayAdvertisementTests
{
    private static readonly HouseAdSettings Always = new() { FillRate = 1f };

    /// <summary>
    /// The condition is tested before each frame and once more after the last, so one that comes
    /// true on the final step still counts. It runs once per test of the loop, which lets callers
    /// gather values inside it.
    /// </summary>
    private static bool Play(RunFixture run, AutoplayBot bot, Func<bool> until, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            bot.BeforeFrame();
            run.Host.Step();
        }
        return until();
    }

    /// <summary>
    /// Needs the three flags of the advert object and a loaded interstitial, which is asked of the
    /// service itself. The cast requires the house service to be the registered one.
    /// </summary>
    private static bool Ready(RunFixture run) => run.Advert() is { Ad1ready: true, Ad2ready: true, Ad3ready: true }
        && ((HouseAdvertisingService)run.Context.Services.Get<IAdvertisingService>()!).IsLoaded(Advert.InterstitialPlacement);

    /// <summary>
    /// Gives null when no advertisement is on show, and a pattern such as "is { Kind: ... }" is
    /// then simply false.
    /// </summary>
    private static HouseAdScreen? Screen(RunFixture run) => run.Scene.Find(HouseAdScreen.ObjectName)?.GetComponent<HouseAdScreen>();

    [Fact]
    public void The_bot_takes_the_continue_and_the_double_gold_and_its_run_line_says_so()
    {
        using var run = new RunFixture(seed: 5, houseAds: Always);
        var bot = new AutoplayBot(run.Context);
        var lines = new List<string>();
        bot.RunFinished += lines.Add;
        Assert.True(Play(run, bot, () => Ready(run), 200));

        var runner = run.Player();
        // Immunity is lifted and one health point left, so that this single loss is the one that
        // brings up the continue.
        runner.isImmune = false;
        runner.Health = 1;
        runner.LoseHealth();
        Assert.True(Play(run, bot, () => Screen(run) is { Kind: HouseAdKind.Continue }, 10), "the bot did not take the continue");
        Assert.True(Play(run, bot, () => !runner.isPaused && !runner.isDead, 7 * 60 + ResumeCountdown.Seconds * 60), "the run did not go on");
        Assert.Equal(1, runner.Health);
        // The condition is constantly false, so this plays exactly 30 more frames, and the result
        // is not needed.
        Play(run, bot, () => false, 30);

        runner.StarsGained = Math.Max(runner.StarsGained, 30);
        run.Host.Step();
        // Read before the run ends, so that the difference at the end is what this run paid out. A
        // line with gold 30+30 must go with a total that rose by 60.
        int goldBefore = run.Profile().TotalGold;
        runner.isDead = true;
        Assert.True(Play(run, bot, () => lines.Count == 1, 10 * 60), "no run line");

        var match = Regex.Match(lines[0], @"^run 1: distance \d+ m, tier 0, gold (\d+)\+(\d+), abilities [^,]+, continued$");
        Assert.True(match.Success, lines[0]);
        int gold = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(gold, int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(goldBefore + 2 * gold, run.Profile().TotalGold);
    }

    [Fact]
    public void With_nothing_to_show_the_run_line_has_no_bonus_and_no_continue()
    {
        using var run = new RunFixture(seed: 5, houseAds: new HouseAdSettings { FillRate = 0f });
        var bot = new AutoplayBot(run.Context);
        var lines = new List<string>();
        bot.RunFinished += lines.Add;
        // Waits beyond the longest load delay, so that an advertisement that is not ready was not
        // filled, and is not merely still loading.
        Assert.True(Play(run, bot, () => !run.Advert().Ad1ready && run.Context.Time.UnscaledTime > Always.LoadDelayMax, 200));
        var runner = run.Player();
        runner.StarsGained = Math.Max(runner.StarsGained, 30);
        runner.isImmune = false;
        runner.Health = 1;
        runner.LoseHealth();
        Assert.True(Play(run, bot, () => lines.Count == 1, 10 * 60), "no run line");
        // The last field admits neither a comma nor a plus and must reach the end of the line,
        // which rules out ", continued". The digits after gold must be followed by a comma, which
        // rules out a bonus.
        Assert.Matches(new Regex(@"^run 1: distance \d+ m, tier 0, gold \d+, abilities [^,+]+$"), lines[0]);
    }

    [Fact]
    public void The_bot_skips_an_interstitial_once_it_may_and_then_goes_on()
    {
        using var run = new RunFixture(seed: 5, houseAds: Always);
        var bot = new AutoplayBot(run.Context);
        var lines = new List<string>();
        bot.RunFinished += lines.Add;
        Assert.True(Play(run, bot, () => Ready(run), 200));
        run.Profile().DeathCount = 2;
        run.Player().isDead = true;
        var service = (HouseAdvertisingService)run.Context.Services.Get<IAdvertisingService>()!;
        Assert.True(Play(run, bot, () => Screen(run) is { Kind: HouseAdKind.Interstitial }, 30));
        float watched = 0;
        Assert.True(Play(run, bot, () =>
        {
            // Keeps the last elapsed time seen while the interstitial was current. The show may be
            // gone once the screen has closed, so it cannot be read afterwards.
            if (service.Current is { Kind: HouseAdKind.Interstitial } show) watched = show.Elapsed;
            return Screen(run) is null;
        }, 9 * 60));
        Assert.InRange(watched, Always.InterstitialSkipAfter, Always.InterstitialSkipAfter + 0.5f);
        var scene = run.Scene;
        Assert.True(Play(run, bot, () => run.Scene != scene, 10 * 60), "the bot did not leave the results");
        Assert.Single(lines);
    }

    [Fact]
    public void The_bot_rerolls_some_tier_up_offers_and_not_others()
    {
        int rerolled = 0, kept = 0;
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            using var run = new RunFixture(seed: seed, houseAds: Always);
            var bot = new AutoplayBot(run.Context);
            Assert.True(Play(run, bot, () => Ready(run), 200));
            var runner = run.Player();
            runner.pause();
            runner.Tier = 1;
            runner.isTierUp = true;
            bool sawReroll = false;
            Assert.True(Play(run, bot, () =>
            {
                // The reroll screen has closed by the time the offer is chosen, so having seen it
                // in one frame is remembered until the end.
                sawReroll |= Screen(run) is { Kind: HouseAdKind.Reroll };
                return !runner.isTierUp;
            }, 9 * 60), "no offer was chosen");
            if (sawReroll) rerolled++;
            else kept++;
        }
        // Both outcomes must occur among the eight seeds: 8 rerolled and 0 kept would fail just as
        // 0 and 8 would.
        Assert.True(rerolled > 0 && kept > 0, $"rerolled {rerolled}, kept {kept}");
    }
}
