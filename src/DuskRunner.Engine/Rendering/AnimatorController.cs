namespace DuskRunner.Engine.Rendering;

/// <summary>A state machine of clips: states, transitions and named parameters with their defaults.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new();
    private readonly List<AnimationClip> clips = new();
    // The transitions from any state and those out of each state, in the order they were added, made on first use.
    private AnimatorTransition[]? fromAny;
    private readonly Dictionary<AnimatorState, AnimatorTransition[]> fromState = new(ReferenceEqualityComparer.Instance);

    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => parameters;

    // The same collections for the animators' per-frame reads, without going through the read-only interfaces.
    internal List<AnimatorTransition> TransitionList => transitions;
    internal Dictionary<string, (AnimatorParameterType Type, float Default)> ParameterTable => parameters;

    /// <summary>Changes whenever a parameter is added or its default changes.</summary>
    internal int ParametersVersion { get; private set; }

    /// <summary>Changes whenever a transition is added.</summary>
    internal int TransitionsVersion { get; private set; }

    /// <summary>The transitions from any state, in the order they were added.</summary>
    internal AnimatorTransition[] TransitionsFromAny => fromAny ??= Collect(null);

    /// <summary>The transitions out of <paramref name="state"/>, in the order they were added.</summary>
    internal AnimatorTransition[] TransitionsFrom(AnimatorState state)
    {
        if (!fromState.TryGetValue(state, out var list)) fromState.Add(state, list = Collect(state));
        return list;
    }

    private AnimatorTransition[] Collect(AnimatorState? from)
    {
        var list = new List<AnimatorTransition>();
        foreach (var t in transitions)
            if (t.From == from) list.Add(t);
        return list.ToArray();
    }

    public override AnimatorController StateMachine => this;
    public override IReadOnlyList<AnimationClip> AnimationClips => clips;
    public override AnimationClip Resolve(AnimationClip original) => original;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        states.Add(state);
        if (!clips.Contains(clip)) clips.Add(clip);
        DefaultState ??= state;
        return state;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters[name] = (type, defaultValue);
        ParametersVersion++;
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, bool hasExitTime = false, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, hasExitTime, conditions);
        transitions.Add(t);
        TransitionsVersion++;
        fromAny = null;
        fromState.Clear();
        return t;
    }
}
