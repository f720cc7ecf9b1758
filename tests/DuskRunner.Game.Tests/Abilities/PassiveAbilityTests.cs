/*
 * Checks the abilities that work merely by being in the run's list. A test notes the player's
 * values, adds records, runs frames so the controller applies them, and compares. Many extra
 * frames are run where an effect must be applied once, since the controller meets the same list
 * again in each frame. After a tier-up, which a test plays by setting the new level speed and
 * calling TierUpped, the speed effects are due again.
 */
using DuskRunner.Game.Abilities;

namespace DuskRunner.Game.Tests.Abilities;

public class PassiveAbilityTests
{
    /// <summary>
    /// The factors multiply, whatever their order: 1.2 × 1.3 = 1.56, where adding the gains would
    /// give 1.5. With the third boost the product is 2.184.
    /// </summary>
    [Theory]
    [InlineData(new[] { AbilityIds.SpeedBoost1 }, 1.2f)]
    [InlineData(new[] { AbilityIds.SpeedBoost2 }, 1.3f)]
    [InlineData(new[] { AbilityIds.SpeedBoost3 }, 1.4f)]
    [InlineData(new[] { AbilityIds.SpeedBoost1, AbilityIds.SpeedBoost2 }, 1.56f)]
    [InlineData(new[] { AbilityIds.SpeedBoost2, AbilityIds.SpeedBoost1 }, 1.56f)]
    [InlineData(new[] { AbilityIds.SpeedBoost1, AbilityIds.SpeedBoost2, AbilityIds.SpeedBoost3 }, 1.56f * 1.4f)]
    public void Speed_boosts_compound_on_the_top_speed_once(int[] ids, float factor)
    {
        using var run = new AbilityRun();
        run.Frames(2);
        // Taken before any ability is given, so it is the plain speed of the level.
        float level = run.Player.maxXHiz;
        foreach (var id in ids) run.Give(id);
        // A boost applied in every frame would have grown far beyond the expected factor after 30
        // frames.
        run.Frames(30);
        Assert.Equal(level * factor, run.Player.maxXHiz, 3);
    }

    [Fact]
    public void Boosts_are_applied_again_one_frame_after_a_tier_up_on_the_new_level_speed()
    {
        using var run = new AbilityRun();
        run.Give(AbilityIds.SpeedBoost1);
        run.Give(AbilityIds.SpeedBoost2);
        run.Frames(3);

        // The speed has to be set before the call: it replaces the boosted value, so the boosts
        // are then applied to the plain speed of the new level and not on top of the old ones.
        run.Player.maxXHiz = run.Player.Level2Speed;
        run.Controller.TierUpped();
        Assert.Equal(run.Player.Level2Speed, run.Player.maxXHiz);
        run.Frames(1);
        Assert.Equal(run.Player.Level2Speed * 1.56f, run.Player.maxXHiz, 3);
        run.Frames(10);
        Assert.Equal(run.Player.Level2Speed * 1.56f, run.Player.maxXHiz, 3);
    }

    [Fact]
    public void Overspeed_doubles_after_ten_seconds_and_comes_back_right_after_a_tier_up()
    {
        using var run = new AbilityRun();
        run.Give(AbilityIds.SpeedBoost1);
        run.Give(AbilityIds.Overspeed);
        run.Frames(2);
        float boosted = run.Player.maxXHiz;

        // With the two frames before, this makes just over 9.8 seconds, still short of the ten;
        // the 0.4 seconds that follow pass them.
        run.Seconds(9.8f);
        Assert.Equal(boosted, run.Player.maxXHiz, 3);
        run.Seconds(0.4f);
        Assert.Equal(boosted * 2, run.Player.maxXHiz, 3);
        Assert.True(run.Controller.OverSpeedParticles!.IsPlaying);

        run.Player.maxXHiz = run.Player.Level2Speed;
        run.Controller.TierUpped();
        // The particles stop within the call itself, while the speed waits for the next frame.
        Assert.False(run.Controller.OverSpeedParticles.IsPlaying);
        run.Frames(1);
        // The doubling returns without another ten seconds of waiting: 1.2 × 2 = 2.4 times the new
        // level speed.
        Assert.Equal(run.Player.Level2Speed * 1.2f * 2, run.Player.maxXHiz, 3);

        // An interruption takes away the doubling but not the boost, and sets the timer back so
        // the wait starts anew.
        run.Controller.OverSpeedInterrupt();
        Assert.Equal(run.Player.Level2Speed * 1.2f, run.Player.maxXHiz, 3);
        Assert.Equal(run.Controller.OverSpeedDefaultTimer, run.Controller.OverSpeedTimer);
    }

