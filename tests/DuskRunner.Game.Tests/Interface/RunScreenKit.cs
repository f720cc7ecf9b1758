using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

/// <summary>Short ways into the run scene's interface objects for the interface tests.</summary>
internal static class RunScreenKit
{
    public static Player Player(this RunFixture run) => run.Get<Player>("Player");

    public static UIController Ui(this RunFixture run) => run.Get<UIController>(UIController.ObjectName);

    public static UIControllerTitle Profile(this RunFixture run) => run.Get<UIControllerTitle>(UIControllerTitle.ObjectName);

    public static Advert Advert(this RunFixture run) => run.Get<Advert>(DuskRunner.Game.Online.Advert.ObjectName);

    public static TestModeAdvertisingService Ads(this RunFixture run) =>
        (TestModeAdvertisingService)run.Context.Services.Get<IAdvertisingService>()!;

    public static Ability Ability(this RunFixture run, int id) =>
        Catalogue.For(run.Context).AbilityById(id) ?? throw new Xunit.Sdk.XunitException($"no ability {id} in the catalogue");

    /// <summary>Runs the first frame, then pauses the runner so the interface shows exactly what a test sets.</summary>
    public static void StartFrozen(this RunFixture run)
    {
        run.Host.Step();
        run.Player().pause();
    }

    /// <summary>Advertising as a release build has it: not in test mode, with every placement loaded.</summary>
    public static void GoLive(this RunFixture run)
    {
        run.Host.RunFrames(3);
        var advert = run.Advert();
        advert.testMode = false;
        Assert.True(advert.Ad1ready && advert.Ad2ready && advert.Ad3ready);
    }

    /// <summary>Out of test mode, whatever the service managed to load.</summary>
    public static void GoLiveAllowingMissing(this RunFixture run)
    {
        run.Host.RunFrames(3);
        run.Advert().testMode = false;
    }
}
