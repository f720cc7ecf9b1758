namespace DuskRunner.Engine.Rendering;

/// <summary>A state machine of clips: states, transitions and named parameters with their defaults.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new();
    private readonly List<AnimationClip> clips = new();

    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => parameters;

    // The same collections for the animators' per-frame reads, without going through the read-only interfaces.
    internal List<AnimatorTransition> TransitionList => transitions;
    internal Dictionary<string, (AnimatorParameterType Type, float Default)> ParameterTable => parameters;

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
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, bool hasExitTime = false, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, hasExitTime, conditions);
        transitions.Add(t);
        return t;
    }
}
