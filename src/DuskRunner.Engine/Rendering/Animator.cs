using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Rendering;

/// <summary>
/// Plays a <see cref="RuntimeAnimatorController"/> on the object's <see cref="SpriteRenderer"/>. Advanced once per
/// frame after Update, on scaled time. Triggers stay set until a transition uses them.
/// </summary>
public sealed class Animator : Component, IFrameTicked
{
    // The parameters set so far, by name: a handful, asked many times a frame, so a short list searched by the
    // name's reference first (the game passes the same strings) and then by its text.
    private string[] names = new string[8];
    private float[] values = new float[8];
    private int count;
    private RuntimeAnimatorController? controller;
    private SpriteRenderer? renderer;
    private bool exitTimeReached;
    // The current state's clip after replacements, as of the controller and replacements beside it.
    private AnimationClip? resolvedClip;
    private AnimatorState? clipState;
    private RuntimeAnimatorController? clipController;
    private int clipVersion;
    // The transitions that can leave the current state, as of the state machine and its version beside them.
    private AnimatorTransition[] fromAny = [], fromHere = [];
    private AnimatorController? listedMachine;
    private AnimatorState? listedState;
    private int listedVersion;

    public RuntimeAnimatorController? Controller
    {
        get => controller;
        // A state that the new machine also contains keeps playing from its present time;
        // otherwise the default state starts.
        set
        {
            controller = value;
            if (value is not null && (CurrentState is null || !value.StateMachine.States.Contains(CurrentState)))
                Enter(value.StateMachine.DefaultState);
        }
    }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorState? CurrentState { get; private set; }
    /// <summary>Seconds spent in the current state (scaled by state speed).</summary>
    public float StateTime { get; private set; }

    /// <summary>The clip the current state plays, after replacements.</summary>
    public AnimationClip? CurrentClip => CurrentState is null || controller is null ? null : Resolved(controller, CurrentState);

    private AnimationClip Resolved(RuntimeAnimatorController controller, AnimatorState state)
    {
        int version = controller.OverrideVersion;
        if (resolvedClip is null || state != clipState || controller != clipController || version != clipVersion)
        {
            resolvedClip = controller.Resolve(state.Clip);
            (clipState, clipController, clipVersion) = (state, controller, version);
        }
        return resolvedClip;
    }

    /// <summary>Length in seconds of the current state's clip at its speed.</summary>
    public float CurrentStateLength
    {
        get
        {
            var clip = CurrentClip;
            if (clip is null || CurrentState is null) return 0;
            float speed = MathF.Abs(CurrentState.Speed * Speed);
            // 8 frames at 10 per second and a combined speed of 2 last 0.4 s; at speed 0 the state
            // has no end.
            return speed > 0 ? clip.Length / speed : float.PositiveInfinity;
        }
    }

    public void SetTrigger(string name) => Set(name, 1f);
    public void ResetTrigger(string name) => Set(name, 0f);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name) != 0f;
    public void SetFloat(string name, float value) => Set(name, value);
    public float GetFloat(string name) => Get(name);
    /// <summary>True while a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    /// <summary>Jumps straight to a state by name.</summary>
    public void Play(string stateName)
    {
        if (controller is null) return;
        // Restarts the state even if it is already current; an unknown name changes nothing.
        foreach (var s in controller.StateMachine.States)
            if (s.Name == stateName) { Enter(s); return; }
    }

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < count; i++)
            if ((object)names[i] == name) return i;
        for (int i = 0; i < count; i++)
            if (string.Equals(names[i], name)) return i;
        return -1;
    }

    private void Set(string name, float value)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            values[i] = value;
            return;
        }
        if (count == names.Length)
        {
            Array.Resize(ref names, count * 2);
            Array.Resize(ref values, count * 2);
        }
        names[count] = name;
        values[count++] = value;
    }

    private float Get(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return values[i];
        return controller is null ? 0f : controller.StateMachine.DefaultOf(name);
    }

    private void Enter(AnimatorState? state)
    {
        CurrentState = state;
        StateTime = 0;
        exitTimeReached = false;
    }

    internal override void OnAttached() => renderer = GameObject.GetComponent<SpriteRenderer>();
    internal override void OnEnterScene(Scene scene) => scene.Components.AddTicked(this);
    internal override void OnLeaveScene(Scene scene) => scene.Components.RemoveTicked(this);

    int IFrameTicked.TickOrder => 0;

    void IFrameTicked.FrameTick(in FrameTick tick)
    {
        // While the object is inactive, state, time and pending triggers stay frozen.
        if (GameObject.ActiveInHierarchy) Tick(tick.DeltaTime);
    }

    internal override void CopyEngineState(Component copy, ObjectCloner cloner)
    {
        var c = (Animator)copy;
        c.Controller = controller;
        c.Speed = Speed;
        for (int i = 0; i < count; i++) c.Set(names[i], values[i]);
    }

    internal void Tick(float dt)
    {
        if (controller is null) return;
        renderer ??= GameObject.GetComponent<SpriteRenderer>();
        EvaluateTransitions();
        if (CurrentState is null) return;
        StateTime += dt * Speed * CurrentState.Speed;
        var clip = Resolved(controller, CurrentState);
        if (StateTime >= clip.Length) exitTimeReached = true;
        if (renderer is not null)
        {
            var frame = clip.FrameAt(StateTime);
            if (frame is not null) renderer.Sprite = frame;
        }
    }

    private void EvaluateTransitions()
    {
        var machine = controller!.StateMachine;
        var state = CurrentState;
        if (machine != listedMachine || state != listedState || machine.TransitionsVersion != listedVersion)
        {
            fromAny = machine.TransitionsFromAny;
            fromHere = state is null ? [] : machine.TransitionsFrom(state);
            (listedMachine, listedState, listedVersion) = (machine, state, machine.TransitionsVersion);
        }
        // Any-state transitions first, then those out of the current state.
        var any = fromAny;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            var conditions = t.ConditionArray;
            if (t.To == state && conditions.Length == 0) continue;
            if (TryTake(t, conditions)) return;
        }
        var here = fromHere;
        for (int i = 0; i < here.Length; i++)
            if (TryTake(here[i], here[i].ConditionArray)) return;
    }

    private bool TryTake(AnimatorTransition t, AnimatorCondition[] conditions)
    {
        if (t.HasExitTime && !exitTimeReached) return false;
        if (conditions.Length == 0 && !t.HasExitTime) return false;
        if (!ConditionsHold(conditions)) return false;
        ConsumeTriggers(t);
        Enter(t.To);
        return true;
    }

    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            float v = Get(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var parameters = controller!.StateMachine.ParameterTable;
        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            var name = conditions[i].Parameter;
            if (parameters.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger) Set(name, 0f);
        }
    }
}
