/*
 * Plays the house advertising service through initialising, loading, showing and closing, and
 * checks the exact lines its listener receives. Game builds a run whose settings leave test mode
 * off, and Service fetches the instance registered there. Ready instead makes a separate service
 * with all placements loaded and an empty log, so a test sees just its own events. Show and close
 * results are read after a further host step, and frame counts assume 60 frames per second. Most
 * timing tests start the run frozen, which proves that advertisements do not depend on game time.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Interface;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Online;

/// <summary>The house advertising service's life cycle, played in a real run scene.</summary>
public sealed class HouseAdvertisingServiceTests : IDisposable
{
    /// <summary>
    /// A fill rate of 1 makes every load find an advertisement, so tests that are not about filling
    /// cannot fail by chance.
    /// </summary>
    private static readonly HouseAdSettings Always = new() { FillRate = 1f };
    /// <summary>
    /// Some tests create more than one run, so each is kept here and disposed at the end, even when
    /// an assertion fails halfway.
    /// </summary>
    private readonly List<RunFixture> games = new();

    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
    }

    /// <summary>
    /// The online settings are replaced before the caller steps the host, so the run scene sees
    /// them when it initialises advertising. The fixed default seed keeps the load delays and fill
    /// results repeatable.
    /// </summary>
    private RunFixture Game(HouseAdSettings? settings = null, int seed = 7, string gameId = "1234567")
    {
        var run = new RunFixture(seed: seed, houseAds: settings ?? Always);
        games.Add(run);
        run.Context.Services.Set(new OnlineSettings { AdvertisingGameId = gameId, AdvertisingTestMode = false });
        return run;
    }

    private static HouseAdvertisingService Service(RunFixture run) =>
        (HouseAdvertisingService)run.Context.Services.Get<IAdvertisingService>()!;

    /// <summary>A service of its own, initialised in the game's run scene, with every placement loaded.</summary>
    private static (HouseAdvertisingService Service, AdListenerLog Log) Ready(RunFixture run)
    {
        // This service is not registered with the game, so the scene's own Advert does not use it
        // and cannot consume its placements or write to this log.
        var service = HouseAdScreenBuilder.Service(run.Context, Always);
        var log = new AdListenerLog();
        service.Initialize("7654321", false, log);
        run.Host.Step();
        foreach (var p in new[] { Advert.InterstitialPlacement, Advert.ContinuePlacement, Advert.DoubleGoldPlacement, Advert.RerollPlacement })
            service.Load(p, log);
        // Five lines are one for initialisation and one for each of the four loads. Clearing them
        // lets tests compare the log from its first entry.
        run.StepUntil(() => log.Lines.Count == 5, "five log lines", 200);
        log.Lines.Clear();
        return (service, log);
    }

    /// <summary>
    /// The cases cover six and eight digits, a letter among seven characters, a leading space that
    /// brings the length to seven, and no characters. The Arabic-Indic case has seven characters
    /// that Unicode counts as digits, so a check built on char.IsDigit would let it through.
    /// </summary>
    [Theory]
    [InlineData("123456")]
    [InlineData("12345678")]
    [InlineData("12a4567")]
    [InlineData(" 123456")]
    [InlineData("١٢٣٤٥٦٧")]
    [InlineData("")]
    public void A_game_identifier_that_is_not_seven_decimal_digits_fails_initialisation_with_a_clear_line(string gameId)
    {
        var run = Game(gameId: gameId);
        // A new service and a reloaded scene make initialisation run with the bad identifier. The
        // 120 frames leave two seconds in which a ready flag could wrongly appear.
        run.Context.Services.Set<IAdvertisingService>(HouseAdScreenBuilder.Service(run.Context, Always));
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.RunFrames(120);
        Assert.Contains(HouseAdvertisingService.BadGameIdLine, run.Context.Log.Lines);
        Assert.Contains(Advert.InitializationFailedLine, run.Context.Log.Lines);
        Assert.False(Service(run).IsInitialized);
        var advert = run.Advert();
        Assert.False(advert.Ad1ready || advert.Ad2ready || advert.Ad3ready);
    }

    [Fact]
    public void Loads_answer_after_a_short_delay_that_the_seed_decides()
    {
        // Counts the frames from loading the run scene until all three rewarded flags are set. The
        // limit of 300 stops the loop if a load never answers, and the range check on the result
        // then fails.
        int FramesUntilReady(int seed)
        {
            var run = Game(seed: seed);
            run.Context.Scenes.LoadScene(SceneNames.Run);
            int frames = 0;
            while (!(run.Advert().Ad1ready && run.Advert().Ad2ready && run.Advert().Ad3ready) && frames < 300)
            {
                run.Host.Step();
                frames++;
            }
            return frames;
        }
        int first = FramesUntilReady(11);
        // The delays are given in seconds, so they are multiplied by 60 to get frames. Three extra
        // frames allow for scene start and initialisation before the loads begin.
        Assert.InRange(first, (int)(Always.LoadDelayMin * 60), (int)(Always.LoadDelayMax * 60) + 3);
        // A second run with the same seed must take exactly as many frames, which holds only while
        // the delay comes from the seeded source.
        Assert.Equal(first, FramesUntilReady(11));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 40)]
    public void The_fill_rate_decides_how_many_loads_find_an_advertisement(float fillRate, int filled)
    {
        var run = Game(new HouseAdSettings { FillRate = fillRate });
        // One step lets the run scene initialise the service; without it the loads would fail for
        // lack of initialisation instead of testing the fill rate.
        run.Host.Step();
        var service = Service(run);
        var log = new AdListenerLog();
        for (int i = 0; i < 40; i++) service.Load(Advert.ContinuePlacement, log);
        run.StepUntil(() => log.Lines.Count == 40, "40 log lines", 200);
        Assert.Equal(filled, log.Lines.Count(l => l.StartsWith("loaded", StringComparison.Ordinal)));
        // Checking both counts shows that every load answered once, either as loaded or as NoFill:
        // at rate 0 that is 0 and 40, at rate 1 it is 40 and 0.
        Assert.Equal(40 - filled, log.Lines.Count(l => l.EndsWith("NoFill", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fill_rate_in_between_gives_some_of_each()
    {
        var run = Game(new HouseAdSettings { FillRate = 0.5f });
        run.Host.Step();
        var log = new AdListenerLog();
        for (int i = 0; i < 60; i++) Service(run).Load(Advert.RerollPlacement, log);
        run.StepUntil(() => log.Lines.Count == 60, "60 log lines", 200);
        // Half of 60 is 30, and the band of 15 on either side leaves room for the random draw
        // while still ruling out all or nothing.
        Assert.InRange(log.Lines.Count(l => l.StartsWith("loaded", StringComparison.Ordinal)), 15, 45);
    }

    [Fact]
    public void Requests_before_initialisation_or_for_unknown_placements_fail_and_show_nothing()
    {
        var run = Game();
        run.Host.Step();
        // Built by hand and never initialised, unlike the service the scene uses. The load and the
        // show name the same cause with different error values, so both are checked.
        var service = HouseAdScreenBuilder.Service(run.Context, Always);
        var log = new AdListenerLog();
        service.Load(Advert.ContinuePlacement, log);
        service.Show(Advert.ContinuePlacement, log);
        run.Host.Step();
        Assert.Equal(["load failed Rewarded_Android Initialization", "show failed Rewarded_Android NotInitialized"], log.Lines);

        (service, log) = Ready(run);
        service.Load("Banner_Android", log);
        service.Show("Banner_Android", log);
        run.Host.Step();
        Assert.Equal(["load failed Banner_Android InvalidArgument", "show failed Banner_Android InvalidArgument"], log.Lines);
        Assert.Null(run.Scene.Find(HouseAdScreen.ObjectName));
    }

    [Fact]
    public void A_rewarded_view_starts_reports_clicks_and_completes_after_six_seconds_of_real_time_in_that_order()
    {
        var run = Game();
        run.StartFrozen();
        var (service, log) = Ready(run);
        // Guards the premise of the test: if the time scale were not zero, the timing below would
        // prove nothing about real time.
        Assert.Equal(0f, run.Context.Time.TimeScale);

        service.Show(Advert.DoubleGoldPlacement, log);
        run.Host.Step();
        Assert.Equal(["start Star_reward"], log.Lines);
        Assert.NotNull(run.Scene.Find(HouseAdScreen.ObjectName));
        // Two clicks must give two lines and leave the view open, since completion still has to
        // follow them.
        run.Host.Click(HouseAdScreen.ItemButtonName);
        run.Host.Click(HouseAdScreen.ItemButtonName);
        run.StepUntil(() => log.Lines.Count == 4, "four log lines", 6 * 60);
        Assert.Equal(["start Star_reward", "click Star_reward", "click Star_reward", "complete Star_reward COMPLETED"], log.Lines);
        // Six seconds of frames at a paused time scale: the advertisement runs on real time.
        Assert.InRange(run.Context.Time.UnscaledTime, 6f, 6f + Always.LoadDelayMax + 0.5f);
        // The overlay object is looked for one step after the completion line, which gives its
        // removal a frame to take effect.
        run.Host.Step();
        Assert.Null(run.Scene.Find(HouseAdScreen.ObjectName));
        Assert.False(service.IsLoaded(Advert.DoubleGoldPlacement));
    }

    [Fact]
    public void A_placement_shows_once_per_load_and_one_advertisement_at_a_time()
    {
        var run = Game();
        run.StartFrozen();
        var (service, log) = Ready(run);
        service.Show(Advert.ContinuePlacement, log);
        // Asked for while the first view is open. The second placement is loaded, so
        // AlreadyShowing can only come from the view in progress.
        service.Show(Advert.RerollPlacement, log);
        run.Host.Step();
        Assert.Equal(["start Rewarded_Android", "show failed Reroll_Reward AlreadyShowing"], log.Lines);
        run.Host.Click(HouseAdScreen.CloseButtonName);
        run.Host.Step();
        // The earlier show used up the load, even though the view was closed early, so asking
        // again without a new Load must answer NotReady.
        service.Show(Advert.ContinuePlacement, log);
        run.Host.Step();
        Assert.Equal("complete Rewarded_Android SKIPPED", log.Lines[2]);
        Assert.Equal("show failed Rewarded_Android NotReady", log.Lines[3]);
    }

    /// <summary>
    /// The key is null for the button case, which clicks the close button; the other two cases
    /// cover a keyboard key and a gamepad button.
    /// </summary>
    public static TheoryData<string, Key?> Closings => new()
    {
        { "button", null },
        { "key", Key.Escape },
        { "key", Key.GamepadB },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Closing_a_rewarded_view_early_reports_it_skipped(string how, Key? key)
    {
        var run = Game();
        run.StartFrozen();
        var (service, log) = Ready(run);
        service.Show(Advert.RerollPlacement, log);
        // Sixty frames are one second, well short of the six that a rewarded view needs to
        // complete.
        run.Host.RunFrames(60);
        if (how == "button") run.Host.Click(HouseAdScreen.CloseButtonName);
        else run.Host.TapKey(key!.Value);
        run.Host.Step();
        Assert.Equal(["start Reroll_Reward", "complete Reroll_Reward SKIPPED"], log.Lines);
        Assert.Null(run.Scene.Find(HouseAdScreen.ObjectName));
    }

    [Fact]
    public void An_interstitial_can_be_skipped_only_after_three_seconds_and_completes_at_its_end()
    {
        var run = Game();
        run.StartFrozen();
        var (service, log) = Ready(run);
        service.Show(Advert.InterstitialPlacement, log);
        // After 120 frames, two seconds in, there must be no close button, and Escape must not get
        // round its absence.
        run.Host.RunFrames(2 * 60);
        Assert.Null(run.Scene.Find(HouseAdScreen.CloseButtonName));
        run.Host.TapKey(Key.Escape);
        Assert.NotNull(run.Scene.Find(HouseAdScreen.ObjectName));
        // Together with the 120 frames before, 62 more make 182, just past the 180 that three
        // seconds take.
        run.Host.RunFrames(62);
        Assert.NotNull(run.Scene.Find(HouseAdScreen.CloseButtonName));
        run.Host.Click(HouseAdScreen.CloseButtonName);
        run.Host.Step();
        Assert.Equal(["start Interstitial_Android", "complete Interstitial_Android SKIPPED"], log.Lines);

        // Skipping used up the load, so the placement is loaded again before the second half
        // watches it to its natural end.
        service.Load(Advert.InterstitialPlacement, log);
        run.StepUntil(() => service.IsLoaded(Advert.InterstitialPlacement), "interstitial loaded", 200);
        log.Lines.Clear();
        service.Show(Advert.InterstitialPlacement, log);
        run.StepUntil(() => log.Lines.Count == 2, "two log lines", (int)(Always.InterstitialLength * 60) + 5);
        Assert.Equal("complete Interstitial_Android COMPLETED", log.Lines[1]);
    }

    [Fact]
    public void The_overlay_promotes_something_not_yet_bought_with_its_price()
    {
        var run = Game();
        run.StartFrozen();
        var (service, log) = Ready(run);
        service.Show(Advert.ContinuePlacement, log);
        run.Host.Step();
        var promotion = service.Current!.Promotion;
        var profile = run.Profile();
        Assert.False(promotion.Owned);
        Assert.True(promotion.Price > 0);
        Assert.NotNull(promotion.Picture);
        // The promoted item is looked up in the profile by its English name. For a character or an
        // ability alike, an entry with that name must exist and its id must be missing from the
        // unlocked ones.
        bool unbought = promotion.IsCharacter
            ? profile.AllCharacters.Any(c => c.name == promotion.NameEN && !profile.CharactersUnlockedID.Contains(c.CharacterID))
            : profile.AllNonDefaultAbilities.Any(a => a.AbilityNameEN == promotion.NameEN && !profile.UnlockedAbilitiesID.Contains(a.AbilityID));
        Assert.True(unbought);
        Assert.Equal(promotion.NameEN, run.Get<Engine.UI.Text>("HouseAdName").Content);
        Assert.Equal(promotion.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Get<Engine.UI.Text>("HouseAdPrice").Content);
        Assert.Equal("Watch to continue", run.Get<Engine.UI.Text>("HouseAdHeadline").Content);
    }
}
