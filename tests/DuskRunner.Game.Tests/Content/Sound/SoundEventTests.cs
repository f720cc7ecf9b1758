/*
 * Triggers game events and checks that the matching clip is playing on the effects source of the
 * scene. Most tests use the run fixture held by the class, bring the runner to the ground through
 * Grounded, cause the event and step the host before listening with Sounding. The countdown and
 * the shop need other surroundings and make their own fixtures.
 */
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Input;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Content.Sound;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Abilities;
using DuskRunner.Game.Tests.Interface;
using DuskRunner.Game.Tests.Menus;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Content.Sound;

/// <summary>Each made sound is heard at its event, through the effects player of its scene.</summary>
public sealed class SoundEventTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each one starts with
    /// a fresh run, which Dispose then closes.
    /// </summary>
    private readonly RunFixture run = new();
    private static GameSounds Sounds => GameSounds.Shared;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looks through the one-shots still active on the source, so it has to be asked soon after the
    /// event. A missing source fails the test instead of counting as silence.
    /// </summary>
    private static bool Sounding(AudioSource? source, AudioClip clip)
    {
        Assert.NotNull(source);
        foreach (var shot in source!.ActiveOneShots)
            if (shot.Clip == clip) return true;
        return false;
    }

    /// <summary>
    /// Waits for the landing because a take-off needs ground, and lifts immunity so that a lost
    /// health point takes effect.
    /// </summary>
    private Player Grounded()
    {
        var player = run.Player();
        run.StepUntil(() => player.isGrounded, "landed", 240);
        player.isImmune = false;
        return player;
    }

    [Fact]
    public void A_take_off_plays_the_jump()
    {
        var player = Grounded();
        // Silence beforehand shows that the sound heard later comes from the key press and not
        // from the start of the run.
        Assert.False(Sounding(player.Effects, Sounds.Jump));
        run.Host.KeyDown(Key.Space);
        run.Host.Step();
        Assert.True(Sounding(player.Effects, Sounds.Jump));
    }

    [Fact]
    public void A_lost_health_point_plays_the_hit()
    {
        var player = Grounded();
        player.LoseHealth();
        run.Host.Step();
        Assert.True(Sounding(player.Effects, Sounds.Hit));
        Assert.False(Sounding(player.Effects, Sounds.Death));
    }

    [Fact]
    public void The_end_of_the_run_plays_the_death_and_ducks_the_music_for_a_moment()
    {
        var player = Grounded();
        run.Host.RunFrames(620);   // past the music's fade-in
        var music = player.Music!;
        // Taken after the fade-in and before the death, as the level for both later checks. With a
        // level of 0.5, the ducked volume must lie between 0.1 and 0.25, and then return to 0.5.
        float level = music.Volume;
        player.isDead = true;
        run.StepUntil(() => player.isScoreScreenAppeared, "score screen shown", 10);
        run.Host.Step();
        Assert.True(Sounding(player.Effects, Sounds.Death));
        Assert.InRange(music.Volume, 0.2f * level, 0.5f * level);
        run.Host.RunFrames(60 * 3);
        Assert.Equal(level, music.Volume, 3);
    }

    [Fact]
    public void A_new_level_plays_the_fanfare()
    {
        var player = Grounded();
        player.distance = player.Tier1meter;
        run.StepUntil(() => player.isTierUp, "tier-up shown", 10);
        run.Host.Step();
        var screen = run.Get<DuskRunner.Game.Abilities.TierUpSceneManager>(DuskRunner.Game.Abilities.TierUpSceneManager.ObjectName);
        Assert.True(Sounding(screen.Fanfare, Sounds.TierUp));
    }

    [Fact]
    public void The_active_button_ticks_its_last_three_seconds()
    {
        using var abilities = new AbilityRun();
        abilities.Give(AbilityIds.Fly);
        int ticks = 0;
        bool wasSounding = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            abilities.Frames(1);
            bool sounding = Sounding(abilities.Player.Effects, Sounds.Countdown);
            // Counts the frames where the clip starts to sound, so a tick that lasts several
            // frames counts once. The ticks must be separated by a silent frame to be told apart.
            if (sounding && !wasSounding) ticks++;
            wasSounding = sounding;
        }
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void A_refused_purchase_buzzes()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 10);
        var effects = game.Get<MenuSounds>(MenuSounds.ObjectName).Effects;
        game.Click(game.AbilityCard(AbilityIds.EnergyShield));
        // Selecting the card must stay silent, which ties the buzz to the buy button. The 10 gold
        // in the save do not cover the price.
        Assert.False(Sounding(effects, Sounds.Denied));
        game.Click("BuyButton");
        Assert.True(Sounding(effects, Sounds.Denied));
        Assert.False(Sounding(effects, Sounds.Purchase));
    }
}
