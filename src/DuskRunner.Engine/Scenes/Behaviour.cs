using System.Collections;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Platform;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Time;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// A component with game logic. The engine calls, on active objects only and in creation order:
/// <see cref="Awake"/> at creation (or at first activation when created inactive), <see cref="OnEnable"/> on
/// each activation, <see cref="Start"/> before the first frame after the first activation, <see cref="FixedUpdate"/>
/// once per physics step, <see cref="Update"/> once per frame, <see cref="OnContactStart"/> when one of its
/// object's colliders starts touching another, <see cref="OnDisable"/> on deactivation,
/// <see cref="OnDestroy"/> when removed and <see cref="OnApplicationQuit"/> when the game quits.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal readonly List<Routine> Routines = new();

    /// <summary>A disabled behaviour gets no Start, Update or FixedUpdate calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Scene?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy;

    protected GameTime Time => Context.Time;
    protected GameRandom Random => Context.Random;
    protected GameLog Log => Context.Log;
    protected Physics2D Physics => LiveScene.Physics;

    /// <summary>The scene of a live behaviour (never a prefab).</summary>
    protected Scene LiveScene => Scene ?? throw new InvalidOperationException($"{this} is not in a scene");

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnContactStart(BoxCollider2D other) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine owned by this behaviour; it runs until it ends, is stopped or the object dies.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        Routines.Add(routine);
        LiveScene.RoutineScheduler.Start(routine);
        return routine;
    }

    /// <summary>
    /// Starts <paramref name="body"/> in <paramref name="routine"/>, an ended routine of this behaviour, instead of a new
    /// one: a routine run again and again costs no memory. It must be <see cref="Routine.CanRestart"/>.
    /// </summary>
    public Routine RestartRoutine(Routine routine, IEnumerator body)
    {
        if (routine.Owner != this || !routine.CanRestart)
            throw new InvalidOperationException("Only an ended routine of this behaviour, let go by the scheduler, starts again.");
        routine.Restart(body);
        Routines.Add(routine);
        LiveScene.RoutineScheduler.Start(routine);
        return routine;
    }

    /// <summary>
    /// A routine of this behaviour that has not begun, for <see cref="RestartRoutine"/> to start later: made ahead
    /// (at a scene's start), it spares the frame that starts it the allocation.
    /// </summary>
    public Routine IdleRoutine() => Routine.Idle(this);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
        Routines.Remove(routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines()
    {
        for (int i = 0; i < Routines.Count; i++) Routines[i].Stop();
        Routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => Routines.Remove(routine);

    /// <summary>Back to the state of a behaviour that was never woken, for a reused copy.</summary>
    internal void ResetLifecycle()
    {
        enabled = true;
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnabledCalled = false;
        Routines.Clear();
    }

    /// <summary>The first active object in the scene with exactly this name, or null.</summary>
    public GameObject? Find(string name) => LiveScene.Find(name);

    /// <inheritdoc cref="Scene.RequireObject"/>
    public GameObject RequireObject(string name) => LiveScene.RequireObject(name);

    /// <inheritdoc cref="Scene.Require{T}"/>
    public T Require<T>(string name) where T : class => LiveScene.Require<T>(name);

    public GameObject Instantiate(GameObject template) => LiveScene.Instantiate(template);

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position) => LiveScene.Instantiate(template, position);

    public GameObject Instantiate(GameObject template, Transform parent) => LiveScene.Instantiate(template, parent);

    public void Destroy(GameObject target) => LiveScene.Destroy(target);

    public void Destroy(GameObject target, float delaySeconds) => LiveScene.Destroy(target, delaySeconds);

    public void DontDestroyOnLoad(GameObject target) => LiveScene.DontDestroyOnLoad(target);
}
