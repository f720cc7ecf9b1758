using DuskRunner.Engine.Hosting;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and components.
/// An object either lives in a <see cref="Scene"/> or is a prefab (a template outside any scene,
/// copied with <see cref="Scene.Instantiate(GameObject)"/>); prefabs get no lifecycle calls.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    // This object and every parent active: kept up to date on every change of an active flag or a parent, so that
    // the per-frame checks read one field instead of walking the parent chain.
    private bool chainActive = true;
    private string name;
    private string tag = "Untagged";
    private int layer;

    private GameObject(string name)
    {
        this.name = name;
        Transform = new Transform(this);
    }

    /// <summary>A template object outside any scene.</summary>
    public static GameObject CreatePrefab(string name, bool active = true) => new(name) { activeSelf = active, chainActive = active };

    internal static GameObject CreateDetached(string name, bool active) => new(name) { activeSelf = active, chainActive = active };

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            var old = name;
            name = value;
            Scene?.OnRenamed(this, old);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value;
            Scene?.OnRetagged(this, old);
        }
    }
    /// <summary>Physics layer 0..31; queries filter on <c>1 &lt;&lt; Layer</c>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            if (Scene is null || IsDestroyed) return;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Physics.BoxCollider2D box) Scene.Physics.OnLayerChanged(box);
        }
    }
    public Transform Transform { get; }
    /// <summary>Game-wide creation order; 0 for prefabs.</summary>
    public long Id { get; internal set; }
    public Scene? Scene { get; internal set; }
    public bool IsPrefab => Scene is null && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Copies of this template (and copies of those copies) are kept when they are destroyed and handed out again,
    /// refilled as new, by the next <see cref="Scene.Instantiate(GameObject)"/> of the same original, so that making
    /// them again and again allocates nothing. Set it only where nothing holds on to a destroyed copy.
    /// </summary>
    public bool ReuseCopies { get; set; }

    /// <summary>The template a copy was first made from (through any chain of copies of copies); null for originals.</summary>
    internal GameObject? Origin { get; set; }

    /// <summary>Counts the lives of a reused copy, so that what was meant for an earlier life does not reach a later one.</summary>
    internal int Incarnation { get; private set; }

    /// <summary>Brings a destroyed copy back as a detached object, ready to be registered in its scene again.</summary>
    internal void Revive(bool active)
    {
        IsDestroyed = false;
        Scene = null;
        activeSelf = active;
        RefreshChain();
        Incarnation++;
    }
    /// <summary>Place in its scene's order of objects (creation order, carried-over objects after).</summary>
    internal long SceneOrder { get; set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The game this object lives in.</summary>
    public GameContext Context => Scene?.Context ?? NotInGame();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameContext NotInGame() => throw new InvalidOperationException($"'{Name}' is a prefab, not in a running game");

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => chainActive && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshChain();
        Scene?.OnActivityChanged();
        if (Scene is not null && !IsDestroyed)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Physics.BoxCollider2D box) Scene.Physics.OnAwakeChanged(box);
        if (Scene is not null && wasActive != ActiveInHierarchy) Scene.OnActivationChanged(this, !wasActive);
    }

    internal void OnParentChanged()
    {
        RefreshChain();
        Scene?.OnActivityChanged();
        Scene?.OnHierarchyChanged(this);
    }

    // Works out the chain flag of this object from its parent's and passes it down to the children.
    private void RefreshChain()
    {
        var parent = Transform.Parent;
        chainActive = activeSelf && (parent is null || parent.GameObject.chainActive);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshChain();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; on a live active object its Awake runs at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance that is not yet attached anywhere.</summary>
    public Component AddComponent(Component component)
    {
        component.Attach(this, Scene?.Context.NextId() ?? 0);
        components.Add(component);
        component.OnAttached();
        Scene?.OnComponentAdded(this, component);
        return component;
    }

    internal void ReassignComponentIds(GameContext context)
    {
        for (int i = 0; i < components.Count; i++) components[i].Attach(this, context.NextId());
    }

    public T? GetComponent<T>() where T : class
    {
        // A sealed kind is matched by its type alone, without the general cast.
        if (ExactKind<T>.Sealed)
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i].GetType() == typeof(T)) return System.Runtime.CompilerServices.Unsafe.As<T>(components[i]);
            return null;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match) results.Add(match);
    }

    /// <summary>The first component of the kind on this object or its children, depth first in hierarchy order.</summary>
    /// <param name="includeInactive">Also look in inactive children (this object itself is always searched).</param>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the kind on this object and its children, depth first in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child.activeSelf) continue;
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;
}
