namespace DuskRunner.Engine.Rendering;

/// <summary>A state machine that plays other clips in place of some of its own.</summary>
public sealed class AnimatorOverrideController(RuntimeAnimatorController baseController) : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip> overrides = new(ReferenceEqualityComparer.Instance);
    private List<AnimationClip>? resolved;
    private int changes;

    public RuntimeAnimatorController BaseController { get; } = baseController;
    public override AnimatorController StateMachine => BaseController.StateMachine;

    internal override int OverrideVersion => changes + BaseController.OverrideVersion;

    /// <summary>The base controller's own clips, before replacement.</summary>
    public IReadOnlyList<AnimationClip> OriginalClips => BaseController.StateMachine.AnimationClips;

    public override IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            if (resolved is null)
            {
                resolved = new List<AnimationClip>();
                foreach (var c in OriginalClips) resolved.Add(Resolve(c));
            }
            return resolved;
        }
    }

    /// <summary>Replaces clips by (original, replacement) pairs; a null replacement restores the original.</summary>
    public void ApplyOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> pairs)
    {
        foreach (var (original, replacement) in pairs)
        {
            if (replacement is null) overrides.Remove(original);
            else overrides[original] = replacement;
        }
        resolved = null;
        changes++;
    }

    /// <summary>Replaces each of the base controller's clips by the given clip with the same name, if there is one.</summary>
    public void OverrideByName(IReadOnlyList<AnimationClip> replacements)
    {
        foreach (var original in OriginalClips)
            for (int i = 0; i < replacements.Count; i++)
                if (replacements[i].Name == original.Name) overrides[original] = replacements[i];
        resolved = null;
        changes++;
    }

    public override AnimationClip Resolve(AnimationClip original)
    {
        var inner = BaseController.Resolve(original);
        return overrides.TryGetValue(original, out var replacement) ? replacement : inner;
    }
}
