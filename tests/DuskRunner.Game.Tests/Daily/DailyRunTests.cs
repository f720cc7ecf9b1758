/*
 * Checks that the daily run is the same for every player, replays exactly, counts as ranked once
 * and is offered correctly on the title. DailyGame joins a fixture, the bot and the run recorder:
 * its constructor offers the day and subscribes to finished runs, and Play then fills Records,
 * Lines and Distances for the tests to compare. The replay tests pass such a record through the
 * file format and then to the replayer or the verifier. The tests of the title and of the continue
 * use a plain RunFixture and offer the day themselves where they need it.
 */
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Daily;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Daily;

/// <summary>The daily run: one world and one loadout for everybody on a day, one life, and it replays as it was played.</summary>
public sealed class DailyRunTests
{
    /// <summary>
    /// Shared by the tests and left unchanged: those that need a token make a copy using "with".
    /// </summary>
    private static readonly DailyChallenge Day = new(new DateOnly(2027, 1, 1), 424242, "main-daily-2027-01-01", null);

    /// <summary>A game whose every run is the day's, played by the built-in player, with its finished runs.</summary>
    private sealed class DailyGame : IDisposable
    {
        private readonly RunFixture fixture;
        private readonly AutoplayBot bot;

        /// <summary>
        /// The day is offered in the setup step, before the bot exists and before a frame is
        /// played. Records and Lines are created by their initialisers, which run ahead of this
        /// body, so the handlers can add to them from the start. Without a save the data folder is
        /// left as the fixture makes it.
        /// </summary>
        public DailyGame(int seed, PlayerData? save = null, DailyChallenge? day = null)
        {
            fixture = new RunFixture(SceneNames.Menu, seed: seed,
                prepareDataFolder: save is null ? null : folder => SaveSystem.SavePlayer(save, folder, _ => { }),
                setup: context =>
                {
                    var daily = DailyRun.For(context);
                    daily.Offer(day ?? Day);
                    daily.Sticky = true;
                    RunRecorder.For(context).RunRecorded += Records.Add;
                });
            bot = new AutoplayBot(fixture.Context);
            bot.RunFinished += Lines.Add;
        }

        public List<RunRecord> Records { get; } = new();
        public List<string> Lines { get; } = new();
        public RunFixture Fixture => fixture;

        /// <summary>The runner's distance after each frame of the first run.</summary>
        public List<float> Distances { get; } = new();

        /// <summary>
        /// Plays until the first run has had <paramref name="frames"/> frames (or <paramref name="runs"/> runs are
        /// recorded), then closes the run under way. Frames on the title (the built-in player shops there) do not count.
        /// </summary>
        public void Play(int frames, int runs = 1)
        {
            // Title frames add no distance, so twice the frames are allowed as a bound on the
            // steps. Play(300) takes up to 600 steps and stops once 300 distances are noted or the
            // first run is recorded. With more runs asked for, the frame limit no longer applies
            // after the first record, and the doubled bound alone ends the loop.
            for (int i = 0; i < frames * 2 && Records.Count < runs && (Records.Count > 0 || Distances.Count < frames); i++)
            {
                bot.BeforeFrame();
                fixture.Host.Step();
                // Distances are noted until the first record exists, so those of a later run do
                // not mix in.
                if (Records.Count == 0 && fixture.Scene.Find(ObjectNames.Player)?.GetComponent<Player>() is { } runner) Distances.Add(runner.distance);
            }
            // A run still under way has not raised RunFinished, so its line is made here. The
            // count has to be checked before Finish, which closes that run and so adds its record.
            if (fixture.Scene.Find(ObjectNames.Player)?.GetComponent<Player>() is { } last && Records.Count < runs)
                Lines.Add(RunSummary.Of(last, null, false));
            RunRecorder.For(fixture.Context).Finish();
        }

        public void Dispose() => fixture.Dispose();
    }

