/*
 * Tests the random slot: a list position in the run whose ability the controller swaps for a drawn
 * passive whenever its countdown runs out. The tests start from WithSlot, write an ability
 * straight into position 0, step a frame or two so that it takes effect, then set randomCooldown
 * to 0 and step once more to force a swap. They then check that the controller has withdrawn what
 * the departing ability changed on the player or in its own flags. The run advances only when a
 * test steps it, so the order of writes and frames matters throughout.
 */
using DuskRunner.Game.Abilities;

namespace DuskRunner.Game.Tests.Abilities;

public class RandomSlotTests
{
    /// <summary>A run whose random slot is at position 0 and set, with the slot's first change still 2 s away.</summary>
    private static AbilityRun WithSlot(int seed = 5)
    {
        // The caller owns the returned run and disposes it. The frame after Give is needed because
        // the controller's flag and index are checked as set only once a frame has run. Index 0 is
        // asserted because the tests read and write ActiveAbilities[0] directly.
        var run = new AbilityRun(seed);
        run.Give(AbilityIds.Random);
        run.Frames(1);
        Assert.True(run.Controller.RandomAbility);
        Assert.Equal(0, run.Controller.randomAbilityIndex);
        return run;
    }

    /// <summary>Puts <paramref name="id"/> into the slot, lets it take effect, then lets the slot change.</summary>
    private static void PassThroughSlot(AbilityRun run, int id)
    {
        // Writing to the list directly replaces the slot's occupant, where Give would not name the
        // position. The countdown is zeroed only after the ability has had two frames to act, or
        // there might be nothing to undo.
        run.Player.ActiveAbilities[0] = run.Record(id);
        run.Frames(2);
        run.Controller.randomCooldown = 0;
        run.Frames(1);
        Assert.NotEqual(id, run.Player.ActiveAbilities[0].AbilityID);
    }

    /// <summary>
    /// Each change is bracketed from both sides. The first is due at 2 s: nothing at 1.9 s, changed
    /// by 2.1 s. The next is due 20 s later, at 22 s: nothing at 21.9 s, changed by 22.2 s. Same
    /// and NotSame compare references, so the slot must keep the very same ability record between
    /// changes.
    /// </summary>
    [Fact]
    public void The_slot_changes_after_two_seconds_and_then_every_twenty_to_a_new_passive_ability()
    {
        using var run = WithSlot();
        var random = run.Player.ActiveAbilities[0];
        run.Seconds(1.9f);
        Assert.Same(random, run.Player.ActiveAbilities[0]);
        run.Seconds(0.2f);
        var first = run.Player.ActiveAbilities[0];
        Assert.NotSame(random, first);
        Assert.False(first.isActiveAbility);
        Assert.Same(first, run.Controller.TempAbility);

        run.Seconds(19.8f);
        Assert.Same(first, run.Player.ActiveAbilities[0]);
        run.Seconds(0.3f);
        Assert.NotSame(first, run.Player.ActiveAbilities[0]);
    }

    /// <summary>
    /// Both waits last 10 s, five times the 2 s left on the timer, so a timer that ran in either
    /// state would have changed the slot. The player is unpaused before isDead is set, so that the
    /// second wait tests death alone.
    /// </summary>
    [Fact]
    public void The_slot_timer_stands_still_while_paused_and_after_death()
    {
        using var run = WithSlot();
        var random = run.Player.ActiveAbilities[0];
        run.Player.pause();
        run.Seconds(10);
        run.Player.unpause();
        run.Player.isDead = true;
        run.Seconds(10);
        Assert.Same(random, run.Player.ActiveAbilities[0]);
    }

    /// <summary>
    /// Sixty forced draws with Slash (active) and Luck also in the run give a wrong pick many
    /// chances to show. A drawn duplicate would make the distinct count smaller than the list
    /// count.
    /// </summary>
    [Fact]
    public void Draws_never_pick_an_active_ability_or_one_already_in_the_run()
    {
        using var run = WithSlot(seed: 21);
        run.Give(AbilityIds.Slash);
        run.Give(AbilityIds.Luck);
        for (int change = 0; change < 60; change++)
        {
            run.Controller.randomCooldown = 0;
            run.Frames(1);
            var list = run.Player.ActiveAbilities;
            Assert.False(list[0].isActiveAbility);
            Assert.Equal(list.Count, list.Distinct().Count());
        }
    }

    [Fact]
    public void With_no_passive_ability_left_to_draw_the_slot_keeps_what_it_has()
    {
        using var run = WithSlot();
        var profile = run.Fixture.Get<Game.Profile.UIControllerTitle>("UIControllerTitle");
        // Keeps the passives already in the run, so the slot's own ability stays in the profile's
        // list, yet nothing that may be drawn remains.
        profile.AllAbitilies.RemoveAll(a => !a.isActiveAbility && !run.Player.ActiveAbilities.Contains(a));
        var random = run.Player.ActiveAbilities[0];
        run.Seconds(3);
        Assert.Same(random, run.Player.ActiveAbilities[0]);
        // The draw comes due at 2 s and finds nothing, but the timer starts again at 20 s. After 3
        // s about 19 s should be left; a timer that stayed at zero would fail here.
        Assert.True(run.Controller.randomCooldown > 18);
    }

