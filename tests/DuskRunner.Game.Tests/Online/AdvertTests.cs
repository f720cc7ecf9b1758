/*
 * Checks how Advert turns placement loads and show results into ready flags, and into the fate of
 * a paused run. xUnit builds a new class instance per test, so each test has its own RunFixture
 * and disposes it afterwards. run.Ads() records what was initialised and shown and can be told to
 * fail, while GoLive brings the scene to where the rewarded placements are ready. The continue
 * tests skip the display and call the Advert callbacks directly on a paused player.
 */
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Interface;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Online;

public sealed class AdvertTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void In_test_mode_nothing_is_ready_and_nothing_shows()
    {
        run.Host.RunFrames(3);
        var advert = run.Advert();
        Assert.True(advert.testMode);
        // The ids -1 and 3 lie just outside the range 0 to 2 of the rewarded placements; they must
        // answer false rather than throw.
        foreach (int id in new[] { -1, 0, 1, 2, 3 }) Assert.False(advert.CheckReadyAdvert(id));
        advert.PlayAd();
        for (int id = 0; id < 3; id++) advert.PlayRewardedAd(id);
        run.Host.Step();
        Assert.Empty(run.Ads().Shown);
        Assert.True(run.Ads().InitializedInTestMode);
    }

    [Fact]
    public void The_service_is_initialised_once_and_later_run_scenes_only_load()
    {
        run.Host.RunFrames(3);
        // The second load builds a new Advert but keeps the service, so a count of 1 together with
        // a set ready flag shows that the new scene went straight to loading.
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.RunFrames(3);
        Assert.Equal(1, run.Ads().InitializeCalls);
        Assert.True(run.Advert().Ad1ready);
    }

    [Fact]
    public void A_placement_that_starts_showing_is_no_longer_ready_and_other_ids_do_nothing()
    {
        run.GoLive();
        var advert = run.Advert();
        // Id 3 matches no placement, so the list of shown advertisements must hold just the one
        // entry that id 1 adds.
        advert.PlayRewardedAd(3);
        advert.PlayRewardedAd(1);
        run.Host.Step();
        Assert.Equal(["Star_reward"], run.Ads().Shown);
        Assert.False(advert.CheckReadyAdvert(1));
        Assert.True(advert.CheckReadyAdvert(0));
        Assert.True(advert.CheckReadyAdvert(2));
        Assert.False(advert.CheckReadyAdvert(3));
        Assert.False(advert.CheckReadyAdvert(-1));
    }

    [Fact]
    public void Loads_that_fail_leave_the_placement_not_ready_and_the_interstitial_never_sets_a_flag()
    {
        // The failure has to be arranged before going live, because that is when the loads are
        // requested.
        run.Ads().FailLoadsOf(Advert.RerollPlacement);
        run.GoLiveAllowingMissing();
        var advert = run.Advert();
        Assert.False(advert.Ad3ready);
        // The interstitial callback is called by hand; if it fell through to a rewarded flag,
        // Ad3ready would turn true here.
        advert.OnAdLoaded(Advert.InterstitialPlacement);
        Assert.True(advert.Ad1ready && advert.Ad2ready && !advert.Ad3ready);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_once_and_tried_again_by_the_next_run_scene()
    {
        run.Ads().FailInitialization = true;
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.RunFrames(3);
        Assert.Contains(Advert.InitializationFailedLine, run.Context.Log.Lines);
        run.Ads().FailInitialization = false;
        run.Context.Scenes.LoadScene(SceneNames.Run);
        run.Host.RunFrames(3);
        Assert.True(run.Ads().IsInitialized);
        Assert.True(run.Advert().Ad1ready);
    }

    [Fact]
    public void A_completed_continue_revives_the_runner_with_exactly_one_point()
    {
        run.GoLive();
        var player = run.Player();
        // Starting from zero makes the result exact: the reward has to bring health to 1, not add
        // to some remainder.
        player.Health = 0;
        player.pause();
        run.Advert().OnAdShowComplete(Advert.ContinuePlacement, AdsShowCompletionState.COMPLETED);
        Assert.Equal(1, player.Health);
        Assert.False(player.isDead);
        // The revived run resumes through a countdown, so the time scale is checked after it has
        // passed.
        Countdown.Through(run.Host, player);
        Assert.Equal(1f, run.Context.Time.TimeScale);
    }

    [Theory]
    [InlineData(AdsShowCompletionState.SKIPPED)]
    [InlineData(AdsShowCompletionState.UNKNOWN)]
    public void A_continue_that_is_not_watched_to_the_end_ends_the_run_instead_of_leaving_it_paused(AdsShowCompletionState state)
    {
        run.GoLive();
        var player = run.Player();
        player.Health = 0;
        player.pause();
        run.Advert().OnAdShowComplete(Advert.ContinuePlacement, state);
        Assert.True(player.isDead);
        Assert.False(player.isPaused);
        Assert.Equal(1f, run.Context.Time.TimeScale);
    }

    [Fact]
    public void A_continue_that_fails_to_show_ends_the_run_too()
    {
        run.GoLive();
        var player = run.Player();
        player.pause();
        run.Advert().OnAdShowFailure(Advert.ContinuePlacement, AdsShowError.NotReady, "not ready");
        Assert.True(player.isDead);
        Assert.False(player.isPaused);
    }
}
