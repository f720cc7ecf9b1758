namespace DuskRunner.Engine.Rendering;

/// <summary>
/// A move between states. <see cref="From"/> null means from any state. With <see cref="HasExitTime"/> it waits
/// for the current clip to finish once; every condition must hold.
/// </summary>
public sealed class AnimatorTransition(AnimatorState? from, AnimatorState to, bool hasExitTime = false, params AnimatorCondition[] conditions)
{
    public AnimatorState? From { get; } = from;
    public AnimatorState To { get; } = to;
    public bool HasExitTime { get; } = hasExitTime;
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The conditions themselves, for the animators' per-frame checks.</summary>
    internal AnimatorCondition[] ConditionArray => conditions;
}
