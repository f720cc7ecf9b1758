/*
 * Checks the animator's state machine on a small controller with three states, Run, Jump and Dead.
 * The constructor builds clips, parameters and transitions; MakeAnimated puts an animator and a
 * sprite renderer on one object and gives the animator that controller or one that wraps it.
 * Stepping the game then moves the state machine and puts the clip's sprite on the renderer, and
 * the tests compare states, clips and sprites by reference. A test and its animator share the
 * controller, so changes made to it while playing must be seen.
 */
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestGame game = new();
    /// <summary>
    /// Four separate sprites with the same content; Assert.Same tells them apart by instance.
    /// </summary>
    private readonly Sprite[] frames = { Pixel(), Pixel(), Pixel(), Pixel() };
    private readonly AnimatorController controller = new();
    private readonly AnimationClip run;
    private readonly AnimationClip jump;
    private readonly AnimationClip dead;
    private readonly AnimatorState runState;
    private readonly AnimatorState jumpState;
    private readonly AnimatorState deadState;

    public AnimatorTests()
    {
        // Two frames at 10 a second last 0.2 s, so the second one shows from 0.1 s on.
        run = new AnimationClip("Run", new[] { frames[0], frames[1] }, 10f);
        jump = new AnimationClip("Jump", new[] { frames[2] }, 4f, loop: false);
        dead = new AnimationClip("Dead", new[] { frames[3] }, 2f, loop: false);
        controller.AddParameter("Jump", AnimatorParameterType.Trigger)
            .AddParameter("Grounded", AnimatorParameterType.Bool, 1f)
            .AddParameter("Speed", AnimatorParameterType.Float);
        // The first state added is the one the animator starts in.
        runState = controller.AddState("Run", run);
        jumpState = controller.AddState("Jump", jump);
        deadState = controller.AddState("Dead", dead, speed: 0.5f);
        // The bool says whether to wait for the clip's end: Jump starts at once, while the way
        // back to Run needs both the end of the jump clip and Grounded.
        controller.AddTransition(runState, jumpState, false, new AnimatorCondition("Jump", AnimatorConditionMode.If));
        controller.AddTransition(jumpState, runState, true, new AnimatorCondition("Grounded", AnimatorConditionMode.If));
        // No source state means the transition can be taken from any state.
        controller.AddTransition(null, deadState, false, new AnimatorCondition("Speed", AnimatorConditionMode.Less, -1f));
    }

    public void Dispose() => game.Dispose();

    private static Sprite Pixel() => new("p", 1, 1, new byte[4], 8f);

    private (Animator Animator, SpriteRenderer Renderer) MakeAnimated(RuntimeAnimatorController? with = null)
    {
        var obj = game.StartEmpty().CreateObject("Player");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = with ?? controller;
        return (animator, renderer);
    }

    [Fact]
    public void The_default_state_plays_its_frames_on_the_renderer()
    {
        var (animator, renderer) = MakeAnimated();

        game.Step();
        Assert.Same(runState, animator.CurrentState);
        Assert.Same(frames[0], renderer.Sprite);
        game.Step(6);
        Assert.Same(frames[1], renderer.Sprite);
    }

    [Fact]
    public void A_trigger_moves_once_and_is_used_up_and_an_exit_time_transition_waits_for_the_clip_to_end()
    {
        var (animator, _) = MakeAnimated();
        // Grounded starts as true, and would let the jump return to Run by itself once its clip
        // ends.
        animator.SetBool("Grounded", false);
        animator.SetTrigger("Jump");

        game.Step();
        Assert.Same(jumpState, animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Jump"));

        animator.SetBool("Grounded", true);
        // The condition now holds, so what keeps the jump going is the rest of its clip.
        game.Step(10);
        Assert.Same(jumpState, animator.CurrentState); // the jump clip lasts 0.25 s
        game.Step(10);
        Assert.Same(runState, animator.CurrentState);
    }

    [Fact]
    public void Parameters_read_back_with_their_defaults_and_a_float_condition_works_from_any_state()
    {
        var (animator, _) = MakeAnimated();
        Assert.True(animator.GetBool("Grounded"));
        Assert.Equal(0f, animator.GetFloat("Speed"));

        animator.SetFloat("Speed", -2f);
        game.Step();

        Assert.Same(deadState, animator.CurrentState);
        Assert.Equal(-2f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void The_length_of_the_current_state_follows_its_clip_and_speed()
    {
        var (animator, _) = MakeAnimated();
        Assert.Equal(0.2f, animator.CurrentStateLength, 5);

        // Play changes the state at once, so the length can be read with no step between.
        animator.Play("Dead");
        Assert.Equal(1f, animator.CurrentStateLength, 5);  // half a second of clip at half speed
    }

    [Fact]
    public void Clips_are_replaced_by_the_clips_of_the_same_name_and_the_state_machine_stays()
    {
        var pipRun = new AnimationClip("Run", new[] { frames[3] }, 10f);
        var unrelated = new AnimationClip("Fly", new[] { frames[2] }, 10f);
        var character = new AnimatorOverrideController(controller);
        // Run has a namesake in the controller and is replaced; Fly has none and must change
        // nothing.
        character.OverrideByName(new[] { pipRun, unrelated });
        var (animator, renderer) = MakeAnimated(character);

        game.Step();

        Assert.Same(runState, animator.CurrentState);
        Assert.Same(pipRun, animator.CurrentClip);
        Assert.Same(frames[3], renderer.Sprite);
        // The replacement takes the run clip's place in the order, while OriginalClips still gives
        // the clip it stands for.
        Assert.Equal(new[] { pipRun, jump, dead }, character.AnimationClips);
        Assert.Equal(new[] { run, jump, dead }, character.OriginalClips);
    }

    [Fact]
    public void Replacements_and_transitions_changed_while_playing_count_from_the_next_frame()
    {
        var inner = new AnimatorOverrideController(controller);
        // Outer wraps inner, which wraps the controller, so a clip can be replaced at either
        // level.
        var outer = new AnimatorOverrideController(inner);
        var (animator, renderer) = MakeAnimated(outer);
        game.Step();
        Assert.Same(run, animator.CurrentClip);
        Assert.Same(frames[0], renderer.Sprite);

        // A replacement underneath the controller the animator plays, then one on it.
        var innerRun = new AnimationClip("Run", new[] { frames[2] }, 10f);
        inner.OverrideByName(new[] { innerRun });
        game.Step();
        Assert.Same(innerRun, animator.CurrentClip);
        Assert.Same(frames[2], renderer.Sprite);
        var outerRun = new AnimationClip("Run", new[] { frames[3] }, 10f);
        // The key is the base controller's clip, run, not the innerRun that inner puts in its
        // place. One frame at 10 a second then gives the state length of 0.1 s.
        outer.ApplyOverrides(new[] { new KeyValuePair<AnimationClip, AnimationClip?>(run, outerRun) });
        game.Step();
        Assert.Same(outerRun, animator.CurrentClip);
        Assert.Same(frames[3], renderer.Sprite);
        Assert.Equal(0.1f, animator.CurrentStateLength);

        // A transition added to the state machine after the animator started is taken.
        controller.AddParameter("Fall", AnimatorParameterType.Trigger);
        controller.AddTransition(runState, deadState, false, new AnimatorCondition("Fall", AnimatorConditionMode.If));
        animator.SetTrigger("Fall");
        game.Step();
        Assert.Same(deadState, animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Fall"));
    }

    [Fact]
    public void A_default_changed_after_it_was_read_is_read_anew()
    {
        var (animator, _) = MakeAnimated();
        game.Step();
        // Reading the defaults first matters: a value kept from this read would still be 0 after
        // the change.
        Assert.True(animator.GetBool("Grounded"));
        Assert.Equal(0f, animator.GetFloat("Speed"));

        // Adding a parameter under a known name replaces its default. The test never sets Speed on
        // the animator, so the new default is what it reads.
        controller.AddParameter("Speed", AnimatorParameterType.Float, -2f);
        game.Step();

        // The any-state transition to Dead asks for Speed below -1: the new default holds it.
        Assert.Equal(-2f, animator.GetFloat("Speed"));
        Assert.Same(deadState, animator.CurrentState);
    }

    [Fact]
    public void Animation_runs_on_scaled_time_and_holds_while_the_game_is_paused()
    {
        var (animator, _) = MakeAnimated();
        game.Step(3);
        float t = animator.StateTime;

        // At scale 0 the frames still run but add no time, so the state time must match exactly,
        // not nearly.
        game.Context.Time.TimeScale = 0;
        game.Step(30);

        Assert.Equal(t, animator.StateTime);
    }
}
