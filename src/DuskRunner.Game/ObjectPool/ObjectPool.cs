using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.ObjectPool;

/// <summary>
/// The run scene's lender of monsters and pickups: four named first-in first-out pools of inactive copies, made
/// once when the scene starts. Callers inside the game reach the pool of their own game with
/// <see cref="For"/>; the class-wide <see cref="Instance"/> is only the one made last on this thread.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public const string MonsterPool = "Monster";
    public const string FlyingMonsterPool = "FlyingMonster";
    public const string ChocoPool = "Choco";
    public const string StarPool = "Star";
    public const int CopiesPerPool = 20;

    /// <summary>
    /// The pool of the run scene created last on this thread. Two games on one thread share this reference, so
    /// the game's own behaviours never use it: they ask <see cref="For"/> for the pool of their own game.
    /// </summary>
    public static ObjectPool? Instance { get => instance; private set => instance = value; }

    /// <summary>The pool of the run scene that <paramref name="user"/>'s own game is playing, or null.</summary>
    public static ObjectPool? For(Component user) => user.Context.Services.Get<ObjectPool>();

    [ThreadStatic] private static ObjectPool? instance;

    [SceneData] private GameObject? monsterTemplate;
    [SceneData] private GameObject? flyingmonsterTemplate;
    [SceneData] private GameObject? ChocolateTemplate;
    [SceneData] private GameObject? StarTemplate;

    private readonly Dictionary<string, Queue<GameObject>> objectPools = new();

    /// <summary>Scene builders hand over the four templates here (they are scene data, not public fields).</summary>
    public void SetTemplates(GameObject monster, GameObject flyingMonster, GameObject chocolate, GameObject star)
    {
        monsterTemplate = monster;
        flyingmonsterTemplate = flyingMonster;
        ChocolateTemplate = chocolate;
        StarTemplate = star;
    }

    public override void Awake()
    {
        Instance = this;
        Context.Services.Set(this);
        if (monsterTemplate is not null) CreatePool(MonsterPool, monsterTemplate, CopiesPerPool);
        if (flyingmonsterTemplate is not null) CreatePool(FlyingMonsterPool, flyingmonsterTemplate, CopiesPerPool);
        if (ChocolateTemplate is not null) CreatePool(ChocoPool, ChocolateTemplate, CopiesPerPool);
        if (StarTemplate is not null) CreatePool(StarPool, StarTemplate, CopiesPerPool);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Context.Services.Remove(this);
    }

    /// <summary>Makes <paramref name="count"/> inactive copies of <paramref name="template"/> under a new pool name.</summary>
    public void CreatePool(string poolName, GameObject template, int count)
    {
        // Flying monsters come back to the ground monsters' pool and a slash strike queues its monster in both, so a
        // pool can hold more objects than it made: room for that from the start keeps a run from growing the queue.
        var queue = new Queue<GameObject>(Math.Max(count, 0) * 4);
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(template);
            copy.SetActive(false);
            queue.Enqueue(copy);
        }
        objectPools.Add(poolName, queue);
    }

    /// <summary>Lends the object at the front of the pool, activated; null when the pool is empty or unknown.</summary>
    public GameObject? GetObjectFromPool(string poolName)
    {
        if (!objectPools.TryGetValue(poolName, out var queue) || queue.Count == 0) return null;
        var obj = queue.Dequeue();
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Deactivates <paramref name="obj"/> and queues it at the back of the pool (if the pool exists).</summary>
    public void ReturnObjectToPool(string poolName, GameObject obj)
    {
        obj.SetActive(false);
        if (objectPools.TryGetValue(poolName, out var queue)) queue.Enqueue(obj);
    }

    /// <summary>Objects waiting in a pool (0 for an unknown name).</summary>
    public int CountInPool(string poolName) => objectPools.TryGetValue(poolName, out var queue) ? queue.Count : 0;
}