    [Fact]
    public void Lightweight_swift_foot_and_extra_health_apply_once_however_long_they_stay()
    {
        using var run = new AbilityRun();
        run.Frames(1);
        float gravity = run.Player.gravity;
        float hold = run.Player.maxMaxHoldJumpTime;
        int health = run.Player.Health;
        int max = run.Player.GetMaxHealth();
        run.Give(AbilityIds.Lightweight);
        run.Give(AbilityIds.SwiftFoot);
        run.Give(AbilityIds.ExtraHealth);
        run.Frames(120);

        Assert.Equal(gravity * 0.75f, run.Player.gravity, 3);
        Assert.Equal(hold * 1.5f, run.Player.maxMaxHoldJumpTime, 5);
        // The ability raises the current health as well as the maximum, so the added heart is
        // full.
        Assert.Equal(health + 1, run.Player.Health);
        Assert.Equal(max + 1, run.Player.GetMaxHealth());
        Assert.True(run.Controller.Extrahealth);
    }

    [Fact]
    public void Sacrifice_and_terrifying_aura_raise_the_flags_the_runner_and_the_generator_read()
    {
        using var run = new AbilityRun();
        run.Frames(2);
        Assert.False(run.Controller.Sacrife);
        Assert.False(run.Controller.TerrifyingAura);
        run.Give(AbilityIds.Sacrifice);
        run.Give(AbilityIds.TerrifyingAura);
        run.Frames(1);
        Assert.True(run.Controller.Sacrife);
        Assert.True(run.Controller.TerrifyingAura);
    }

    [Fact]
    public void Identifiers_without_behaviour_change_nothing()
    {
        using var run = new AbilityRun();
        run.Frames(2);
        float speed = run.Player.maxXHiz, gravity = run.Player.gravity;
        // The record exists in the catalogue but has no rule, so the controller must pass over it
        // without failing.
        var stranger = run.Record(AbilityIds.Star);
        run.Player.ActiveAbilities.Add(stranger);
        run.Frames(30);
        Assert.Equal(speed, run.Player.maxXHiz);
        Assert.Equal(gravity, run.Player.gravity);
        Assert.False(run.Controller.RandomAbility);
    }

    [Fact]
    public void Regeneration_sets_a_target_after_a_loss_and_heals_there()
    {
        using var run = new AbilityRun();
        run.Give(AbilityIds.Regeneration);
        // The controller has to see the full health first, so that it can notice the loss.
        run.Frames(2);
        Assert.False(run.Controller.RegenmeterActive);

        run.Player.Health -= 1;
        run.Frames(1);
        Assert.True(run.Controller.RegenmeterActive);
        float target = run.Controller.Regenmeter;
        // Compared to whole metres, because the runner may move on between the setting of the
        // target and this check.
        Assert.Equal(run.Player.distance + run.Controller.RegenerationReqMeter, target, 0);

        // The distance is set by hand instead of run. One metre short the health must stay at 2;
        // at the target it returns to 3.
        run.Player.distance = target - 1;
        run.Frames(1);
        Assert.Equal(2, run.Player.Health);
        run.Player.distance = target;
        run.Frames(1);
        Assert.Equal(3, run.Player.Health);
        Assert.False(run.Controller.RegenmeterActive);
    }

