/*
 * Checks what the run's display shows for given values: distance, speed, gold, armour and the row
 * of hearts. A test that sets values calls Freeze first, then writes fields on the Player or the
 * UIController, steps one frame and reads the labels or positions. That last step is needed
 * because the display is refreshed during a frame, not at the moment a field is set.
 */
using System.Numerics;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class HudTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    private Player Player => run.Get<Player>("Player");

    // Freezes the run so the display shows exactly the values a test puts into the runner.
    private void Freeze()
    {
        // The scene gets its first frame before the pause. From then on the runner stands still,
        // so a distance or speed written by a test is not moved on by the next step.
        run.Host.Step();
        Player.pause();
    }

    private string TextOf(string name) => run.Get<Text>(name).Content;

    /// <summary>
    /// The fraction is cut off rather than rounded: 99.7 shows 99 and 224.999 shows 224, so a metre
    /// counts only once it is fully run.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 m")]
    [InlineData(99.7f, "99 m")]
    [InlineData(224.999f, "224 m")]
    [InlineData(1100f, "1100 m")]
    public void Distance_is_whole_metres_rounded_down(float distance, string shown)
    {
        Freeze();
        Player.distance = distance;
        run.Host.Step();
        Assert.Equal(shown, TextOf("DistanceText"));
    }

    // The display writes a number only when it changes; a label that something else wrote over meanwhile still gets
    // its number back on the next frame.
    [Fact]
    public void A_label_written_over_shows_its_number_again_on_the_next_frame()
    {
        Freeze();
        Player.distance = 42f;
        run.Host.Step();
        Assert.Equal("42 m", TextOf("DistanceText"));

        // The label is overwritten once through Content and once through SetContent, while the
        // distance stays at 42. Remembering the last number alone would not be enough to pass,
        // since the number has not changed.
        run.Get<Text>("DistanceText").Content = "";
        run.Host.Step();
        Assert.Equal("42 m", TextOf("DistanceText"));
        run.Get<Text>("DistanceText").SetContent("7 m");
        run.Host.Step();
        Assert.Equal("42 m", TextOf("DistanceText"));
    }

    /// <summary>
    /// The label shows a tenth of the horizontal speed as a whole number, and a half goes to the
    /// even neighbour: 25 gives 2.5 and shows 2, 35 gives 3.5 and shows 4, 15 gives 1.5 and shows
    /// 2. Other values go to the nearest: 29.9 gives 2.99 and shows 3.
    /// </summary>
    [Theory]
    [InlineData(25f, "2 M/S")]
    [InlineData(35f, "4 M/S")]
    [InlineData(15f, "2 M/S")]
    [InlineData(29.9f, "3 M/S")]
    [InlineData(0f, "0 M/S")]
    public void Speed_rounds_halves_to_even(float horizontalSpeed, string shown)
    {
        Freeze();
        Player.hiz = new Vector2(horizontalSpeed, 0);
        run.Host.Step();
        Assert.Equal(shown, TextOf("SpeedText"));
    }

    [Fact]
    public void Gold_shows_plus_the_run_total_and_keeps_the_invariant()
    {
        Freeze();
        var ui = run.Get<UIController>(UIController.ObjectName);
        Player.StarsGained = 40;
        run.Host.Step();
        Assert.Equal("+40", TextOf("StarText"));
        ui.BonusGold = 40;
        run.Host.Step();
        // The total is StarsGained plus BonusGold, here 40 + 40, and has to be up to date after
        // one frame, together with its label.
        Assert.Equal(80, ui.Totalgold);
        Assert.Equal("+80", TextOf("StarText"));
    }

    [Fact]
    public void Screens_start_hidden_and_the_bar_starts_from_the_default_ability_only()
    {
        // Find gives null for a hidden object too: Health0 is not found here, yet the test of the
        // heart row reaches it through the UIController and switches it on.
        run.Host.Step();
        Assert.Null(run.Scene.Find("Results"));
        Assert.Null(run.Scene.Find("TierUpScreen"));
        Assert.Null(run.Scene.Find("AdvertScreen"));
        Assert.Null(run.Scene.Find("Health0"));
        Assert.NotNull(run.Scene.Find("TouchArea"));
        Assert.NotNull(run.Scene.Find("TierText"));
    }

    [Fact]
    public void Labels_refreshed_every_frame_are_the_same_string_while_the_number_stays()
    {
        Freeze();
        Player.distance = 12.5f;
        run.Host.Step();
        var first = TextOf("DistanceText");
        run.Host.Step();
        // Same compares references, so formatting an equal "12 m" into a new string each frame
        // would fail here although the text is right.
        Assert.Same(first, TextOf("DistanceText"));
    }

    [Fact]
    public void Losing_the_armour_hides_its_icon()
    {
        Freeze();
        Player.hasArmor = false;
        run.Host.Step();
        Assert.Null(run.Scene.Find("Armor"));
    }

    [Fact]
    public void The_heart_row_closes_up_while_the_fourth_heart_is_hidden()
    {
        Freeze();
        var ui = run.Ui();
        // With Health0 hidden, Health1 stands in the leftmost place. Once Health0 is active, the
        // next frame lays the row out again: Health0 takes exactly that X and Health1 moves to the
        // right of it.
        float first = ui.Health1.Transform.LocalPosition.X;
        Assert.True(first < ui.Health2.Transform.LocalPosition.X);
        ui.Health0!.GameObject.SetActive(true);
        run.Host.Step();
        Assert.Equal(first, ui.Health0.Transform.LocalPosition.X);
        Assert.True(ui.Health1.Transform.LocalPosition.X > first);
        Assert.True(ui.Armor.Transform.LocalPosition.X > ui.Health3.Transform.LocalPosition.X);
    }
}
