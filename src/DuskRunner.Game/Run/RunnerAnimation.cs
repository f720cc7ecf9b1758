using DuskRunner.Engine.Rendering;
using DuskRunner.Game.Content.Art;

namespace DuskRunner.Game.Run;

/// <summary>
/// The runner's animation state machine: states "Run", "Jump", "Fall" and "Dead" playing clips of those names,
/// driven by the trigger "TakeOff", the trigger "Dead", the booleans "isJumping" and "isRunning" and the float "Speed".
/// </summary>
public static class RunnerAnimation
{
    public static AnimatorController Controller(CharacterArt art)
    {
        var c = new AnimatorController();
        c.AddParameter("TakeOff", AnimatorParameterType.Trigger)
            .AddParameter("Dead", AnimatorParameterType.Trigger)
            .AddParameter("isJumping", AnimatorParameterType.Bool)
            .AddParameter("isRunning", AnimatorParameterType.Bool, 1f)
            .AddParameter("Speed", AnimatorParameterType.Float);
        var clips = Clips(art);
        var run = c.AddState("Run", clips[0]);
        var jump = c.AddState("Jump", clips[1]);
        var fall = c.AddState("Fall", clips[2]);
        var dead = c.AddState("Dead", clips[3]);
        c.AddTransition(null, dead, false, new AnimatorCondition("Dead", AnimatorConditionMode.If));
        c.AddTransition(null, jump, false, new AnimatorCondition("TakeOff", AnimatorConditionMode.If));
        c.AddTransition(jump, fall, true);
        c.AddTransition(jump, run, false, new AnimatorCondition("isRunning", AnimatorConditionMode.If));
        c.AddTransition(fall, run, false, new AnimatorCondition("isRunning", AnimatorConditionMode.If));
        c.AddTransition(run, fall, false, new AnimatorCondition("isJumping", AnimatorConditionMode.If));
        return c;
    }

    /// <summary>A character's clips "Run", "Jump", "Fall" and "Dead", in that order.</summary>
    public static AnimationClip[] Clips(CharacterArt art) =>
    [
        new AnimationClip("Run", art.Run, 12f),
        new AnimationClip("Jump", art.Jump, 8f, loop: false),
        new AnimationClip("Fall", art.Fall, 8f),
        new AnimationClip("Dead", [art.Dead], 1f, loop: false),
    ];
}