    [Fact]
    public void Players_with_different_profiles_and_seeds_play_the_same_daily_run_to_the_metre()
    {
        const int Frames = 60 * 60 * 3;
        using var fresh = new DailyGame(seed: 3);
        // A rich player with a bought character selected and bought abilities in use.
        using var rich = new DailyGame(seed: 991, new PlayerData(9000, 812f, [0, 1, 3], [-10, -20], [-10, -20], 3));
        fresh.Play(Frames);
        rich.Play(Frames);

        var a = fresh.Records[0];
        var b = rich.Records[0];
        // The games were started with seeds 3 and 991, so the day's seed in both records shows
        // that it replaced them.
        Assert.Equal(Day.Seed, a.Seed);
        Assert.Equal(Day.Seed, b.Seed);
        Assert.Equal("2027-01-01", a.Daily);
        // Two runs that stood still or ended at once would also agree, so the run must have got
        // somewhere.
        Assert.True(fresh.Distances[^1] > 100, $"the run got {fresh.Distances[^1]} m far");
        // Finds the first frame where the distances differ, or -1 when the shared length agrees. A
        // difference in length alone is not seen here, but the comparison of the run lines below
        // covers how the runs ended.
        int at = Enumerable.Range(0, Math.Min(fresh.Distances.Count, rich.Distances.Count)).FirstOrDefault(i => fresh.Distances[i] != rich.Distances[i], -1);
        // The text is built even when the check passes. With -1 the negative Skip counts as zero,
        // so that does no harm. For a difference at frame 120 it prints 40 distances from frame
        // 115 on.
        Assert.True(at < 0, $"frame {at}: {string.Join(",", fresh.Distances.Skip(at - 5).Take(40))} vs {string.Join(",", rich.Distances.Skip(at - 5).Take(40))}; {fresh.Lines[0]} / {rich.Lines[0]}");
        Assert.Equal(a.Outcome!.Abilities, b.Outcome!.Abilities);
        Assert.EndsWith(", daily 2027-01-01", fresh.Lines[0], StringComparison.Ordinal);
        Assert.True(fresh.Lines[0] == rich.Lines[0], fresh.Lines[0] + " / " + rich.Lines[0] + $" {fresh.Distances.Count} {rich.Distances.Count} {fresh.Records[0].End} {rich.Records[0].End}");
    }

