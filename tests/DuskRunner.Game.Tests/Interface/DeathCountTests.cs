/*
 * Checks how AddDeathCount, the DeathCount kept in the profile and the advertising service work
 * together: each third death sets the count back to zero, and an interstitial plays with it only
 * while the Advert is out of test mode. Three tests call AddDeathCount directly, and the last one
 * lets the runner die and retries from the results. xUnit builds a new instance of the class for
 * each test, so no count carries over from one test to another.
 */
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class DeathCountTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Every_third_death_plays_an_interstitial_and_restarts_the_count()
    {
        run.GoLive();
        var ui = run.Ui();
        var shownAfter = new List<int>();
        for (int death = 1; death <= 6; death++)
        {
            // The list of shown adverts only has to grow during the call for this death to be
            // recorded, so six deaths must leave exactly 3 and 6 in shownAfter.
            int before = run.Ads().Shown.Count;
            ui.AddDeathCount();
            if (run.Ads().Shown.Count > before) shownAfter.Add(death);
        }
        Assert.Equal([3, 6], shownAfter);
        Assert.All(run.Ads().Shown, p => Assert.Equal("Interstitial_Android", p));
        Assert.Equal(0, run.Profile().DeathCount);
    }

    [Fact]
    public void In_test_mode_the_count_goes_on_but_no_interstitial_shows()
    {
        run.Host.RunFrames(3);
        for (int i = 0; i < 3; i++) run.Ui().AddDeathCount();
        Assert.Empty(run.Ads().Shown);
        Assert.Equal(0, run.Profile().DeathCount);
    }

    [Fact]
    public void The_count_lives_in_the_profile_and_survives_a_retry()
    {
        run.GoLive();
        run.Ui().AddDeathCount();
        run.Ui().AddDeathCount();
        run.Ui().Retry();
        run.Host.RunFrames(3);
        // Advert() looks the object up again after the retry, and test mode has to be switched off
        // once more. The two deaths from before still count, so a single further one makes three.
        run.Advert().testMode = false;
        Assert.Equal(2, run.Profile().DeathCount);
        run.Ui().AddDeathCount();
        Assert.Equal(["Interstitial_Android"], run.Ads().Shown);
    }

    [Fact]
    public void Real_deaths_with_retries_in_between_play_the_interstitial_on_the_third()
    {
        // A release build: the run scenes come up with advertising live.
        run.Context.Services.Set(new DuskRunner.Game.Online.OnlineSettings { AdvertisingTestMode = false });
        // Loaded only after the settings are registered, so this scene and the one after each
        // retry come up with testMode false, which the loop asserts every round.
        run.Context.Scenes.LoadScene(DuskRunner.Game.SceneNames.Run);
        for (int death = 1; death <= 3; death++)
        {
            run.Host.RunFrames(3);
            Assert.False(run.Advert().testMode);
            run.Player().isDead = true;
            run.StepUntil(() => run.Scene.Find("Results") is not null, "results shown", 30);
            Assert.Equal(death == 3 ? ["Interstitial_Android"] : [], run.Ads().Shown);
            run.Host.Click("RetryButton");
        }
        Assert.Equal(0, run.Profile().DeathCount);
    }
}
