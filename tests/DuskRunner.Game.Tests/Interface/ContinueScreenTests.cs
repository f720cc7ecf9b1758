/*
 * Checks what follows the loss of the last health point: the run ends at once, or a paused offer
 * to continue for an advertisement appears. Each test picks test or live mode first, then calls
 * LoseLastPoint and steps a frame, after which the outcome can be read from the player and the
 * scene.
 */
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class ContinueScreenTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Immunity is cleared and health set to 1 so that a single LoseHealth takes the last point.
    /// The tests step once more before they look for the result.
    /// </summary>
    private void LoseLastPoint()
    {
        var player = run.Player();
        player.isImmune = false;
        player.Health = 1;
        player.LoseHealth();
    }

    [Fact]
    public void In_test_mode_losing_the_last_point_ends_the_run_without_an_offer()
    {
        run.Host.RunFrames(3);
        LoseLastPoint();
        run.Host.Step();
        Assert.True(run.Player().isDead);
        Assert.Null(run.Scene.Find("AdvertScreen"));
    }

    [Fact]
    public void Without_a_loaded_continue_placement_the_run_ends_at_once()
    {
        // Set before going live, so that the placement's load is already bound to fail.
        run.Ads().FailLoadsOf(DuskRunner.Game.Online.Advert.ContinuePlacement);
        run.GoLiveAllowingMissing();
        LoseLastPoint();
        run.Host.Step();
        Assert.True(run.Player().isDead);
        Assert.Null(run.Scene.Find("AdvertScreen"));
    }

    [Fact]
    public void Yes_watches_the_advertisement_and_the_runner_goes_on_with_one_point_and_no_second_offer()
    {
        run.GoLive();
        LoseLastPoint();
        run.Host.Step();
        var player = run.Player();
        Assert.NotNull(run.Scene.Find("AdvertScreen"));
        Assert.True(player.isPaused);
        Assert.Equal(0f, run.Context.Time.TimeScale);

        run.Host.Click("Yes Button");
        run.Host.Step();

        Assert.Equal(["Rewarded_Android"], run.Ads().Shown);
        Assert.Null(run.Scene.Find("AdvertScreen"));
        Assert.Equal(1, player.Health);
        Assert.False(player.isDead);
        // The answer alone does not restart time; the resume countdown has to run out before the
        // scale is 1 again.
        Countdown.Through(run.Host, player);
        Assert.Equal(1f, run.Context.Time.TimeScale);

        LoseLastPoint();
        run.Host.Step();
        Assert.True(player.isDead);
        Assert.Null(run.Scene.Find("AdvertScreen"));
    }

    [Fact]
    public void No_ends_the_run_with_its_results_and_gold_credited_once()
    {
        run.GoLive();
        var player = run.Player();
        var profile = run.Profile();
        player.StarsGained = 30;
        int goldBefore = profile.TotalGold;
        LoseLastPoint();
        run.Host.Step();

        run.Host.Click("No Button");
        // Several frames, so that gold credited again on a later frame would show as more than 30.
        run.Host.RunFrames(3);

        Assert.True(player.isDead);
        Assert.Null(run.Scene.Find("AdvertScreen"));
        Assert.NotNull(run.Scene.Find("Results"));
        Assert.Equal(goldBefore + 30, profile.TotalGold);
        Assert.Equal("+30", run.Get<Engine.UI.Text>("FinalGoldText").Content);
    }
}