    /// <summary>
    /// Entering multiplies gravity by 0.75, while leaving subtracts a flat 100. From -400 that goes
    /// to -300 and back to -400; from -200 it goes to -150 and then to -250, so only a base of -400
    /// returns to where it began.
    /// </summary>
    [Theory]
    [InlineData(-400f, -400f)]
    [InlineData(-200f, -250f)]
    public void Lightweight_leaving_the_slot_takes_back_a_fixed_hundred(float baseGravity, float after)
    {
        using var run = WithSlot();
        run.Player.gravity = baseGravity;
        run.Player.ActiveAbilities[0] = run.Record(AbilityIds.Lightweight);
        run.Frames(1);
        Assert.Equal(baseGravity * 0.75f, run.Player.gravity, 3);
        run.Controller.randomCooldown = 0;
        run.Frames(1);
        Assert.Equal(after, run.Player.gravity, 3);
        Assert.False(run.Controller.Lightweighted);
    }

    /// <summary>
    /// The boost is applied once at the first level and again after a tier-up, and the swap must
    /// withdraw the second amount. Taking back the first would leave maxXHiz off Level2Speed
    /// whenever the two amounts differ.
    /// </summary>
    [Theory]
    [InlineData(AbilityIds.SpeedBoost1)]
    [InlineData(AbilityIds.SpeedBoost2)]
    [InlineData(AbilityIds.SpeedBoost3)]
    [InlineData(AbilityIds.Overspeed)]
    public void A_speed_boost_leaving_the_slot_takes_back_its_latest_amount(int id)
    {
        using var run = WithSlot();
        run.Frames(1);
        // A long countdown keeps the slot from changing by itself while the boost is being
        // measured.
        run.Controller.randomCooldown = 1000;
        run.Controller.OverSpeedTimer = 0;
        float level = run.Player.maxXHiz;
        run.Player.ActiveAbilities[0] = run.Record(id);
        run.Frames(2);
        Assert.True(run.Player.maxXHiz > level);

        // Sets the plain speed of the new level by hand and then tells the controller, which must
        // add the boost again on top within the next frame.
        run.Player.maxXHiz = run.Player.Level2Speed;
        run.Controller.TierUpped();
        run.Frames(1);
        Assert.True(run.Player.maxXHiz > run.Player.Level2Speed);
        run.Controller.randomCooldown = 0;
        run.Frames(1);
        Assert.NotEqual(id, run.Player.ActiveAbilities[0].AbilityID);
        Assert.Equal(run.Player.Level2Speed, run.Player.maxXHiz, 3);
    }

    [Fact]
    public void Extra_health_leaving_the_slot_at_full_health_leaves_health_above_the_new_maximum()
    {
        using var run = WithSlot();
        // Read before the ability enters the slot, so this is the maximum without the extra point.
        // With a maximum of 3, health rises to 4 and stays 4 after the swap, while the maximum
        // returns to 3.
        int max = run.Player.GetMaxHealth();
        run.Player.ActiveAbilities[0] = run.Record(AbilityIds.ExtraHealth);
        run.Frames(1);
        Assert.Equal(max + 1, run.Player.Health);
        run.Controller.randomCooldown = 0;
        run.Frames(1);
        Assert.Equal(max, run.Player.GetMaxHealth());
        Assert.Equal(max + 1, run.Player.Health);
        Assert.False(run.Controller.Extrahealth);
    }

    /// <summary>
    /// Leaving must clear the armour, hide the shield object and zero armorCooldown. The second
    /// entry then has to give armour within a single frame, which a cooldown left over from the
    /// first stay could prevent.
    /// </summary>
    [Fact]
    public void The_energy_shield_leaving_the_slot_removes_the_shield_and_comes_back_with_a_fresh_one()
    {
        using var run = WithSlot();
        run.Player.ActiveAbilities[0] = run.Record(AbilityIds.EnergyShield);
        run.Frames(1);
        Assert.True(run.Player.hasArmor);
        run.Controller.randomCooldown = 0;
        run.Frames(1);
        Assert.False(run.Player.hasArmor);
        Assert.False(run.Controller.EnergyShield!.Visible);
        Assert.Equal(0, run.Controller.armorCooldown);

        run.Player.ActiveAbilities[0] = run.Record(AbilityIds.EnergyShield);
        run.Frames(1);
        Assert.True(run.Player.hasArmor);
    }

    /// <summary>
    /// Each id needs its own case in the switch below. An id without one would pass on the check in
    /// PassThroughSlot alone, which shows that the slot changed but not that the effect was undone.
    /// </summary>
    [Theory]
    [InlineData(AbilityIds.SwiftFoot)]
    [InlineData(AbilityIds.Sacrifice)]
    [InlineData(AbilityIds.Regeneration)]
    [InlineData(AbilityIds.TerrifyingAura)]
    [InlineData(AbilityIds.Luck)]
    public void Other_passives_leaving_the_slot_are_undone(int id)
    {
        using var run = WithSlot();
        // Taken before the ability enters, as the value that SwiftFoot must restore when it
        // leaves.
        float hold = run.Player.maxMaxHoldJumpTime;
        run.Player.Health -= 1;
        PassThroughSlot(run, id);
        var c = run.Controller;
        switch (id)
        {
            case AbilityIds.SwiftFoot: Assert.False(c.SwiftFoot); Assert.Equal(hold, run.Player.maxMaxHoldJumpTime, 5); break;
            case AbilityIds.Sacrifice: Assert.False(c.Sacrife); break;
            case AbilityIds.Regeneration: Assert.False(c.RegenmeterActive); break;
            case AbilityIds.TerrifyingAura: Assert.False(c.TerrifyingAura); break;
            // Luck is the one id here that is checked against three flags, so all of them have to
            // be cleared together.
            case AbilityIds.Luck: Assert.False(c.Lucky); Assert.False(c.Dice); Assert.False(c.LuckImmune); break;
        }
    }
}
