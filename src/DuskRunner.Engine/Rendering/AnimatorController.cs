namespace DuskRunner.Engine.Rendering;

/// <summary>A state machine of clips: states, transitions and named parameters with their defaults.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new();
    private readonly List<AnimationClip> clips = new();
    // The transitions from any state and those out of each state, in the order they were added.
    private AnimatorTransition[] fromAny = [];
    private readonly Dictionary<AnimatorState, AnimatorTransition[]> fromState = new(ReferenceEqualityComparer.Instance);
    // The parameters' names and defaults side by side, for the animators' reads by the name's reference.
    private string[] parameterNames = [];
    private float[] parameterDefaults = [];

    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => parameters;

    // The same collections for the animators' per-frame reads, without going through the read-only interfaces.
    internal List<AnimatorTransition> TransitionList => transitions;
    internal Dictionary<string, (AnimatorParameterType Type, float Default)> ParameterTable => parameters;

    /// <summary>Changes whenever a transition is added.</summary>
    internal int TransitionsVersion { get; private set; }

    /// <summary>The transitions from any state, in the order they were added.</summary>
    internal AnimatorTransition[] TransitionsFromAny => fromAny;

    /// <summary>The transitions out of <paramref name="state"/>, in the order they were added.</summary>
    internal AnimatorTransition[] TransitionsFrom(AnimatorState state) => fromState.TryGetValue(state, out var list) ? list : [];

    /// <summary>The default of a parameter, found by the name's reference first; 0 for a name that is no parameter.</summary>
    internal float DefaultOf(string name)
    {
        var names = parameterNames;
        for (int i = 0; i < names.Length; i++)
            if ((object)names[i] == name) return parameterDefaults[i];
        return parameters.TryGetValue(name, out var p) ? p.Default : 0f;
    }

    public override AnimatorController StateMachine => this;
    public override IReadOnlyList<AnimationClip> AnimationClips => clips;
    public override AnimationClip Resolve(AnimationClip original) => original;

    /// <summary>
    /// The first state added becomes DefaultState unless one was set before. A clip shared by two
    /// states is listed once in AnimationClips.
    /// </summary>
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
        int at = Array.IndexOf(parameterNames, name);
        if (at < 0)
        {
            at = parameterNames.Length;
            Array.Resize(ref parameterNames, at + 1);
            Array.Resize(ref parameterDefaults, at + 1);
            parameterNames[at] = name;
        }
        parameterDefaults[at] = defaultValue;
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, bool hasExitTime = false, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, hasExitTime, conditions);
        transitions.Add(t);
        TransitionsVersion++;
        if (from is null) fromAny = [.. fromAny, t];
        else fromState[from] = fromState.TryGetValue(from, out var list) ? [.. list, t] : [t];
        return t;
    }
}