    [Fact]
    public void Regeneration_drops_its_target_without_healing_when_health_came_back_otherwise()
    {
        using var run = new AbilityRun();
        run.Give(AbilityIds.Regeneration);
        run.Frames(1);
        run.Player.Health -= 1;
        run.Frames(1);
        float firstTarget = run.Controller.Regenmeter;

        // The lost point comes back by other means before the target is reached. Reaching it must
        // then leave the health at 3, not raise it to 4, and drop the target.
        run.Player.Health += 1;
        run.Player.distance = firstTarget;
        run.Frames(1);
        Assert.Equal(3, run.Player.Health);
        Assert.False(run.Controller.RegenmeterActive);

        run.Player.distance = firstTarget + 50;
        run.Player.Health -= 1;
        run.Frames(1);
        // The new loss counts 200 metres from where the runner is now; the old target plays no
        // part.
        Assert.Equal(run.Player.distance + 200, run.Controller.Regenmeter, 0);
    }

    [Fact]
    public void Energy_shield_is_given_at_once_and_returns_after_fifteen_seconds_of_running_only()
    {
        using var run = new AbilityRun();
        run.Give(AbilityIds.EnergyShield);
        run.Frames(1);
        Assert.True(run.Player.hasArmor);
        run.Frames(1);
        Assert.True(run.Controller.EnergyShield!.Visible);

        // Removes the armour directly, as the start of the recharge.
        run.Player.hasArmor = false;
        run.Frames(1);
        Assert.False(run.Controller.EnergyShield.Visible);

        // Thirty seconds of pause are twice the recharge time, so armour would be back if they
        // counted.
        run.Player.pause();
        run.Seconds(30);
        Assert.False(run.Player.hasArmor);
        run.Player.unpause();

        // The checks at about 14.8 and 15.2 seconds of running enclose the fifteen-second
        // recharge.
        run.Seconds(14.8f);
        Assert.False(run.Player.hasArmor);
        run.Seconds(0.4f);
        Assert.True(run.Player.hasArmor);
    }

    [Fact]
    public void The_shield_bubble_blinks_with_the_runner_after_a_hit()
    {
        using var run = new AbilityRun();
        run.Give(AbilityIds.EnergyShield);
        run.Frames(2);
        var bubble = run.Controller.EnergyShield!;
        var runner = run.Player.spRndrer!;
        // Starts the blinking by itself, without a hit, so the armour stays and the bubble has a
        // reason to be shown throughout.
        run.Player.StartRoutine(run.Player.Flash(0.2f));
        int together = 0, frames = 0;
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            frames++;
            if (bubble.Visible == runner.Visible) together++;
        }
        // At least 108 of the 120 frames must agree; the rest leave room for a bubble that follows
        // the runner's blink slightly late.
        Assert.True(together >= frames - 12, $"the bubble showed without the runner in {frames - together} of {frames} frames");
        Assert.True(run.Player.hasArmor);
    }

    /// <summary>
    /// A ratio of 100 makes every loss harmless and -1 none. For 20, between 510 and 750 of the
    /// 3000 rolls must be immune.
    /// </summary>
    [Theory]
    [InlineData(100, 1.0, 1.0)]
    [InlineData(-1, 0.0, 0.0)]
    [InlineData(20, 0.17, 0.25)]
    public void Luck_makes_a_loss_harmless_for_draws_in_its_window(int ratio, double low, double high)
    {
        using var run = new AbilityRun(seed: 11);
        run.Controller.LuckRatio = ratio;
        run.Give(AbilityIds.Luck);
        int immune = 0;
        const int rolls = 3000;
        for (int i = 0; i < rolls; i++)
        {
            // The controller rolls only while this flag is down and raises it afterwards, so
            // clearing it gives one new roll per frame.
            run.Controller.Dice = false;
            run.Frames(1);
            Assert.True(run.Controller.Dice);
            if (run.Controller.LuckImmune) immune++;
        }
        double share = (double)immune / rolls;
        Assert.InRange(share, low, high);
    }

    [Fact]
    public void Luck_rolls_once_until_the_runner_clears_the_dice()
    {
        using var run = new AbilityRun(seed: 3);
        run.Give(AbilityIds.Luck);
        run.Frames(1);
        bool first = run.Controller.LuckImmune;
        // Nothing clears the flag in these frames, so the first result has to last.
        run.Frames(200);
        Assert.Equal(first, run.Controller.LuckImmune);
        // Confirms that luck was in force, so the unchanged result is not just that of an idle
        // ability.
        Assert.True(run.Controller.Lucky);
    }
}
