/*
 * Checks the turning points of a run: reaching a level, monster contact, losing the last health
 * point, pickups, and the end of the run with its saved results. The tests set flags and counters
 * of the player and abilities directly, step a RunWorld that is frozen where scrolling would
 * disturb the outcome, then read the player, interface, pools and profile. Pool counts depend on
 * when they are taken: before an object is lent, its return restores the count; after, its return
 * adds one.
 */
using System.Numerics;
using DuskRunner.Engine.Audio;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Tests.Run;

public class TiersAndHealthTests
{
    /// <summary>
    /// A level is reached when the distance equals its threshold. Night and day alternate: tier 0
    /// to 1 brings the moon, 1 to 2 the sun, 2 to 3 the moon again. nextSpeed is written as ten
    /// times what GetNextMaxSpeed returns, so 35 stands for 3.5.
    /// </summary>
    [Theory]
    [InlineData(0, 225f, true, "Moon", 35)]
    [InlineData(1, 550f, false, "Sun", 40)]
    [InlineData(2, 1100f, true, "Moon", 40)]
    public void Reaching_a_level_turns_the_sky_and_pauses_the_next_step(int tier, float threshold, bool night, string skyBody, int nextSpeed)
    {
        using var world = new RunWorld();
        var p = world.Player;
        world.Freeze();
        // Tier 1 is played at night, so the sky is turned first for the change back to day to
        // show.
        if (tier == 1) world.Ui.TurnNight();
        p.Tier = tier;
        p.distance = threshold;
        world.Ui.isNight = tier == 1;
        var effects = p.Effects!;
        // The hum lasts 0.1 s and the chime 1 s, both longer than the one frame that follows, so
        // silence afterwards means they were stopped and did not just run out.
        effects.Clip = new AudioClip("hum", new float[4410], 44100);
        effects.Play();
        effects.PlayOneShot(new AudioClip("chime", new float[44100], 44100));

        world.Step();
        Assert.Equal(tier + 1, p.Tier);
        Assert.True(p.isTierUp);
        Assert.Equal(night, world.Ui.isNight);
        Assert.NotNull(world.Run.Scene.Find(skyBody));
        Assert.False(effects.IsPlaying);
        Assert.Empty(effects.ActiveOneShots);

        // The level change comes in stages: tier and sky change in the first step, and the stop of
        // time must follow within three frames.
        world.Run.StepUntil(() => world.Run.Context.Time.TimeScale == 0, "the world stopped", 3);
        Assert.True(p.isPaused);
        Assert.True(p.isImmune);
        Assert.True(p.TierUpScreenisVisible);
        Assert.Equal(nextSpeed / 10f, p.GetNextMaxSpeed());
        // After the last level the meter is 0. The condition also keeps tier 2 from indexing past
        // the end of the two-element array.
        Assert.Equal(tier == 2 ? 0 : new[] { 550, 1100 }[tier], p.GetTierMeter());
    }

    [Fact]
    public void Just_below_the_threshold_the_level_stays()
    {
        using var world = new RunWorld();
        world.Freeze();
        // The frozen runner adds no distance, so it stays 0.01 below 225 through the three frames.
        world.Player.distance = 224.99f;
        world.Step(3);
        Assert.Equal(0, world.Player.Tier);
        Assert.False(world.Ui.isNight);
        Assert.NotNull(world.Run.Scene.Find("Sun"));
    }

    public enum Guard { None, Armor, Immune, SugarRush, StoneSkin, Flying, Luck }

    /// <summary>
    /// Luck saves the health but not the speed, which drops to 20 * 0.7 = 14 as it does without a
    /// guard. The other guards keep both.
    /// </summary>
    [Theory]
    [InlineData(Guard.None, 2, 0.7f)]
    [InlineData(Guard.Armor, 3, 1f)]
    [InlineData(Guard.Immune, 3, 1f)]
    [InlineData(Guard.SugarRush, 3, 1f)]
    [InlineData(Guard.StoneSkin, 3, 1f)]
    [InlineData(Guard.Flying, 3, 1f)]
    [InlineData(Guard.Luck, 3, 0.7f)]
    public void A_monster_contact_costs_what_the_guards_leave_and_the_monster_always_goes_back(Guard guard, int health, float speedShare)
    {
        using var world = new RunWorld();
        var p = world.Player;
        world.Freeze();
        p.hiz.X = 20;
        var a = world.Abilities;
        switch (guard)
        {
            case Guard.Armor: p.hasArmor = true; break;
            case Guard.Immune: p.isImmune = true; break;
            case Guard.SugarRush: a.inSugarRush = true; break;
            case Guard.StoneSkin: a.isStoneSkinned = true; break;
            case Guard.Flying: a.Flying = true; break;
            case Guard.Luck: a.LuckImmune = true; break;
        }
        // Counted before the monster is lent, so an equal count afterwards means it came back.
        int queued = world.Pool.CountInPool(Pool.MonsterPool);
        var monster = world.MonsterInFront();

        world.Step();

        Assert.Equal(health, p.Health);
        Assert.Equal(20f * speedShare, p.hiz.X, 3);
        // Armor is spent on the contact it stops.
        Assert.False(p.hasArmor);
        Assert.False(monster.ActiveSelf);
        Assert.Equal(queued, world.Pool.CountInPool(Pool.MonsterPool));
        if (guard == Guard.Armor) Assert.False(world.Ui.Armor.GameObject.ActiveSelf);
        if (guard == Guard.None) Assert.True(p.isImmune, "a hit starts the blinking");
    }

