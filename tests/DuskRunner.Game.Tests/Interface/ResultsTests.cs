/*
 * Covers the screen that follows a runner's death: its labels, the offer to double the gold, the
 * card's layout and the way out to a new run or the title. Most tests freeze the run, call Die
 * with chosen values and look at what the scene then holds. Tests of the offer call GoLive first,
 * because it needs loaded advertising. Clicks on the screen's buttons drive the rest, and the
 * profile and the advertising service show what happened behind the labels.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class ResultsTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Distance and stars are written before the death flag, and all three before the step, because
    /// that step opens the results from these values.
    /// </summary>
    private void Die(float distance, int stars)
    {
        var player = run.Player();
        player.distance = distance;
        player.StarsGained = stars;
        player.isDead = true;
        run.Host.Step();
    }

    [Fact]
    public void A_dead_runner_gets_the_results_with_distance_and_gold()
    {
        run.StartFrozen();
        Die(314.9f, 0);
        Assert.NotNull(run.Scene.Find("Results"));
        Assert.Equal("314 m", run.Get<Text>("FinalDistanceText").Content);
        Assert.Equal("+0", run.Get<Text>("FinalGoldText").Content);
        // With no gold there is nothing to double, so the offer stays away. The ability button is
        // still in the scene but can no longer be pressed.
        Assert.Null(run.Scene.Find("2X Button"));
        Assert.False(run.Ui().AbilityActive.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, false)]
    [InlineData(true, 50, true)]
    public void The_double_gold_button_needs_gold_and_a_loaded_placement(bool live, int stars, bool offered)
    {
        // GoLive runs frames of its own, so it comes before the freeze, and Die sets the distance
        // and stars only afterwards.
        if (live) run.GoLive();
        run.StartFrozen();
        Die(40, stars);
        Assert.Equal(offered, run.Scene.Find("2X Button") is not null);
    }

    [Fact]
    public void A_completed_double_gold_advertisement_doubles_both_labels_and_credits_the_profile_again()
    {
        run.GoLive();
        run.StartFrozen();
        var profile = run.Profile();
        Die(40, 50);
        // Read after the death, so the last check measures only what the advertisement adds, which
        // is 50.
        int goldAfterDeath = profile.TotalGold;

        run.Host.Click("2X Button");
        run.Host.Step();

        Assert.Equal(["Star_reward"], run.Ads().Shown);
        Assert.Null(run.Scene.Find("2X Button"));
        // The second 50 is kept as bonus gold and not added to the stars, and both labels show the
        // sum: 50 + 50 = 100.
        Assert.Equal(50, run.Ui().BonusGold);
        Assert.Equal("+100", run.Get<Text>("StarText").Content);
        Assert.Equal("+100", run.Get<Text>("FinalGoldText").Content);
        Assert.Equal(goldAfterDeath + 50, profile.TotalGold);
    }

    [Fact]
    public void A_skipped_double_gold_advertisement_grants_nothing()
    {
        run.GoLive();
        run.Ads().CompletionState = DuskRunner.Game.Online.AdsShowCompletionState.SKIPPED;
        run.StartFrozen();
        Die(40, 50);
        run.Host.Click("2X Button");
        run.Host.Step();
        Assert.Equal(0, run.Ui().BonusGold);
        Assert.Equal("+50", run.Get<Text>("FinalGoldText").Content);
        // The offer is used up even though the skipped advertisement paid nothing, so there is no
        // second try.
        Assert.Null(run.Scene.Find("2X Button"));
    }

    [Theory]
    [InlineData("English", 500f, 314.9f, "Best: 500 m")]
    [InlineData("English", 200f, 314.9f, "New best!")]
    [InlineData("Turkce", 500f, 314.9f, "En iyi: 500 m")]
    [InlineData("Turkce", 200f, 314.9f, "Yeni rekor!")]
    public void The_results_say_new_best_or_show_the_best(string language, float best, float distance, string line)
    {
        run.Host.Step();
        // Language and best distance must be in the profile before Die, since the results are
        // built from them. A run of 314.9 m stays below a best of 500 and shows that best; against
        // 200 it is a new record.
        run.Profile().Language = language;
        run.Profile().HighScore = best;
        Die(distance, 0);
        run.Host.RunFrames(3);
        Assert.Equal(line, run.Get<Text>("ResultsBest").Content);
    }

    [Fact]
    public void The_gold_counts_up_on_the_results_while_the_exact_gold_is_written_at_once()
    {
        run.StartFrozen();
        Die(40, 200);
        var count = run.Get<Text>("FinalGoldCount");
        // Two labels share the work: FinalGoldText holds the exact amount from the first frame but
        // is not drawn, while FinalGoldCount climbs towards it.
        Assert.Equal("+200", run.Get<Text>("FinalGoldText").Content);
        Assert.False(run.Get<Text>("FinalGoldText").Visible);
        Assert.NotEqual("+200", count.Content);
        // The set keeps distinct texts only. More than ten of them within ninety frames rules out
        // a label that jumps straight from its first value to the last.
        var seen = new HashSet<string> { count.Content };
        for (int i = 0; i < 90; i++)
        {
            run.Host.Step();
            seen.Add(count.Content);
        }
        Assert.Equal("+200", count.Content);
        Assert.True(seen.Count > 10, "the count shows the numbers on the way");
    }

    [Fact]
    public void The_double_gold_offer_lies_inside_the_results_card()
    {
        run.GoLive();
        run.StartFrozen();
        Die(40, 50);
        run.Host.RunFrames(60);
        var offer = run.Get<Button>("2X Button");
        var (cardMin, cardSize) = run.Get<Image>("ResultsCard").Rect;
        // Rect gives the lower corner and the size, so the far edge is their sum. The offer must
        // stay within the card on both axes and at both ends.
        var (offerMin, offerSize) = offer.Rect;
        Assert.True(offerMin.X >= cardMin.X && offerMin.Y >= cardMin.Y, "offer starts inside the card");
        Assert.True(offerMin.X + offerSize.X <= cardMin.X + cardSize.X && offerMin.Y + offerSize.Y <= cardMin.Y + cardSize.Y, "offer ends inside the card");
    }

    [Fact]
    public void Without_the_offer_the_card_is_shorter_and_keeps_its_buttons_and_top_in_place()
    {
        run.StartFrozen();
        Die(40, 0);
        run.Host.RunFrames(60);
        Assert.Null(run.Scene.Find("2X Button"));
        var (cardMin, cardSize) = run.Get<Image>("ResultsCard").Rect;
        // The last argument is a precision of one decimal place, so tiny float differences in the
        // height do not matter.
        Assert.Equal(620f, cardSize.Y, 1);
        foreach (var name in new[] { "RetryButton", "QuitButton", "FinalDistanceText" })
        {
            var (min, size) = run.Scene.Find(name)!.GetComponent<UIElement>()!.Rect;
            Assert.True(min.Y >= cardMin.Y && min.Y + size.Y <= cardMin.Y + cardSize.Y, $"{name} lies inside the card");
        }
    }

    [Theory]
    [InlineData("RetryButton", SceneNames.Run)]
    [InlineData("QuitButton", SceneNames.Menu)]
    public void Retry_starts_a_fresh_run_and_quit_goes_to_the_title(string button, string scene)
    {
        run.StartFrozen();
        Die(10, 0);
        // A retry leads to a scene with the same name, so the name alone cannot show that anything
        // was loaded. Comparing with the old scene object does.
        var before = run.Scene;
        run.Host.Click(button);
        Assert.NotSame(before, run.Scene);
        Assert.Equal(scene, run.Scene.Name);
        if (scene == SceneNames.Run)
        {
            run.Host.Step();
            Assert.Equal(0, run.Ui().BonusGold);
            Assert.False(run.Ui().isNight);
            Assert.Null(run.Scene.Find("Results"));
        }
    }

    [Fact]
    public void Retry_stops_a_running_sky_fade()
    {
        run.Host.Step();
        var ui = run.Ui();
        ui.TurnNight();
        run.Host.Step();
        Assert.True(ui.changingColor);
        ui.Retry();
        // The colour is read after Retry, and one more frame runs. A fade that was still going
        // would change the colour in that frame.
        var colour = ui.Background.Color;
        run.Host.Step();
        Assert.Equal(colour, ui.Background.Color);
    }
}
