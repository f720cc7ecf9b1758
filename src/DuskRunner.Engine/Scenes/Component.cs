using DuskRunner.Engine.Hosting;

namespace DuskRunner.Engine.Scenes;

/// <summary>A part of a <see cref="GameObject"/>. Components are created by <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component
{
    private GameObject? gameObject;
    private Transform? transform;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => gameObject ?? NotAttached<GameObject>();

    public Transform Transform => transform ?? NotAttached<Transform>();

    /// <summary>Game-wide order of creation; breaks ties between components of one object.</summary>
    public long Id { get; private set; }

    /// <summary>The game this component's object lives in; throws for prefab components.</summary>
    public GameContext Context => GameObject.Context;

    /// <summary>The scene this component's object lives in, or null for a prefab.</summary>
    public Scene? Scene => GameObject.Scene;

    internal void Attach(GameObject owner, long id)
    {
        gameObject = owner;
        transform = owner.Transform;
        Id = id;
    }

    /// <summary>Called once the component is attached, before any lifecycle call; engine components set up here.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the owning object is added to a live scene (created, copied or carried over).</summary>
    internal virtual void OnEnterScene(Scene scene) { }

    /// <summary>Called when the owning object is removed from its scene.</summary>
    internal virtual void OnLeaveScene(Scene scene) { }

    /// <summary>Engine components copy their own state into a fresh copy here (behaviours use their fields).</summary>
    internal virtual void CopyEngineState(Component copy, ObjectCloner cloner) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    // Kept out of line so that the accessors above stay small enough to be inlined.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static T NotAttached<T>() => throw new InvalidOperationException("component is not attached to an object");

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(detached)"}";
}
