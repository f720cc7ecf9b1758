/*
 * Brings up each kind of house advert in a running game and checks that the screenshot has its
 * main parts. A case sets its advertising services before booting, waits until the three adverts
 * report ready, then triggers the placement through the helper at the end. After some more frames
 * the picture is measured in fixed boxes, where pixels unlike the backdrop colour count as ink.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>Each house placement drawn over a real run, in both languages; the pictures stay in "shots" to be looked at.</summary>
[Collection(WindowCollection.Name)]
public sealed class HouseAdLookTests(WindowFixture window)
{
    private readonly string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName;

    /// <summary>
    /// Pairs each enum value with both languages, so a new kind is tested without touching this
    /// list. It does need its own case in the opening helper, whose default branch would otherwise
    /// handle it as a death.
    /// </summary>
    public static TheoryData<HouseAdKind, string> Placements()
    {
        var data = new TheoryData<HouseAdKind, string>();
        foreach (var kind in Enum.GetValues<HouseAdKind>())
            foreach (var language in new[] { UIControllerTitle.English, UIControllerTitle.Turkish })
                data.Add(kind, language);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Placements))]
    public void Each_placement_covers_the_run_with_its_headline_item_and_countdown(HouseAdKind kind, string language)
    {
        var data = Directory.CreateTempSubdirectory("duskrunner-ads-").FullName;
        try
        {
            // The seed depends on the kind alone, so both languages of a placement start from the
            // same seed.
            using var context = new GameContext(new GameOptions { DataFolder = data, Seed = 3 + (int)kind, LogFile = false, SystemLanguage = "English" });
            // Both services have to be in place before Boot. A fill rate of 1 keeps an unfilled
            // request from deciding the result.
            context.Services.Set(new OnlineSettings { AdvertisingTestMode = false });
            context.Services.Set<IAdvertisingService>(HouseAdScreenBuilder.Service(context, new HouseAdSettings { FillRate = 1f }));
            DuskRunnerGame.Boot(context, SceneNames.Run, new LaunchOptions { Language = language });
            var host = new HeadlessHost(context);
            // Looks the advert object up again at each call instead of holding on to one instance.
            var advert = () => context.Scene.Find(Advert.ObjectName)!.GetComponent<Advert>()!;
            Assert.True(host.RunUntil(() => advert() is { Ad1ready: true, Ad2ready: true, Ad3ready: true }, 200));
            host.RunFrames(60);
            Open(kind, context, host);
            Assert.NotNull(context.Scene.Find(HouseAdScreen.ObjectName));
            // The wait has to end while the advert is still counting down, since the checks below
            // need its progress bar and countdown on screen.
            host.RunFrames(kind == HouseAdKind.Interstitial ? 260 : 100);

            using var renderer = window.NewRenderer();
            renderer.Render(context.Scene);
            var file = Path.Combine(folder, $"ad-{kind}-{language}.png");
            Assert.True(renderer.SaveScreenshot(file));

            var picture = Picture.Load(file);
            // A point near the left edge, outside the measured boxes, gives the backdrop colour
            // for the ink counts.
            var scrim = picture.At(40, 540);
            Assert.True(picture.DistinctColours() > 50, "the picture is (nearly) one colour");
            Assert.True(picture.InkIn(300, 110, 1620, 210, scrim) > 3000, "no headline");
            // The boxes are in pixels of a 1920 by 1080 picture. This one is 300 by 340, or
            // 102,000 pixels, so about a fifth of it must differ from the backdrop.
            Assert.True(picture.InkIn(400, 330, 700, 670, scrim) > 20_000, "no picture of the promoted item");
            Assert.True(picture.InkIn(900, 300, 1500, 500, scrim) > 3000, "no name of the promoted item");
            Assert.True(picture.InkIn(360, 855, 1560, 890, scrim) > 5000, "no progress bar");
            Assert.True(picture.InkIn(560, 905, 1360, 960, scrim) > 1000, "no countdown");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // Through the same buttons a player uses.
    private static void Open(HouseAdKind kind, GameContext context, HeadlessHost host)
    {
        // Expects a booted run with its adverts ready, and returns once the steps that should open
        // the advert are done; the caller checks that it is there.
        var player = context.Scene.Find("Player")!.GetComponent<Player>()!;
        switch (kind)
        {
            case HouseAdKind.Continue:
                // Immunity is switched off and health set to 1, so that the single hit is the last
                // one and the offer to continue appears.
                player.isImmune = false;
                player.Health = 1;
                player.LoseHealth();
                host.Step();
                host.Click("Yes Button");
                break;
            case HouseAdKind.DoubleGold:
                // The gold is given and a frame is run before the death, so there is something to
                // double. The button is then awaited for up to 30 frames, because it does not have
                // to be there at once.
                player.StarsGained = 120;
                host.Step();
                player.isDead = true;
                Assert.True(host.RunUntil(() => context.Scene.Find(UIController.DoubleGoldButtonName) is not null, 30));
                host.Click(UIController.DoubleGoldButtonName);
                break;
            case HouseAdKind.Reroll:
                player.pause();
                player.Tier = 1;
                player.isTierUp = true;
                host.Step();
                host.Click("Reroll Button");
                break;
            default:
                // The interstitial has no button: the death counter is set to 2 beforehand, so
                // that this one death is enough to bring it up.
                context.Scene.Find(UIControllerTitle.ObjectName)!.GetComponent<UIControllerTitle>()!.DeathCount = 2;
                player.isDead = true;
                host.RunFrames(3);
                break;
        }
    }
}
