using System.Numerics;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// A live scene: its objects in creation order, their behaviours, physics and drawable parts.
/// Additions take effect at once; destruction is applied at the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> inputHandlers = new();
    // The behaviours with an Update or a FixedUpdate of their own, in the same order.
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    // The ready updaters and fixed updaters, as of the activity version of each (see RunReady).
    private readonly ReadyBehaviours readyUpdate = new(), readyFixed = new(), readyInput = new();
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<(GameObject Target, double At, int Incarnation)> delayedDestroys = new();
    private readonly ObjectCloner cloner = new();
    // Destroyed copies kept for reuse, by the original they were copied from.
    private readonly Dictionary<GameObject, Stack<GameObject>> spares = new(ReferenceEqualityComparer.Instance);
    private const int SparesPerOriginal = 32;
    private readonly HashSet<GameObject> persistent = new();
    private readonly Stack<List<Behaviour>> listPool = new();
    private readonly ObjectIndex byName = new();
    private readonly ObjectIndex byTag = new();
    private long nextOrder;
    private int building;

    internal Scene(GameContext context, string name, int buildIndex)
    {
        Context = context;
        Name = name;
        BuildIndex = buildIndex;
        Physics = new Physics2D(this);
    }

    public GameContext Context { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public Physics2D Physics { get; }
    /// <summary>The world camera; scene builders set its view.</summary>
    public Camera2D Camera { get; } = new();
    /// <summary>Every object of the scene in creation order, active or not.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>The scene's engine components by kind (renderers, animators, sounds, canvases, …).</summary>
    public ComponentRegistry Components { get; } = new();

    /// <summary>
    /// Changes whenever an object of this scene may have been switched on or off (its own flag, a parent's, a new
    /// parent, its destruction) and whenever a behaviour joins, leaves, starts or is enabled or disabled, so that
    /// lists of what is switched on and ready can be kept until it changes.
    /// </summary>
    internal int ActivityVersion { get; private set; }

    internal void OnActivityChanged() => ActivityVersion++;
    internal Routines.RoutineScheduler RoutineScheduler => Context.RoutineScheduler;

    // Shorthands for the kinds the backend draws and plays.
    public IReadOnlyList<SpriteRenderer> Renderers => Components.All<SpriteRenderer>();
    public IReadOnlyList<ParticleEmitter> ParticleEmitters => Components.All<ParticleEmitter>();
    public IReadOnlyList<AudioSource> Sources => Components.All<AudioSource>();
    public IReadOnlyList<Canvas> CanvasList => Components.All<Canvas>();
    /// <summary>Changes whenever a sprite renderer joins or leaves the scene.</summary>
    public int RenderersVersion { get; internal set; }
    internal bool RenderersLeft { get; set; }

    /// <summary>True while a scene builder is filling the scene; lifecycle calls wait until it ends.</summary>
    public bool IsBuilding => building > 0;

    // ---------------------------------------------------------------- creation

    /// <summary>Creates an object in this scene, optionally under a parent (local position zero).</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var obj = GameObject.CreateDetached(name, active);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        AddHierarchy(obj);
        return obj;
    }

    /// <summary>Copies a template (a prefab or a live object) at the template's position as a top-level object.</summary>
    public GameObject Instantiate(GameObject template) => InstantiateCore(template, null, null);

    /// <summary>Copies a template at a world position as a top-level object.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position) => InstantiateCore(template, position, null);

    /// <summary>Copies a template as a child of <paramref name="parent"/>, keeping the template's local values.</summary>
    public GameObject Instantiate(GameObject template, Transform parent) => InstantiateCore(template, null, parent);

    private GameObject InstantiateCore(GameObject template, Vector3? position, Transform? parent)
    {
        var copy = TakeSpare(template) ?? cloner.Copy(template);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        else if (position is { } p) copy.Transform.LocalPosition = p;
        else copy.Transform.LocalPosition = template.Transform.Position;
        AddHierarchy(copy);
        return copy;
    }

    private GameObject? TakeSpare(GameObject template)
    {
        var origin = template.Origin ?? template;
        if (!origin.ReuseCopies || !spares.TryGetValue(origin, out var kept)) return null;
        while (kept.Count > 0)
        {
            var spare = kept.Pop();
            if (!ObjectCloner.SameShape(template, spare)) continue;
            cloner.Refill(template, spare);
            return spare;
        }
        return null;
    }

    private void KeepForReuse(GameObject destroyed)
    {
        if (destroyed.Origin is not { ReuseCopies: true } origin || destroyed.Transform.Parent is not null) return;
        if (!ObjectCloner.CanRefill(destroyed)) return;
        if (!spares.TryGetValue(origin, out var kept)) spares.Add(origin, kept = new Stack<GameObject>());
        if (kept.Count < SparesPerOriginal) kept.Push(destroyed);
    }

    private void AddHierarchy(GameObject root)
    {
        Register(root);
        if (!IsBuilding && root.ActiveInHierarchy) Activate(root);
    }

    private void Register(GameObject obj)
    {
        obj.Scene = this;
        obj.Id = Context.NextId();
        obj.ReassignComponentIds(Context);
        AddObject(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) InsertBehaviour(b);
            comps[i].OnEnterScene(this);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Register(children[i].GameObject);
    }

    private void AddObject(GameObject obj)
    {
        obj.SceneOrder = ++nextOrder;
        objects.Add(obj);
        byName.Add(obj.Name, obj);
        byTag.Add(obj.Tag, obj);
    }

    internal void OnRenamed(GameObject obj, string oldName)
    {
        if (obj.IsDestroyed) return;
        byName.Remove(oldName, obj);
        byName.Add(obj.Name, obj);
    }

    internal void OnRetagged(GameObject obj, string oldTag)
    {
        if (obj.IsDestroyed) return;
        byTag.Remove(oldTag, obj);
        byTag.Add(obj.Tag, obj);
    }

    internal void OnComponentAdded(GameObject obj, Component component)
    {
        if (component is Behaviour b) InsertBehaviour(b);
        component.OnEnterScene(this);
        if (!IsBuilding && obj.ActiveInHierarchy && component is Behaviour live) Wake(live);
    }

    private void InsertBehaviour(Behaviour b)
    {
        // Sorted by (object id, component id): creation order of objects, then of their components.
        int lo = 0, hi = behaviours.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(behaviours[mid], b) < 0) lo = mid + 1; else hi = mid;
        }
        behaviours.Insert(lo, b);
        if (b is IInputHandler) InsertSorted(inputHandlers, b);
        var (update, fixedUpdate) = BehaviourHooks.Of(b.GetType());
        if (update) InsertSorted(updaters, b);
        if (fixedUpdate) InsertSorted(fixedUpdaters, b);
        ActivityVersion++;
    }

    // Behaviours mostly join at the end, so the place is looked for from the end.
    private static void InsertSorted(List<Behaviour> list, Behaviour b)
    {
        int at = list.Count;
        while (at > 0 && Compare(list[at - 1], b) > 0) at--;
        list.Insert(at, b);
    }

    private static readonly Comparison<Behaviour> CompareDelegate = Compare;

    private static int Compare(Behaviour a, Behaviour b)
    {
        int c = a.GameObject.Id.CompareTo(b.GameObject.Id);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }

    // ---------------------------------------------------------------- building

    internal void BeginBuild() => building++;

    /// <summary>Ends building: every active object gets its Awake and OnEnable, in creation order.</summary>
    internal void EndBuild()
    {
        if (--building > 0) return;
        var list = RentList();
        list.AddRange(behaviours);
        for (int i = 0; i < list.Count; i++)
            if (!list[i].GameObject.IsDestroyed && list[i].GameObject.ActiveInHierarchy) Wake(list[i]);
        ReturnList(list);
    }

    // ---------------------------------------------------------------- activation

    private void Activate(GameObject root)
    {
        var list = RentList();
        CollectBehaviours(root, list);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyed) Wake(b);
        }
        ReturnList(list);
    }

    // Activation can nest (an Awake that activates another object), so each level takes its own list.
    private List<Behaviour> RentList() => listPool.Count > 0 ? listPool.Pop() : new List<Behaviour>();

    private void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.Awake();
            if (b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.OnEnable();
        }
        if (b.Enabled && !b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            pendingStarts.Add(b);
        }
    }

    private static void CollectBehaviours(GameObject root, List<Behaviour> into)
    {
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) into.Add(b);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectBehaviours(children[i].GameObject, into);
    }

    internal void OnActivationChanged(GameObject obj, bool becameActive)
    {
        if (IsBuilding) return;
        if (becameActive) { Activate(obj); return; }
        var list = RentList();
        CollectBehaviours(obj, list);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.StopAllRoutines();
            if (!b.EnabledCalled) continue;
            b.EnabledCalled = false;
            b.OnDisable();
        }
        ReturnList(list);
    }

    internal void OnHierarchyChanged(GameObject obj)
    {
        if (!IsBuilding && obj.ActiveInHierarchy) Activate(obj);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        ActivityVersion++;
        if (IsBuilding || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Wake(b);
        else if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            b.OnDisable();
        }
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The first active object, in creation order, with exactly this name; null if none.</summary>
    public GameObject? Find(string name) => FirstLive(byName.Get(name));

    /// <summary>
    /// The active object with this name, for an object the scene must hold: a missing one throws at once, naming
    /// the scene and the object, instead of leaving a reference empty.
    /// </summary>
    public GameObject RequireObject(string name) =>
        Find(name) ?? throw new InvalidOperationException($"the scene '{Name}' has no active object named '{name}'");

    /// <summary>The <typeparamref name="T"/> on the active object with this name; throws when either is missing.</summary>
    public T Require<T>(string name) where T : class =>
        RequireObject(name).GetComponent<T>()
        ?? throw new InvalidOperationException($"the object '{name}' of the scene '{Name}' has no {typeof(T).Name}");

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => FirstLive(byTag.Get(tag));

    private GameObject? FirstLive(ObjectGroup? group)
    {
        if (group is null) return null;
        var live = group.Live(ActivityVersion);
        return live.Count > 0 ? live[0] : null;
    }

    /// <summary>Adds every active object with this tag, in creation order, to <paramref name="results"/>.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        if (byTag.Get(tag) is not { } group) return;
        // A straight copy: AddRange would first ask what kind of collection it was given.
        var live = group.Live(ActivityVersion);
        int at = results.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(results, at + live.Count);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(live).CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results)[at..]);
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindGameObjectsWithTag(tag, results);
        return results;
    }

    /// <summary>The first component of the kind on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed || target.Scene != this || destroyQueue.Contains(target)) return;
        destroyQueue.Add(target);
    }

    /// <summary>Removes the object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(GameObject target, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(target); return; }
        delayedDestroys.Add((target, Context.Time.Clock + delaySeconds, target.Incarnation));
    }

    /// <summary>Keeps a top-level object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        if (target.Transform.Parent is not null) target.Transform.SetParent(null, true);
        persistent.Add(target);
    }

    internal void ApplyDestroys()
    {
        var time = Context.Time;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at, incarnation) = delayedDestroys[i];
            if (!time.HasReached(at)) continue;
            // A reused copy is a new object: a destruction asked of its earlier life does not apply.
            if (target.Incarnation == incarnation) Destroy(target);
            delayedDestroys.RemoveAt(i);
        }
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++) Remove(destroyQueue[i], callDestroy: true);
        for (int i = 0; i < destroyQueue.Count; i++) KeepForReuse(destroyQueue[i]);
        destroyQueue.Clear();
        Compact();
    }

    private void Remove(GameObject obj, bool callDestroy, bool withParent = false)
    {
        if (obj.IsDestroyed) return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) Remove(children[i].GameObject, callDestroy, withParent: true);
        bool wasActive = obj.ActiveInHierarchy;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                if (wasActive && b.EnabledCalled) { b.EnabledCalled = false; b.OnDisable(); }
                if (callDestroy && b.Awoken) b.OnDestroy();
                b.StopAllRoutines();
            }
            comps[i].OnLeaveScene(this);
        }
        obj.IsDestroyed = true;
        ActivityVersion++;
        byName.Remove(obj.Name, obj);
        byTag.Remove(obj.Tag, obj);
        persistent.Remove(obj);
        // A hierarchy destroyed together stays together; an object destroyed alone leaves its living parent.
        if (!withParent && obj.Transform.Parent is { } parent && !parent.GameObject.IsDestroyed) obj.Transform.SetParent(null, false);
    }

    private void Compact()
    {
        objects.RemoveAll(static o => o.IsDestroyed);
        behaviours.RemoveAll(static b => b.GameObject.IsDestroyed);
        inputHandlers.RemoveAll(static b => b.GameObject.IsDestroyed);
        updaters.RemoveAll(static b => b.GameObject.IsDestroyed);
        fixedUpdaters.RemoveAll(static b => b.GameObject.IsDestroyed);
        ActivityVersion++;
        pendingStarts.RemoveAll(static b => b.GameObject.IsDestroyed);
        if (RenderersLeft)
        {
            RenderersLeft = false;
            Components.Of<SpriteRenderer>().RemoveAll(static r => r.Left);
        }
        Physics.Compact();
    }

    /// <summary>Hands the persistent objects to the next scene and tears this one down.</summary>
    internal void UnloadInto(Scene next)
    {
        var keep = new List<GameObject>();
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Transform.Parent is null && persistent.Contains(o)) keep.Add(o);
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Transform.Parent is null && !persistent.Contains(o)) Remove(o, callDestroy: true);
        }
        foreach (var o in keep) Move(o, next);
        next.persistent.UnionWith(keep);
        objects.Clear();
        byName.Clear();
        byTag.Clear();
        behaviours.Clear();
        inputHandlers.Clear();
        updaters.Clear();
        fixedUpdaters.Clear();
        ActivityVersion++;
        pendingStarts.Clear();
    }

    private void Move(GameObject obj, Scene next)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].OnLeaveScene(this);
        obj.Scene = next;
        next.AddObject(obj);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                next.InsertBehaviour(b);
                if (b.StartQueued && !b.Started) next.pendingStarts.Add(b);
            }
            comps[i].OnEnterScene(next);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Move(children[i].GameObject, next);
    }

    // ---------------------------------------------------------------- frame phases

    /// <summary>Calls Start on behaviours activated since the last call, in creation order.</summary>
    internal void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            var list = RentList();
            list.AddRange(pendingStarts);
            pendingStarts.Clear();
            list.Sort(CompareDelegate);
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                b.StartQueued = false;
                if (b.Started || b.GameObject.IsDestroyed || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                ActivityVersion++;
                b.Start();
            }
            ReturnList(list);
        }
    }

    /// <summary>One physics step's FixedUpdates, in creation order; a profiler, when given, times each behaviour.</summary>
    internal void RunFixedUpdate(Hosting.FrameProfiler? profiler) => RunReady(fixedUpdaters, readyFixed, fixedStep: true, profiler);

    internal static bool IsReady(Behaviour b) => b.Started && !b.GameObject.IsDestroyed && b.IsActiveAndEnabled;

    // Most behaviours that tick sit on resting pool objects. The ready ones (started, on a live switched-on object,
    // enabled) are listed once and the list is kept while the scene's activity version stands still; should a call
    // switch, start, enable, make or destroy anything, the rest is asked one by one, exactly as without the list.
    private void RunReady(List<Behaviour> list, ReadyBehaviours ready, bool fixedStep, Hosting.FrameProfiler? profiler)
    {
        int version = ActivityVersion;
        if (ready.Version != version) ready.Fill(list, version);
        var items = ready.Items;
        int n = ready.Count;
        int k = 0;
        if (profiler is null)
        {
            // While nothing switches, the list stands: the calls need no bookkeeping.
            if (fixedStep)
                for (; k < n; k++)
                {
                    items[k].Behaviour.FixedUpdate();
                    if (ActivityVersion != version) break;
                }
            else
                for (; k < n; k++)
                {
                    items[k].Behaviour.Update();
                    if (ActivityVersion != version) break;
                }
        }
        else
        {
            for (; k < n; k++)
            {
                Call(items[k].Behaviour, fixedStep, profiler);
                if (ActivityVersion != version) break;
            }
        }
        if (k >= n) return;
        int count = ready.ListCount;
        for (int j = items[k].Index + 1; j < count && j < list.Count; j++)
            if (IsReady(list[j])) Call(list[j], fixedStep, profiler);
    }

    private static void Call(Behaviour b, bool fixedStep, Hosting.FrameProfiler? profiler)
    {
        profiler?.BeginBehaviour();
        if (fixedStep) b.FixedUpdate();
        else b.Update();
        profiler?.EndBehaviour(b.GetType());
    }

    /// <summary>Hands the frame's input to the started, active input handlers, in creation order.</summary>
    internal void RunInputHandlers(InputState input)
    {
        // The ready handlers are kept like the updaters (see RunReady).
        var list = inputHandlers;
        int version = ActivityVersion;
        if (readyInput.Version != version) readyInput.Fill(list, version);
        var items = readyInput.Items;
        int n = readyInput.Count;
        int k = 0;
        for (; k < n; k++)
        {
            ((IInputHandler)items[k].Behaviour).OnInput(input);
            if (ActivityVersion != version) break;
        }
        if (k >= n) return;
        int count = readyInput.ListCount;
        for (int j = items[k].Index + 1; j < count && j < list.Count; j++)
        {
            var b = list[j];
            if (IsReady(b)) ((IInputHandler)b).OnInput(input);
        }
    }

    /// <summary>The frame's Updates, in creation order; a profiler, when given, times each behaviour.</summary>
    internal void RunUpdate(Hosting.FrameProfiler? profiler) => RunReady(updaters, readyUpdate, fixedStep: false, profiler);

    internal void RunApplicationQuit()
    {
        var list = RentList();
        list.AddRange(behaviours);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Awoken && !list[i].GameObject.IsDestroyed) list[i].OnApplicationQuit();
        ReturnList(list);
    }

    /// <summary>Delivers a contact start to every active behaviour on the collider's object.</summary>
    internal void DeliverContact(BoxCollider2D self, BoxCollider2D other)
    {
        var comps = self.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Started && b.IsActiveAndEnabled) b.OnContactStart(other);
    }
}