    [Fact]
    public void The_day_gives_its_own_character_and_the_offers_every_player_has()
    {
        using var rich = new DailyGame(seed: 5, new PlayerData(9000, 0f, [0, 1, 3], [-10, -20], [-10, -20], 3));
        rich.Play(60 * 5);
        var runner = rich.Fixture.Get<Player>(ObjectNames.Player);
        var profile = rich.Fixture.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
        // Worked out from the day's seed and the full list of characters, without regard to which
        // ones the profile owns or has selected.
        var expected = DailyLoadout.CharacterFor(Day.Seed, profile.AllCharacters)!;
        Assert.Same(Day, runner.Daily);
        // The profile's own choice (the built-in player may have shopped on the title) is not the day's.
        Assert.NotSame(expected, profile.SelectedCharacter);
        Assert.Equal([expected.DefaultAbility!.AbilityID], runner.ActiveAbilities.Select(x => x.AbilityID));
        // The save has bought abilities in use, yet the offers must equal the defaults, or a
        // richer player would have a different run.
        Assert.Equal(profile.DefaultAbilities.Select(x => x.AbilityID), profile.UseAbleAbilities.Select(x => x.AbilityID));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_daily_run_offers_no_continue_and_no_reroll(bool daily)
    {
        using var game = new RunFixture(setup: context =>
        {
            // The ordinary case goes through the same steps without a day, which shows that the
            // day alone makes the difference.
            if (!daily) return;
            DailyRun.For(context).Offer(Day);
            DailyRun.For(context).Sticky = true;
        });
        game.Host.Step();
        var runner = game.Get<Player>(ObjectNames.Player);
        var advert = game.Get<DuskRunner.Game.Online.Advert>(DuskRunner.Game.Online.Advert.ObjectName);
        // The advertisements are marked as ready, so a missing continue cannot be put down to
        // there being nothing to show.
        advert.testMode = false;
        advert.Ad1ready = true;
        advert.Ad3ready = true;
        runner.Health = 1;
        runner.LoseHealth();
        // Losing the last point kills at once in a daily run. In an ordinary run the runner is not
        // yet dead and the advert screen is up instead.
        Assert.Equal(daily, runner.isDead);
        Assert.Equal(!daily, game.Scene.Find(ObjectNames.AdvertScreen) is not null);
    }

    [Fact]
    public void A_daily_run_replays_exactly_with_its_day()
    {
        using var game = new DailyGame(seed: 8);
        game.Play(60 * 60 * 2);
        var record = game.Records[0];
        // The record is written and read back first, so the replay also proves that the file
        // format keeps all that the run needs, its day included.
        Assert.True(ReplayFormat.TryRead(ReplayFormat.Write(record), out var read, out string problem), problem);
        Assert.Equal("2027-01-01", read!.Daily);
        using var replay = new RunReplayer(read, ReplayHost.Instance);
        // Step does the work and returns false at the end of the replay, so the body is empty.
        while (replay.Step()) { }
        Assert.True(replay.DivergedAt is null, $"diverged at frame {replay.DivergedAt}");
        Assert.True(replay.Outcome!.Matches(record.Outcome!));
        // The replay's own context must hold the very day object its runner was given, not just an
        // equal one.
        Assert.Same(replay.Runner!.Daily, DailyRun.For(replay.Context).Current);
    }

    [Fact]
    public void Only_the_first_run_of_the_day_goes_under_its_token()
    {
        using var game = new DailyGame(seed: 4, day: Day with { Token = "daily-token" });
        var daily = DailyRun.For(game.Fixture.Context);
        // Asked before playing, because the first run uses up the ranked attempt. The same
        // property must be false afterwards.
        Assert.True(daily.Today!.Ranked);
        game.Play(60 * 20);
        Assert.Equal("daily-token", game.Records[0].Token);
        Assert.False(daily.Today.Ranked);
        Assert.Equal("Practice: today's ranked attempt is used", daily.AttemptText(turkish: false));
    }

    /// <summary>
    /// Stands still at the given moment, so that the countdown on the button does not depend on
    /// when the test runs.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Theory]
    [InlineData("English", "Daily run", "2027-01-01 · next in 4 h 30 min\nToday's ranked attempt: one life")]
    [InlineData("Turkce", "Günlük koşu", "2027-01-01 · sonraki 4 sa 30 dk\nBugünün sıralı denemesi: tek can")]
    public void The_title_button_shows_the_day_and_starts_its_run(string language, string caption, string detail)
    {
        using var game = new RunFixture(SceneNames.Menu, systemLanguage: language == "Turkce" ? "Turkish" : "English",
            launch: new LaunchOptions { Language = language }, setup: context =>
            {
                var daily = DailyRun.For(context);
                // From 19:30 UTC to the next midnight is 4 h 30 min, the time both expected texts
                // show. The clock is set before the day is offered.
                daily.Clock = new FixedClock(new DateTimeOffset(2027, 1, 1, 19, 30, 0, TimeSpan.Zero));
                daily.Offer(Day with { Token = "t" });
            });
        game.Host.RunFrames(3);
        var button = game.Get<DuskRunner.Engine.UI.Button>(MenuSceneBuilder.DailyRunButtonName);
        Assert.Equal(caption, game.Get<DuskRunner.Engine.UI.Text>("DailyRunText").Content);
        Assert.Equal(detail, game.Get<DuskRunner.Engine.UI.Text>("DailyRunDetail").Content);
        Assert.True(button.Interactable);

        button.OnClick.Invoke();
        // The scene changes over later frames, so the test waits for both the run scene and its
        // player before reading the day from it.
        game.StepUntil(() => game.Scene.Name == SceneNames.Run && game.Scene.Find(ObjectNames.Player) is not null, "the daily run started", 60 * 20);
        Assert.Equal(Day.Seed, game.Get<Player>(ObjectNames.Player).Daily!.Seed);
    }

    [Fact]
    public void Without_a_daily_board_the_button_waits_and_play_starts_an_ordinary_run()
    {
        using var game = new RunFixture(SceneNames.Menu);
        game.Host.RunFrames(3);
        var button = game.Get<DuskRunner.Engine.UI.Button>(MenuSceneBuilder.DailyRunButtonName);
        Assert.False(button.Interactable);
        Assert.EndsWith("The daily run is not available", game.Get<DuskRunner.Engine.UI.Text>("DailyRunDetail").Content, StringComparison.Ordinal);
        game.Get<DuskRunner.Engine.UI.Button>(ObjectNames.PlayButton).OnClick.Invoke();
        game.StepUntil(() => game.Scene.Name == SceneNames.Run && game.Scene.Find(ObjectNames.Player) is not null, "the run started", 60 * 20);
        // The run that Play starts carries no day, which is what sets an ordinary run apart.
        Assert.Null(game.Get<Player>(ObjectNames.Player).Daily);
    }

    [Fact]
    public void A_daily_replay_verifies_only_for_its_days_board()
    {
        using var game = new DailyGame(seed: 6);
        game.Play(60 * 30);
        byte[] bytes = ReplayFormat.Write(game.Records[0]);
        // The claim is the run's true score, so the three verdicts below can differ through the
        // day alone.
        int score = game.Records[0].Outcome!.WholeMetres;
        var limits = new ReplayLimits { MaxFrameTicks = 6000 };
        // A daily replay is refused when no day is named, so it cannot count on an ordinary board.
        // The next line does the same with the wrong day, and the last one shows that the bytes
        // and the score are otherwise accepted.
        Assert.Equal(ReplayVerdict.ClaimMismatch, ReplayVerifier.Check(ReplayHost.Instance, bytes, score, limits).Verdict);
        Assert.Equal(ReplayVerdict.ClaimMismatch, ReplayVerifier.Check(ReplayHost.Instance, bytes, score, limits, daily: "2027-01-02").Verdict);
        Assert.Equal(ReplayVerdict.Verified, ReplayVerifier.Check(ReplayHost.Instance, bytes, score, limits, daily: "2027-01-01").Verdict);
    }
}
