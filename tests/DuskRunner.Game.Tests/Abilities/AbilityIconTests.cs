/*
 * Plays abilities in a real run scene and checks that the images of the interface controller
 * follow the state of the ability controller. Take adds an ability and redraws the bar before the
 * next one comes, so the slots develop as they do during a run. The tests then run frames, in
 * which colours, hearts and the armour icon are brought up to date, and some change the player or
 * controller directly to reach a state without waiting for it.
 */
using DuskRunner.Engine.Mathematics;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface;

namespace DuskRunner.Game.Tests.Abilities;

/// <summary>What the controller shows on the heads-up display: slot icon colours, the fourth heart, the armour icon.</summary>
public class AbilityIconTests
{
    private static readonly Color Purple = new(232f / 255f, 0, 254f / 255f, 1);

    private static UIController Ui(AbilityRun run) => run.Fixture.Get<UIController>("CanvasUI");

    /// <summary>Adds the abilities one by one as the run does, each shown by the bar.</summary>
    private static void Take(AbilityRun run, params int[] ids)
    {
        foreach (int id in ids)
        {
            run.Give(id);
            Ui(run).ShowAbilities();
        }
    }

    [Fact]
    public void Luck_colours_its_own_slot_green_or_grey_with_the_roll()
    {
        using var run = new AbilityRun(seed: 9);
        Take(run, AbilityIds.SpeedBoost1, AbilityIds.Luck);
        // Luck is second in the list and nothing active moves it, so it sits in slot 1; the speed
        // boost in slot 0 must stay white.
        var icon = Ui(run).Ability1Image;
        for (int i = 0; i < 40; i++)
        {
            // Clearing the flag makes the controller roll again in the next frame, so the colour
            // is checked against up to 40 separate results.
            run.Controller.Dice = false;
            run.Frames(1);
            Assert.Equal(run.Controller.LuckImmune ? new Color(0, 1, 0, 1) : new Color(0.5f, 0.5f, 0.5f, 1), icon.Color);
        }
        Assert.Equal(Color.White, Ui(run).Ability0Image.Color);
    }

    [Fact]
    public void The_random_slot_stays_purple_in_the_slot_that_shows_it_also_after_an_active_ability_moved_it()
    {
        using var run = new AbilityRun();
        Take(run, AbilityIds.Random, AbilityIds.Slash);
        var ui = Ui(run);
        // Slash is active at position 1, so the random entry from position 0 moves to slot 1 and
        // slot 0 is left empty.
        Assert.False(ui.Ability0.ActiveSelf);
        Assert.True(ui.Ability1.ActiveSelf);
        run.Frames(1);
        Assert.Equal(Purple, ui.Ability1Image.Color);

        // By now the controller has put another ability in list position 0. The slot must show the
        // newcomer's picture and name but keep the purple.
        run.Seconds(2.1f);
        var newcomer = run.Player.ActiveAbilities[0];
        Assert.NotEqual(AbilityIds.Random, newcomer.AbilityID);
        Assert.Same(newcomer.AbilityImage, ui.Ability1Image.Sprite);
        Assert.Equal(newcomer.AbilityNameEN, ui.Ability1Name.Content);
        Assert.Equal(Purple, ui.Ability1Image.Color);
        Assert.False(ui.Ability0.ActiveSelf);
    }

    [Fact]
    public void Extra_health_shows_the_fourth_heart_and_taking_it_back_hides_it()
    {
        using var run = new AbilityRun();
        Take(run, AbilityIds.Random);
        run.Frames(1);
        var heart = Ui(run).Health0!.GameObject;
        Assert.False(heart.ActiveSelf);
        // Placing the record by hand plays the random draw, so the test does not depend on which
        // ability comes up.
        run.Player.ActiveAbilities[0] = run.Record(AbilityIds.ExtraHealth);
        run.Frames(1);
        Assert.True(heart.ActiveSelf);
        // With no time left, the next frame takes the borrowed ability back, and its heart goes
        // with it.
        run.Controller.randomCooldown = 0;
        run.Frames(1);
        Assert.False(heart.ActiveSelf);
    }

    [Fact]
    public void The_energy_shield_shows_the_armour_icon_when_it_comes_up()
    {
        using var run = new AbilityRun();
        run.Frames(1);
        var armour = Ui(run).Armor.GameObject;
        Assert.False(armour.ActiveSelf);
        Take(run, AbilityIds.EnergyShield);
        run.Frames(1);
        Assert.True(armour.ActiveSelf);
        Assert.True(run.Player.hasArmor);
    }
}