    [Fact]
    public void A_flying_monster_touched_by_the_runner_goes_to_the_ground_monsters_pool()
    {
        using var world = new RunWorld();
        world.Freeze();
        var flyer = world.Pool.GetObjectFromPool(Pool.FlyingMonsterPool)!;
        var p = world.Player.Transform.Position;
        flyer.Transform.Position = new Vector3(p.X + 0.5f, p.Y + 1, 0);
        // Counted after the flyer was lent: the ground pool then gains it, while the flying pool
        // stays one short.
        int ground = world.Pool.CountInPool(Pool.MonsterPool), flying = world.Pool.CountInPool(Pool.FlyingMonsterPool);

        world.Step();

        Assert.Equal(ground + 1, world.Pool.CountInPool(Pool.MonsterPool));
        Assert.Equal(flying, world.Pool.CountInPool(Pool.FlyingMonsterPool));
    }

    [Fact]
    public void A_hit_blinks_for_four_seconds_and_stays_immune_until_the_runner_is_on_the_ground()
    {
        using var world = new RunWorld();
        var p = world.Player;
        world.Freeze();
        world.MonsterInFront();
        world.Step();
        Assert.True(p.isImmune);
        Assert.False(p.spRndrer!.Visible);

        // High enough to stay in the air for the next 250 frames, a little over four seconds, so
        // the blinking ends well before the landing.
        world.Airborne(world.Ground.groundHeight + 6000);
        world.Step(60 * 4 + 10);
        Assert.True(p.spRndrer.Visible);
        Assert.True(p.isImmune, "still in the air");
        world.Run.StepUntil(() => !p.isImmune, "immunity over", 600);
        Assert.True(p.isGrounded);
    }

    /// <summary>
    /// The offer needs a ready advert outside test mode; in the other rows the loss is final at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, false, true)]
    public void The_last_health_point_offers_the_continue_once_when_its_advert_is_ready(bool testMode, bool ready, bool offered, bool dead)
    {
        using var world = new RunWorld();
        var p = world.Player;
        var advert = world.Run.Get<Advert>("AdvertManager");
        advert.testMode = testMode;
        advert.Ad1ready = ready;
        p.Health = 1;

        p.LoseHealth();

        Assert.Equal(dead, p.isDead);
        Assert.Equal(offered, p.isPaused);
        Assert.Equal(offered, world.Ui.Continuescreen.ActiveSelf);
        Assert.Equal(offered ? 0f : 1f, world.Run.Context.Time.TimeScale);
        if (!offered) return;

        // A watched advert brings one point back; the next loss of the last point ends the run at once.
        p.Health = 1;
        // Puts the run back in motion by hand, as after a continue. The advert is still marked
        // ready, so the second loss is final because the offer has been used.
        p.isPaused = false;
        world.Run.Context.Time.TimeScale = 1;
        p.LoseHealth();
        Assert.True(p.isDead);
    }

    [Fact]
    public void Stars_add_ten_gold_and_the_third_chocolate_starts_a_sugar_rush_count()
    {
        using var world = new RunWorld();
        var p = world.Player;
        world.Freeze();
        var star = world.Pool.GetObjectFromPool(Pool.StarPool)!;
        star.Transform.Position = p.Transform.Position + new Vector3(0.4f, 2, 0);
        world.Step();
        Assert.Equal(10, p.StarsGained);
        Assert.False(star.ActiveSelf);

        for (int i = 0; i < 3; i++)
        {
            var choco = world.Pool.GetObjectFromPool(Pool.ChocoPool)!;
            choco.Transform.Position = p.Transform.Position + new Vector3(0.4f, 2, 0);
            world.Step();
            Assert.False(choco.ActiveSelf);
        }
        // The third pickup must bring the count down to 0 or below instead of leaving it at 3.
        Assert.True(world.Abilities.chocoCount <= 0);
    }

