/*
 * Drives the button abilities inside a real run and checks their cooldowns, their timed effects
 * and what they do to the monster pools. A test gives the run one ability, steps a frame so that
 * the run takes it up, then uses it through the button or by calling the controller directly. Time
 * is counted in frames at 60 a second. The pool tests read their counts after taking monsters out,
 * so the differences come from the ability.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Tests.Abilities;

public class ActiveAbilityTests
{
    /// <summary>
    /// Call this after a frame has run with the ability in the list, so the texts read from it are
    /// current.
    /// </summary>
    private static (Button Button, Text Countdown) ActiveButton(AbilityRun run)
    {
        var ui = run.Fixture.Get<UIController>("CanvasUI");
        return (ui.AbilityActive.GetComponent<Button>()!, ui.CooldownText);
    }

    [Fact]
    public void Fly_button_counts_down_five_seconds_before_it_first_works()
    {
        using var run = new AbilityRun();
        run.Give(AbilityIds.Fly);
        run.Frames(1);
        var (button, countdown) = ActiveButton(run);
        Assert.Equal("5", countdown.Content);
        Assert.False(button.Interactable);

        var seen = new List<string> { countdown.Content };
        // Five seconds are 300 frames; the other 20 are slack, and the loop leaves as soon as the
        // button works.
        for (int i = 0; i < 320; i++)
        {
            run.Frames(1);
            // A text is stored only when it changes, so the list holds the countdown's steps
            // rather than one entry per frame.
            if (seen[^1] != countdown.Content) seen.Add(countdown.Content);
            if (countdown.Content == "" && button.Interactable) break;
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0", ""], seen);
        Assert.True(button.Interactable);
        // The end of the countdown frees the button but does not start a flight.
        Assert.False(run.Controller.Flying);
    }

    [Fact]
    public void A_used_ability_blocks_its_button_for_its_cooldown()
    {
        using var run = new AbilityRun();
        var stone = run.Give(AbilityIds.StoneSkin);
        run.Frames(1);
        var (button, countdown) = ActiveButton(run);
        Assert.Equal("", countdown.Content);
        Assert.True(button.Interactable);

        button.OnClick.Invoke();
        run.Frames(1);
        Assert.False(button.Interactable);
        // The countdown rounds up, so a part of a second still left shows as a whole one.
        Assert.Equal(((int)MathF.Ceiling(stone.cooldown)).ToString(), countdown.Content);

        run.Player.pause();
        // A minute passes while paused and the button is still blocked, so the cooldown does not
        // run during a pause.
        run.Seconds(60);
        Assert.False(button.Interactable);
        run.Player.unpause();
        run.Seconds(stone.cooldown + 0.2f);
        Assert.True(button.Interactable);
        Assert.Equal("", countdown.Content);
    }

    [Fact]
    public void Slow_motion_slows_time_to_a_tenth_and_recovers_in_nine_seconds_of_real_time()
    {
        using var run = new AbilityRun();
        var slow = run.Give(AbilityIds.SlowMotion);
        run.Frames(1);
        run.Controller.SlowmotionAbility(slow);
        Assert.Equal(0.1f, run.Time.TimeScale, 5);
        // The fixed step shrinks with the scale: 0.02 × 0.1 = 0.002.
        Assert.Equal(0.002f, run.Time.FixedDeltaTime, 6);

        run.Seconds(4.5f);
        // Halfway through the nine seconds the scale has climbed half of the 0.9: 0.1 + 0.45 =
        // 0.55.
        Assert.Equal(0.55f, run.Time.TimeScale, 2);
        Assert.Equal(run.Time.TimeScale, run.Player.Effects!.Pitch, 2);
        // A second use starts again from a tenth, so the nine seconds below count from here and
        // not from the first use.
        run.Controller.SlowmotionAbility(slow);
        Assert.Equal(0.1f, run.Time.TimeScale, 5);

        run.Seconds(8.9f);
        Assert.True(run.Time.TimeScale < 1f);
        // The scale climbs steadily, but the fixed step stays at its slowed length until the
        // recovery ends and then returns in one go.
        Assert.Equal(0.002f, run.Time.FixedDeltaTime, 6);
        run.Seconds(0.2f);
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.Equal(0.02f, run.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void The_next_run_after_a_death_in_slow_motion_steps_at_normal_length_and_speed()
    {
        using var run = new AbilityRun();
        var slow = run.Give(AbilityIds.SlowMotion);
        run.Frames(1);
        run.Controller.SlowmotionAbility(slow);
        run.Frames(30);
        run.Player.isDead = true;
        run.Frames(5);

        run.Fixture.Context.Scenes.LoadScene(Game.SceneNames.Run);
        run.Frames(2);
        // A different player object proves that the new scene is loaded; otherwise the values
        // below would belong to the old run.
        Assert.NotSame(run.Player, run.Fixture.Get<Game.Run.Player>("Player"));
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.Equal(0.02f, run.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_death_during_slow_motion_leaves_the_game_slowed_and_the_pitch_at_one()
    {
        using var run = new AbilityRun();
        var slow = run.Give(AbilityIds.SlowMotion);
        run.Frames(1);
        run.Controller.SlowmotionAbility(slow);
        run.Frames(30);
        // Half a second in, the scale is still near 0.15, so a recovery that went on after the
        // death would show clearly a second later.
        float scale = run.Time.TimeScale;
        run.Player.isDead = true;
        run.Frames(60);
        Assert.Equal(scale, run.Time.TimeScale);
        Assert.Equal(1f, run.Player.Music!.Pitch);
        Assert.Equal(1f, run.Player.ChocoSource!.Pitch);
    }

    [Fact]
    public void Stone_skin_turns_the_runner_grey_for_three_seconds_and_the_first_to_end_clears_it()
    {
        using var run = new AbilityRun();
        var stone = run.Give(AbilityIds.StoneSkin);
        run.Frames(1);
        var sprite = run.Player.spRndrer ?? run.Player.GetComponent<Engine.Rendering.SpriteRenderer>()!;

        run.Controller.StoneSkin(stone);
        run.Frames(1);
        Assert.True(run.Controller.isStoneSkinned);
        Assert.Equal(new Engine.Mathematics.Color(0.5f, 0.5f, 0.5f), sprite.Color);

        run.Seconds(1);
        // The second use begins about one second after the first. At 3.1 seconds the first has
        // ended and clears the effect, though the second would last until about 4.
        run.Controller.StoneSkin(stone);
        run.Seconds(2.1f);
        Assert.False(run.Controller.isStoneSkinned);
        Assert.Equal(Engine.Mathematics.Color.White, sprite.Color);
        // This passes the end of the second use, which must not bring the effect back.
        run.Seconds(1.5f);
        Assert.False(run.Controller.isStoneSkinned);
    }

    [Fact]
    public void Lightning_returns_only_the_monsters_in_play_at_that_moment()
    {
        using var run = new AbilityRun();
        var lightning = run.Give(AbilityIds.Lightning);
        run.Frames(1);
        var pool = run.Scene.FindObjectOfType<Pool>()!;
        var inPlay = new List<GameObject>();
        run.Scene.FindGameObjectsWithTag("Monster", inPlay);
        // Monsters the run already put out are joined by three from the pool, so the strike has
        // targets whatever the ground has placed.
        for (int i = 0; i < 3; i++) inPlay.Add(pool.GetObjectFromPool("Monster")!);
        int queued = pool.CountInPool("Monster");

        run.Controller.Lightning(lightning);
        Assert.All(inPlay, m => Assert.False(m.ActiveSelf));
        Assert.Equal(queued + inPlay.Count, pool.CountInPool("Monster"));
        Assert.Empty(run.Scene.FindGameObjectsWithTag("Monster"));

        // A monster lent after the strike stays active for the next frame, so the ability does not
        // linger.
        var later = pool.GetObjectFromPool("Monster")!;
        later.Transform.Position = new System.Numerics.Vector3(40, 0, 0);
        run.Frames(1);
        Assert.True(later.ActiveSelf);
    }

    [Fact]
    public void Slash_sends_its_effect_and_queues_what_it_strikes_in_both_monster_pools()
    {
        using var run = new AbilityRun();
        var slash = run.Give(AbilityIds.Slash);
        run.Frames(1);
        var pool = run.Scene.FindObjectOfType<Pool>()!;
        var monster = pool.GetObjectFromPool("Monster")!;
        var centre = run.Controller.SlashPoint!.Position;
        // At the centre of the slash circle the monster is struck by the call itself, before any
        // frame runs.
        monster.Transform.Position = centre;
        int monsters = pool.CountInPool("Monster"), flyers = pool.CountInPool("FlyingMonster");

        run.Controller.Slash(slash);
        Assert.False(monster.ActiveSelf);
        Assert.Equal(monsters + 1, pool.CountInPool("Monster"));
        // One struck monster raises both counts by one, so code that changes the pools must expect
        // it in either queue.
        Assert.Equal(flyers + 1, pool.CountInPool("FlyingMonster"));

        var effect = run.Scene.FindWithTag("Attack");
        Assert.NotNull(effect);
        Assert.Same(run.Player.Transform, effect!.Transform.Parent);
        float x = effect.Transform.LocalPosition.X;
        run.Frames(2);
        // Two frames at 0.5 units each move the effect by 1 relative to the runner, its parent.
        Assert.Equal(x + 1f, effect.Transform.LocalPosition.X, 4);
        run.Seconds(1);
        Assert.Null(run.Scene.FindWithTag("Attack"));
    }

    [Fact]
    public void The_slash_effect_sweeping_forward_sends_a_monster_it_touches_back_to_the_monster_pool()
    {
        using var run = new AbilityRun();
        var slash = run.Give(AbilityIds.Slash);
        run.Frames(1);
        // The world stands still, so no new ground lends monsters meanwhile.
        run.Player.maxXHiz = 0;
        run.Player.hiz.X = 0;
        var pool = run.Scene.FindObjectOfType<Pool>()!;
        var monster = pool.GetObjectFromPool("Monster")!;
        var runner = run.Player.Transform.Position;
        // Out of the circle, but in the path of the sweep (it moves 0.5 units a frame).
        monster.Transform.Position = runner + new System.Numerics.Vector3(run.Controller.SlashPoint!.LocalPosition.X + run.Controller.SlashRange + 4, 0, 0);
        int monsters = pool.CountInPool("Monster"), flyers = pool.CountInPool("FlyingMonster");

        run.Controller.Slash(slash);
        // Still active right after the call, so the circle missed it and what follows is the work
        // of the moving effect.
        Assert.True(monster.ActiveSelf);
        // Twelve frames allow six units of sweep, enough for the monster placed four units beyond
        // the circle.
        run.Fixture.StepUntil(() => !monster.ActiveSelf, "monster gone", 12);
        Assert.Equal(monsters + 1, pool.CountInPool("Monster"));
        // Unlike the circle, the sweep leaves the flying pool's count alone.
        Assert.Equal(flyers, pool.CountInPool("FlyingMonster"));
    }
}
