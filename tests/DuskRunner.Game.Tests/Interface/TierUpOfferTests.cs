/*
 * Checks the tier-up screen from the draw of the offers to the choice. A test fills the profile's
 * UseAbleAbilities, from which the offers are drawn, sets what the runner already holds and calls
 * ReachTier. The frame stepped there makes the draw and opens the screen, so pool and held
 * abilities must be set before it. The offers then stand in Ability1 to Ability4 of the
 * TierUpSceneManager, with null where nothing fitted, and a Choose button adds its ability to
 * ActiveAbilities and resumes the run.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Content.Sound;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class TierUpOfferTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    private TierUpSceneManager Manager => run.Ui().TierUpSceneManager;

    /// <summary>
    /// Builds a new array from the four slots on each read. A test that compares the offers before
    /// and after a reroll therefore has to keep the earlier array in a variable.
    /// </summary>
    private Ability?[] Offers => [Manager.Ability1, Manager.Ability2, Manager.Ability3, Manager.Ability4];

    /// <summary>
    /// Empties and refills the profile's own list instead of replacing it. An id that the catalogue
    /// does not know makes run.Ability throw, so a mistyped id fails the test here and not later as
    /// a missing card.
    /// </summary>
    private void UsePool(params int[] ids)
    {
        var pool = run.Profile().UseAbleAbilities;
        pool.Clear();
        foreach (int id in ids) pool.Add(run.Ability(id));
    }

    private void UseWholeCatalogue()
    {
        var pool = run.Profile().UseAbleAbilities;
        pool.Clear();
        foreach (var a in Catalogue.For(run.Context).Abilities) pool.Add(a);
    }

    /// <summary>
    /// Sets what the draw has to leave out: offers must not repeat a held ability, and a held
    /// active one keeps further active ones away. A chosen ability is appended, so tests find it at
    /// the end of this list.
    /// </summary>
    private void RunHolds(params int[] ids)
    {
        var list = run.Player().ActiveAbilities;
        list.Clear();
        foreach (int id in ids) list.Add(run.Ability(id));
    }

    /// <summary>The runner reaches <paramref name="tier"/>: the next frame opens the screen.</summary>
    private void ReachTier(int tier)
    {
        var player = run.Player();
        player.Tier = tier;
        player.isTierUp = true;
        run.Host.Step();
    }

    [Theory]
    [InlineData(1, "Max speed: 3.5ms", "New flying monster")]
    [InlineData(2, "Max speed: 4ms", "More of this")]
    [InlineData(3, "Max speed: 4ms", "No new monster in this level but monster count will increase continuously")]
    public void Each_tier_up_offers_four_different_abilities_of_that_tier(int tier, string speed, string news)
    {
        run.StartFrozen();
        UseWholeCatalogue();
        RunHolds(-6);
        ReachTier(tier);

        Assert.NotNull(run.Scene.Find("TierUpScreen"));
        var offers = Offers;
        Assert.All(offers, o => Assert.NotNull(o));
        Assert.Equal(4, offers.Select(o => o!.AbilityID).Distinct().Count());
        // Abilities of lower tiers may be offered as well; only those above the tier just reached
        // are ruled out.
        Assert.All(offers, o => Assert.True(o!.AbilityTier <= tier));
        Assert.Equal(offers[0]!.AbilityNameEN, run.Get<Text>("Ability1Name").Content);
        Assert.Equal(offers[3]!.AbilityDescriptionEN, run.Get<Text>("Ability4Desc").Content);
        Assert.Same(offers[1]!.AbilityImage, run.Get<Image>("Ability2Image").Sprite);
        Assert.Equal(speed, run.Get<Text>("NewSpeedText").Content);
        Assert.Equal(news, run.Get<Text>("NewMonsterText").Content);
        Assert.Equal("Level up! Choose your new ability", run.Get<Text>("TierUpText").Content);
        Assert.Equal("Choose", run.Get<Text>("Choose 3 Text").Content);
        // Test mode is still on after StartFrozen, and the reroll button stays hidden. The reroll
        // tests call GoLive first and do expect it.
        Assert.Null(run.Scene.Find("Reroll Button"));
    }

    [Fact]
    public void Offers_never_repeat_earlier_choices_nor_bring_a_second_active_ability()
    {
        run.StartFrozen();
        UseWholeCatalogue();
        // The draw can differ from call to call, so one good result would prove little; 25 draws
        // check 100 slots. GetAbilities is called directly, without opening the screen, and the
        // held list is set anew each time.
        for (int attempt = 0; attempt < 25; attempt++)
        {
            RunHolds(-6, -20, 5);
            Manager.GetAbilities(3);
            foreach (var offer in Offers)
            {
                Assert.NotNull(offer);
                Assert.False(offer!.isActiveAbility);
                Assert.NotEqual(-20, offer.AbilityID);
                Assert.NotEqual(5, offer.AbilityID);
            }
        }
    }

    [Fact]
    public void Choosing_an_offer_joins_the_run_and_resumes_it_at_full_speed()
    {
        run.StartFrozen();
        UseWholeCatalogue();
        RunHolds(-6);
        ReachTier(1);
        // Time is put to a stop right before the choice, so the 1 asserted at the end must come
        // from the choice itself.
        run.Context.Time.TimeScale = 0;
        var second = Manager.Ability2!;

        run.Host.Click("Choose 2 Button");

        var player = run.Player();
        Assert.Same(second, player.ActiveAbilities[^1]);
        Assert.Equal(2, player.ActiveAbilities.Count);
        Assert.False(player.isTierUp);
        Assert.False(player.isPaused);
        Assert.False(player.isImmune);
        Assert.Equal(1f, run.Context.Time.TimeScale);
        Assert.Null(run.Scene.Find("TierUpScreen"));
    }

    /// <summary>
    /// The pool holds the fitting passives plus one ability of too high a tier. With fitting = 2 it
    /// has three entries, yet only two cards may show and the other two slots stay null.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_thin_pool_offers_fewer_cards_and_still_lets_the_player_choose(int fitting, int expectedCards)
    {
        run.StartFrozen();
        int[] passives = [-11, -9, -8];
        // Lightning is tier 3: it never fits the first tier-up.
        UsePool([.. passives.Take(fitting), 7]);
        RunHolds(-6);
        ReachTier(1);

        int shown = 0;
        // Find does not return hidden objects, so this counts the buttons on the screen. The
        // filled slots are counted as well, so that a card without an ability, or an ability
        // without a card, would fail.
        for (int n = 1; n <= 4; n++) if (run.Scene.Find("Choose " + n + " Button") is not null) shown++;
        Assert.Equal(expectedCards, shown);
        Assert.Equal(expectedCards, Offers.Count(o => o is not null));

        run.Host.Click("Choose 1 Button");
        Assert.False(run.Player().isTierUp);
        Assert.Equal(2, run.Player().ActiveAbilities.Count);
    }

    [Fact]
    public void When_nothing_fits_the_run_resumes_without_a_new_ability()
    {
        run.StartFrozen();
        UsePool(7, 6);
        RunHolds(-6);
        ReachTier(1);

        // The pool is not empty, but neither ability fits the first tier-up. The frame that would
        // have opened the screen must end the tier-up and the pause by itself, since there is no
        // card to click and the run would otherwise stand still.
        var player = run.Player();
        Assert.False(player.isTierUp);
        Assert.False(player.isPaused);
        Assert.Single(player.ActiveAbilities);
        Assert.Null(run.Scene.Find("TierUpScreen"));
    }

    [Fact]
    public void A_reroll_avoids_the_previous_offers_slot_by_slot_and_hides_its_button()
    {
        // GoLive takes the place of StartFrozen because the reroll button needs advertising out of
        // test mode. It runs frames of its own, so the pause comes after it.
        run.GoLive();
        run.Player().pause();
        UseWholeCatalogue();
        RunHolds(-6);
        ReachTier(1);
        Assert.NotNull(run.Scene.Find("Reroll Button"));
        var old = Offers;

        run.Host.Click("Reroll Button");
        run.Host.Step();

        var now = Offers;
        Assert.Equal(["Reroll_Reward"], run.Ads().Shown);
        // The slots avoid fewer old offers as they go on: the new first must differ from the old
        // first, second and third, the new second from the old second and third, the new third
        // from the old third. Whether the new second repeats the old first is left open, and the
        // fourth slot is not compared.
        Assert.DoesNotContain(now[0]!.AbilityID, old.Take(3).Select(o => o!.AbilityID));
        Assert.DoesNotContain(now[1]!.AbilityID, old.Skip(1).Take(2).Select(o => o!.AbilityID));
        Assert.NotEqual(old[2]!.AbilityID, now[2]!.AbilityID);
        Assert.Null(run.Scene.Find("Reroll Button"));

        var third = Manager.Ability3!;
        run.Host.Click("Choose 3 Button");
        Assert.Same(third, run.Player().ActiveAbilities[^1]);
    }

    [Fact]
    public void A_skipped_reroll_advertisement_leaves_the_offer_and_its_button()
    {
        run.GoLive();
        // The reroll is the reward for an advertisement watched to the end, so a skipped one must
        // change nothing and leave the button for another try.
        run.Ads().CompletionState = DuskRunner.Game.Online.AdsShowCompletionState.SKIPPED;
        run.Player().pause();
        UseWholeCatalogue();
        RunHolds(-6);
        ReachTier(1);
        var old = Offers;

        run.Host.Click("Reroll Button");
        run.Host.Step();

        // The arrays are compared element by element, so the same abilities in a different order
        // would fail too.
        Assert.Equal(old, Offers);
        Assert.NotNull(run.Scene.Find("Reroll Button"));
    }

    [Fact]
    public void Each_tier_sets_its_music_and_the_third_removes_the_monster_picture_for_good()
    {
        run.StartFrozen();
        UseWholeCatalogue();
        RunHolds(-6);
        var music = run.Player().Music;
        for (int tier = 1; tier <= 3; tier++)
        {
            ReachTier(tier);
            // The runner may have no music source; then only the clip check is left out and the
            // picture is still checked.
            if (music is not null) Assert.Same(GameSounds.Shared.MusicForLevel(tier), music.Clip);
            if (tier < 3) Assert.NotNull(run.Scene.Find("NextEnemyImage"));
            run.Host.Click("Choose 1 Button");
            // The choice has just resumed the run, so it is paused again to keep the runner still
            // for the next round.
            run.Player().pause();
        }
        run.Host.Step();
        Assert.Null(run.Scene.Find("NextEnemyImage"));
        // Opening the screen once more must not bring the picture back, which a check on the
        // closed screen alone would not show.
        ReachTier(3);
        Assert.Null(run.Scene.Find("NextEnemyImage"));
    }

    [Fact]
    public void Turkish_texts_follow_the_profile_language()
    {
        run.StartFrozen();
        // The language changes after the scene is up but before the screen opens, so its texts
        // have to be picked on opening and not when the scene loads.
        run.Profile().Language = "Turkce";
        UseWholeCatalogue();
        RunHolds(-6);
        ReachTier(1);
        Assert.Equal("Level atladin! Yeni yetenegini sec", run.Get<Text>("TierUpText").Content);
        Assert.Equal("Hiz Siniri: 3.5ms", run.Get<Text>("NewSpeedText").Content);
        Assert.Equal("Yeni ucan yaratik", run.Get<Text>("NewMonsterText").Content);
        Assert.Equal(Manager.Ability1!.AbilityNameTR, run.Get<Text>("Ability1Name").Content);
        Assert.Equal("Sec", run.Get<Text>("Choose 1 Text").Content);
    }
}