    [Fact]
    public void The_end_of_a_run_credits_gold_and_high_score_saves_and_counts_the_death()
    {
        using var world = new RunWorld();
        var p = world.Player;
        var profile = world.Run.Get<UIControllerTitle>("UIControllerTitle");
        world.Freeze();
        p.distance = 87.6f;
        p.StarsGained = 40;
        p.Health = 1;
        int deaths = profile.DeathCount;
        world.Step();
        world.MonsterInFront();

        world.Run.StepUntil(() => p.isScoreScreenAppeared, "score screen shown", 10);
        Assert.Equal(87.6f, profile.HighScore);
        Assert.Equal(40, profile.TotalGold);
        Assert.Equal(deaths + 1, profile.DeathCount);
        Assert.Equal(0f, p.hiz.X);
        var saved = SaveSystem.LoadPlayer(world.Run.DataFolder, _ => { })!;
        Assert.Equal(40, saved.Gold);
        Assert.Equal(87.6f, saved.HighScore);

        // Thirty more frames after the score screen must not credit the gold or count the death a
        // second time.
        world.Step(30);
        Assert.Equal(40, profile.TotalGold);
        Assert.Equal(deaths + 1, profile.DeathCount);
    }

    [Fact]
    public void A_star_taken_in_the_frame_of_death_is_credited_as_well_as_shown()
    {
        using var world = new RunWorld();
        var p = world.Player;
        var profile = world.Run.Get<UIControllerTitle>("UIControllerTitle");
        // Test mode rules out the continue offer, so losing the last point leads straight to the
        // end of the run.
        world.Run.Get<Advert>("AdvertManager").testMode = true;
        world.Freeze();
        p.StarsGained = 40;
        p.Health = 1;
        world.Step();
        int before = profile.TotalGold;

        // One long frame of three steps: the first takes a star on the way out of the world and loses the last
        // point, the second ends the run.
        world.Airborne(-19f, verticalSpeed: -100f);
        var star = world.Pool.GetObjectFromPool(Pool.StarPool)!;
        // At -100 a step of 0.02 s drops the runner by about 2, from -19 to -21. The star waits 2
        // above that and 0.4 ahead, the same offset at which the other star test has it taken.
        star.Transform.Position = new Vector3(Player.RespawnX + 0.4f, -21f + 2f, 0);
        world.Run.Context.Frame(0.06f);

        Assert.True(p.isScoreScreenAppeared);
        Assert.Equal(50, p.StarsGained);
        Assert.Equal(before + 50, profile.TotalGold);
        Assert.Equal(before + 50, SaveSystem.LoadPlayer(world.Run.DataFolder, _ => { })!.Gold);
        Assert.Equal(50, world.Ui.Totalgold);
    }

    [Fact]
    public void A_shorter_run_keeps_the_high_score()
    {
        using var world = new RunWorld();
        var p = world.Player;
        var profile = world.Run.Get<UIControllerTitle>("UIControllerTitle");
        profile.HighScore = 500.5f;
        p.distance = 12;
        // Death is set directly, so the frames that follow only have to handle the end of the run;
        // 12 is below 500.5 and must not replace it.
        p.isDead = true;
        world.Step(2);
        Assert.Equal(500.5f, profile.HighScore);
    }

    [Theory]
    [InlineData(false, 2, "held,held,lost")]
    [InlineData(false, 0, "lost,lost,lost")]
    [InlineData(true, 4, "held,held,held,held")]
    [InlineData(true, 1, "held,lost,lost,lost")]
    public void Health_icons_follow_the_health(bool extraHealth, int health, string icons)
    {
        using var world = new RunWorld();
        world.Abilities.Extrahealth = extraHealth;
        world.Player.Health = health;
        world.Step();
        var ui = world.Ui;
        // Extra health puts Health0 at the front of the row, so the other icons each need one
        // point more: at health 1, Health1 is held without it and lost with it.
        var shown = extraHealth ? new[] { ui.Health0!, ui.Health1, ui.Health2, ui.Health3 } : new[] { ui.Health1, ui.Health2, ui.Health3 };
        Assert.Equal(icons, string.Join(",", shown.Select(i => i.Sprite == ui.NormalHealth ? "held" : "lost")));
    }
}
