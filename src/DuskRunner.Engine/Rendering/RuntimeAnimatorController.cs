namespace DuskRunner.Engine.Rendering;

/// <summary>What an <see cref="Animator"/> plays: a state machine, possibly with some clips replaced.</summary>
public abstract class RuntimeAnimatorController
{
    /// <summary>The state machine underneath.</summary>
    public abstract AnimatorController StateMachine { get; }

    /// <summary>The clips this controller plays, after any replacement.</summary>
    public abstract IReadOnlyList<AnimationClip> AnimationClips { get; }

    /// <summary>The clip played in place of <paramref name="original"/>.</summary>
    public abstract AnimationClip Resolve(AnimationClip original);

    /// <summary>Changes whenever a replacement here or underneath changes, so that a resolved clip can be kept until then.</summary>
    internal virtual int OverrideVersion => 0;
}
