/*
 * Follows the four advertising placements from the player's side: continuing after the last lost
 * point, doubling gold, rerolling abilities, and the interstitial after every third death. Each
 * test drives real buttons and keys, then checks health, gold, pause state and overlay, so the
 * service, Advert and the screens are tested together. WaitUntilReady comes first in the tests
 * that expect an advertisement, because offers depend on finished loads. LoseLastPoint and
 * DieWithGold bring the run to the moment of an offer, and WatchToTheEnd lets the view finish and
 * its reward settle.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Interface;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Online;

/// <summary>The four placements with the game's own house advertisements, as a player meets them in real run scenes.</summary>
public sealed class HousePlacementTests : IDisposable
{
    /// <summary>
    /// With every load filled, a missing offer points to the game's rules and not to an unlucky
    /// draw.
    /// </summary>
    private static readonly HouseAdSettings Always = new() { FillRate = 1f };
    private readonly RunFixture run = new(houseAds: Always);

    public void Dispose() => run.Dispose();

    private HouseAdvertisingService Service => (HouseAdvertisingService)run.Context.Services.Get<IAdvertisingService>()!;

    private bool AdShowing => run.Scene.Find(HouseAdScreen.ObjectName) is not null;

    /// <summary>
    /// The three flags cover the rewarded placements only. The interstitial never sets a flag on
    /// Advert, so the service itself is asked about it.
    /// </summary>
    private void WaitUntilReady()
    {
        run.StepUntil(() => run.Advert() is { Ad1ready: true, Ad2ready: true, Ad3ready: true }
            && Service.IsLoaded(Advert.InterstitialPlacement), "the placements did not load", 200);
    }

    /// <summary>
    /// Checks first that a view is open, since otherwise the wait would end at once and prove
    /// nothing. The limit comes from the interstitial length plus ten frames, so a rewarded view
    /// must not last longer than that. Two more frames let the reward reach the game.
    /// </summary>
    private void WatchToTheEnd()
    {
        Assert.True(AdShowing, "no advertisement is showing");
        run.StepUntil(() => !AdShowing, "the advertisement did not end", (int)(Always.InterstitialLength * 60) + 10);
        run.Host.RunFrames(2);
    }

    /// <summary>
    /// Immunity is switched off and health set to 1, so that one LoseHealth call takes the last
    /// point whatever state the player was in.
    /// </summary>
    private void LoseLastPoint()
    {
        var player = run.Player();
        player.isImmune = false;
        player.Health = 1;
        player.LoseHealth();
        run.Host.Step();
    }

    /// <summary>
    /// Gold is set one step before the death so that it is in place when the results are worked
    /// out. Setting isDead directly bypasses the continue offer. Results must appear within 30
    /// frames, half a second, and one more step lets them settle.
    /// </summary>
    private void DieWithGold(int gold)
    {
        run.Player().StarsGained = gold;
        run.Host.Step();
        run.Player().isDead = true;
        run.StepUntil(() => run.Scene.Find("Results") is not null, "results shown", 30);
        run.Host.Step();
    }

    [Fact]
    public void A_continue_watched_to_the_end_goes_on_with_exactly_one_point_and_is_offered_once()
    {
        WaitUntilReady();
        var player = run.Player();
        LoseLastPoint();
        Assert.NotNull(run.Scene.Find("AdvertScreen"));

        run.Host.Click("Yes Button");
        Assert.True(AdShowing);
        // The run has to stay frozen beneath the advertisement, or the player could be hit while
        // watching.
        Assert.True(player.isPaused);
        Assert.Equal(0f, run.Context.Time.TimeScale);
        Assert.Equal("Watch to continue", run.Get<Text>("HouseAdHeadline").Content);
        WatchToTheEnd();

        Assert.Equal(1, player.Health);
        Assert.False(player.isDead);
        Countdown.Through(run.Host, player);
        Assert.Equal(1f, run.Context.Time.TimeScale);
        // Half a second of running shows that the distance counts up again, so the run has really
        // resumed and not just lost its paused flag.
        run.Host.RunFrames(30);
        Assert.True(player.distance > 0);

        // The continue was used in this run, so losing the point again must kill at once, without
        // the offer screen in between.
        LoseLastPoint();
        Assert.True(player.isDead);
        Assert.Null(run.Scene.Find("AdvertScreen"));
        Assert.False(AdShowing);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("escape")]
    [InlineData("gone")]
    public void A_continue_skipped_or_failed_ends_the_run_as_no_does(string how)
    {
        WaitUntilReady();
        if (how == "gone")
        {
            // The service has lost its continue advertisement while the game still counts it ready: the show fails.
            Service.Show(Advert.ContinuePlacement, new AdListenerLog());
            run.Host.Step();
            run.Host.Click(HouseAdScreen.CloseButtonName);
            // The show above reported to a separate log and not to Advert, so Advert's flag still
            // says ready and the continue offer will appear.
            Assert.True(run.Advert().Ad1ready);
        }
        var player = run.Player();
        // The gold is noted before the run earns 40, so the final check shows that a refused
        // continue still pays out the run's own gold.
        int goldBefore = run.Profile().TotalGold;
        player.StarsGained = 40;
        LoseLastPoint();
        run.Host.Click("Yes Button");
        if (how == "close") run.Host.Click(HouseAdScreen.CloseButtonName);
        else if (how == "escape") run.Host.TapKey(Key.Escape);
        run.Host.RunFrames(3);

        Assert.False(AdShowing);
        Assert.True(player.isDead);
        Assert.False(player.isPaused);
        Assert.Equal(1f, run.Context.Time.TimeScale);
        Assert.NotNull(run.Scene.Find("Results"));
        Assert.Equal(goldBefore + 40, run.Profile().TotalGold);
        // Passes when there is no pause control as well as when there is one that is not showing
        // the pause screen; only a visible pause screen yields a non-null value.
        Assert.Null(run.Scene.Find(PauseControl.ObjectName)?.GetComponent<PauseControl>() is { IsShowingPause: true } ? "paused" : null);
    }

    [Fact]
    public void Double_gold_watched_credits_once_is_saved_and_cannot_be_taken_twice()
    {
        WaitUntilReady();
        int goldBefore = run.Profile().TotalGold;
        DieWithGold(50);
        Assert.NotNull(run.Scene.Find(UIController.DoubleGoldButtonName));

        run.Host.Click(UIController.DoubleGoldButtonName);
        Assert.True(AdShowing);
        // The button goes as soon as it is used, so it cannot be pressed a second time while the
        // view is open.
        Assert.Null(run.Scene.Find(UIController.DoubleGoldButtonName));
        Assert.Equal("Watch to double your gold", run.Get<Text>("HouseAdHeadline").Content);
        WatchToTheEnd();

        Assert.Equal(50, run.Ui().BonusGold);
        // The run's own 50 and the bonus of 50 make 100 on top of the earlier total; the label
        // shows the same sum.
        Assert.Equal(goldBefore + 100, run.Profile().TotalGold);
        Assert.Equal("+100", run.Get<Text>("FinalGoldText").Content);
        // Read back from the data folder, because a total that is right in memory could still be
        // lost when the game closes.
        Assert.Equal(goldBefore + 100, SaveSystem.LoadPlayer(run.DataFolder, _ => { })!.Gold);

        // With the button gone, the request goes straight to Advert. The 420 frames outlast a
        // six-second view, so a second reward would show in the gold total by then.
        run.Advert().PlayRewardedAd(1);
        run.Host.RunFrames(7 * 60);
        Assert.False(AdShowing);
        Assert.Equal(goldBefore + 100, run.Profile().TotalGold);
    }

    [Fact]
    public void Double_gold_closed_early_credits_nothing()
    {
        WaitUntilReady();
        int goldBefore = run.Profile().TotalGold;
        DieWithGold(50);
        run.Host.Click(UIController.DoubleGoldButtonName);
        // Four of the six seconds are watched, which must count for nothing: a reward needs the
        // completed state, not a share of the time.
        run.Host.RunFrames(4 * 60);
        run.Host.Click(HouseAdScreen.CloseButtonName);
        run.Host.RunFrames(3);

        Assert.False(AdShowing);
        Assert.Equal(0, run.Ui().BonusGold);
        Assert.Equal(goldBefore + 50, run.Profile().TotalGold);
        Assert.Equal("+50", run.Get<Text>("FinalGoldText").Content);
        Assert.Null(run.Scene.Find(UIController.DoubleGoldButtonName));
    }

    [Fact]
    public void The_focus_ring_hides_under_a_reroll_advertisement_and_comes_back_on_the_offer_after_it()
    {
        WaitUntilReady();
        var player = run.Player();
        // A tier-up offer is set up by hand: the run is paused, the tier raised and the flag set,
        // and the next step opens the screen.
        player.pause();
        player.Tier = 1;
        player.isTierUp = true;
        run.Host.Step();
        var ring = run.Get<Image>("FocusRing");
        Assert.True(ring.Visible);

        run.Host.Click("Reroll Button");
        Assert.True(AdShowing);
        run.Host.Step();
        Assert.False(ring.Visible);

        WatchToTheEnd();
        Assert.True(player.isTierUp);
        Assert.Equal("Choose 1 Button", run.Context.UI.Focused?.GameObject.Name);
        Assert.True(ring.Visible);

        // A key still pressed to get past the advertisement does not choose: the offer waits out its guard again.
        run.Host.TapKey(Key.Enter);
        Assert.True(player.isTierUp);
        // Rounded up to whole frames, so the wait cannot end while a fraction of the guard time is
        // left.
        run.Host.RunFrames((int)MathF.Ceiling(CoverFocus.PressGuardSeconds * 60));
        run.Host.TapKey(Key.Enter);
        Assert.False(player.isTierUp);
    }

    [Fact]
    public void A_reroll_watched_shows_a_new_offer_and_hides_its_button_and_clicks_under_it_choose_nothing()
    {
        WaitUntilReady();
        // The pool is filled with the whole catalogue, so the reroll has enough abilities to draw
        // an offer that differs from the first.
        var pool = run.Profile().UseAbleAbilities;
        pool.Clear();
        foreach (var a in Catalogue.For(run.Context).Abilities) pool.Add(a);
        var player = run.Player();
        player.pause();
        player.Tier = 1;
        player.isTierUp = true;
        run.Host.Step();
        var manager = run.Ui().TierUpSceneManager;
        Ability?[] before = [manager.Ability1, manager.Ability2, manager.Ability3, manager.Ability4];
        // The button object and the ability count are taken before the view opens, so the covered
        // button can be clicked directly and any choice it let through would change the count.
        var choose = run.Object("Choose 1 Button");
        int abilities = player.ActiveAbilities.Count;

        run.Host.Click("Reroll Button");
        Assert.True(AdShowing);
        Assert.Equal("Watch for new abilities", run.Get<Text>("HouseAdHeadline").Content);
        run.Host.Click(choose);
        run.Host.TapKey(Key.Enter);
        Assert.Equal(abilities, player.ActiveAbilities.Count);
        Assert.True(player.isTierUp);
        WatchToTheEnd();

        Ability?[] after = [manager.Ability1, manager.Ability2, manager.Ability3, manager.Ability4];
        // The arrays are compared slot by slot, so the check passes as soon as one of the four
        // abilities differs.
        Assert.NotEqual(before, after);
        Assert.Null(run.Scene.Find("Reroll Button"));
        Assert.True(player.isTierUp);
    }

    [Fact]
    public void Every_third_real_death_shows_an_interstitial_that_holds_the_results_until_it_is_skipped()
    {
        // Deaths 1 and 2 go straight to the results, where retry starts the next run; at death 3
        // the interstitial must be open. Waiting in each run makes sure that a missing one is not
        // due to a slow load.
        for (int death = 1; death <= 3; death++)
        {
            WaitUntilReady();
            DieWithGold(0);
            Assert.Equal(death == 3, AdShowing);
            if (death < 3) run.Host.Click("RetryButton");
        }
        Assert.Equal("Waiting for you in the shop", run.Get<Text>("HouseAdHeadline").Content);
        Assert.Null(run.Scene.Find(HouseAdScreen.CloseButtonName));

        // Nothing under it takes the player's clicks or keys.
        var scene = run.Scene;
        run.Host.Click(run.Object("RetryButton"));
        // Focus is forced onto the covered button, so that Enter would start a new run if the
        // overlay let keys through.
        run.Context.UI.SetFocus(run.Get<Button>("RetryButton"));
        run.Host.TapKey(Key.Enter);
        run.Host.TapKey(Key.Escape);
        run.Host.Step();
        // Retrying replaces the scene, so finding the same scene object proves that neither the
        // click nor the keys got through.
        Assert.Same(scene, run.Scene);
        Assert.True(AdShowing);

        run.StepUntil(() => run.Scene.Find(HouseAdScreen.CloseButtonName) is not null, "close button shown", 4 * 60);
        // Measured on the view's own clock. The margin of 0.1 seconds is about six frames, which
        // covers the steps taken since the button became due.
        Assert.InRange(Service.Current!.Elapsed, Always.InterstitialSkipAfter, Always.InterstitialSkipAfter + 0.1f);
        run.Host.Click(HouseAdScreen.CloseButtonName);
        run.Host.Step();
        Assert.False(AdShowing);
        run.Host.Click("RetryButton");
        run.Host.Step();
        Assert.NotSame(scene, run.Scene);
    }

    [Fact]
    public void Clicking_the_promoted_item_reports_a_click_and_does_nothing_else()
    {
        WaitUntilReady();
        DieWithGold(30);
        run.Host.Click(UIController.DoubleGoldButtonName);
        // The scene is remembered to show that clicking the item does not lead away to the shop;
        // the reward still arrives when the view ends.
        var scene = run.Scene;
        run.Host.Click(HouseAdScreen.ItemButtonName);
        Assert.Equal(1, Service.Current!.Clicks);
        Assert.Equal("Find it in the shop after your run", run.Get<Text>("HouseAdShopHint").Content);
        Assert.Same(scene, run.Scene);
        WatchToTheEnd();
        Assert.Equal(30, run.Ui().BonusGold);
    }

    [Fact]
    public void In_test_mode_nothing_is_offered_and_nothing_shows()
    {
        // The settings and the new service must be in place before the scene is loaded, since that
        // is when Advert reads them. The 200 frames equal the longest wait for loads elsewhere in
        // this class, so anything that was going to load would have done so.
        run.Context.Services.Set(new OnlineSettings { AdvertisingTestMode = true });
        run.Context.Services.Set<IAdvertisingService>(HouseAdScreenBuilder.Service(run.Context, Always));
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.RunFrames(200);
        var advert = run.Advert();
        Assert.True(advert.testMode);
        foreach (int id in new[] { 0, 1, 2 }) Assert.False(advert.CheckReadyAdvert(id));

        var player = run.Player();
        player.pause();
        player.Tier = 1;
        player.isTierUp = true;
        run.Host.Step();
        Assert.Null(run.Scene.Find("Reroll Button"));
        // Choosing an ability closes the tier-up offer, so the death below is not held up by it.
        run.Host.Click("Choose 1 Button");

        // Three counted deaths make an interstitial due, so its absence at the end is down to test
        // mode.
        for (int i = 0; i < 3; i++) run.Ui().AddDeathCount();
        LoseLastPoint();
        Assert.Null(run.Scene.Find("AdvertScreen"));
        Assert.True(player.isDead);
        // With gold to double, a missing button cannot be explained by an empty run.
        player.StarsGained = 50;
        run.Host.RunFrames(5);
        Assert.NotNull(run.Scene.Find("Results"));
        Assert.Null(run.Scene.Find(UIController.DoubleGoldButtonName));
        Assert.False(AdShowing);
    }
}
