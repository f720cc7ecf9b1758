using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Physics;

/// <summary>
/// Queries over the live colliders of one scene, in creation order, plus contact-start detection after each
/// physics step. Inactive objects and disabled colliders are invisible to all of it.
/// </summary>
public sealed class Physics2D
{
    private readonly Scene scene;
    private readonly List<BoxCollider2D> colliders = new();
    // Room for many touching pairs up front, so that a crowded step seldom grows the sets.
    private HashSet<long> touching = new(64);
    private HashSet<long> touchingNext = new(64);
    private readonly List<(BoxCollider2D A, BoxCollider2D B)> started = new(16);
    private CachedBox[] boxes = new CachedBox[64];
    private bool anyLeft;
    // The colliders that can take part at all (enabled, their own object switched on, in the scene), in creation
    // order, and the same filed by layer, so that a query reads only the layers in its mask and passes over no
    // resting pool object. A collider under a switched-off parent is in them too: liveness is still asked.
    private readonly List<BoxCollider2D> awake = new(64);
    private readonly List<BoxCollider2D>?[] byLayer = new List<BoxCollider2D>?[32];

    internal Physics2D(Scene scene) => this.scene = scene;

    /// <summary>Every mask bit set.</summary>
    public const int AllLayers = ~0;

    public IReadOnlyList<BoxCollider2D> Colliders => colliders;

    internal void Add(BoxCollider2D c)
    {
        Insert(colliders, c);
        c.ListedLayer = c.GameObject.Layer;
        OnAwakeChanged(c);
    }

    private static bool IsAwake(BoxCollider2D c) => c.Enabled && !c.Left && c.GameObject.ActiveSelf;

    /// <summary>Files a collider in or out of the lists queries read, after its enabled flag, its object's active flag or its scene changed.</summary>
    internal void OnAwakeChanged(BoxCollider2D c)
    {
        bool now = IsAwake(c);
        if (now == c.Awake) return;
        c.Awake = now;
        if (now)
        {
            Insert(awake, c);
            Insert(LayerList(c.ListedLayer), c);
        }
        else
        {
            RemoveSame(awake, c);
            RemoveSame(LayerList(c.ListedLayer), c);
        }
    }

    // Colliders arrive in creation order except when components are added later; keep each list sorted.
    private static void Insert(List<BoxCollider2D> list, BoxCollider2D c)
    {
        int i = list.Count;
        while (i > 0 && Before(c, list[i - 1])) i--;
        list.Insert(i, c);
    }

    // By reference, without the general equality of List.Remove; each collider is listed once.
    private static void RemoveSame(List<BoxCollider2D> list, BoxCollider2D c)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) { list.RemoveAt(i); return; }
    }

    private List<BoxCollider2D> LayerList(int layer) => byLayer[layer & 31] ??= new List<BoxCollider2D>(64);

    /// <summary>Files a collider under its object's new layer.</summary>
    internal void OnLayerChanged(BoxCollider2D c)
    {
        if (c.Left || c.ListedLayer == c.GameObject.Layer) return;
        if (c.Awake) RemoveSame(LayerList(c.ListedLayer), c);
        c.ListedLayer = c.GameObject.Layer;
        if (c.Awake) Insert(LayerList(c.ListedLayer), c);
    }

    // Removing one collider from the middle of the full list would move every later one; all that left go in one
    // pass. The short lists of awake colliders let it go at once.
    internal void Remove(BoxCollider2D c)
    {
        anyLeft = true;
        OnAwakeChanged(c);
    }

    /// <summary>Drops the colliders that left the scene since the last call.</summary>
    internal void Compact()
    {
        if (!anyLeft) return;
        anyLeft = false;
        colliders.RemoveAll(static c => c.Left);
    }

    private static bool Before(BoxCollider2D a, BoxCollider2D b) =>
        a.GameObject.Id != b.GameObject.Id ? a.GameObject.Id < b.GameObject.Id : a.Id < b.Id;

    private static bool InMask(BoxCollider2D c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;

    /// <summary>
    /// The first collider met by a ray from <paramref name="origin"/> along the unit <paramref name="direction"/>
    /// over <paramref name="length"/>; a negative length casts the opposite way. A collider that contains the
    /// origin (edges included) is reported at distance 0, also for length 0. Ties go to the older collider.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float length, int layerMask)
    {
        if (length < 0) { direction = -direction; length = -length; }
        BoxCollider2D? best = null;
        float bestT = float.PositiveInfinity;
        for (uint layers = (uint)layerMask; layers != 0; layers &= layers - 1)
        {
            var list = byLayer[System.Numerics.BitOperations.TrailingZeroCount(layers)];
            if (list is null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Resting pool objects are switched off themselves: they are passed over before any arithmetic.
                if (!c.Enabled || !c.GameObject.ActiveSelf) continue;
                var (min, max) = c.Bounds;
                if (!Slab(origin, direction, length, min, max, out float t) || t > bestT) continue;
                if (t == bestT && (best is null || !Before(c, best))) continue;
                // Liveness walks the parent chain, so it is asked only of a collider that would be the new best.
                if (c.IsLive) { bestT = t; best = c; }
            }
        }
        return best is null ? RaycastHit2D.None : new RaycastHit2D(best, origin + direction * bestT, bestT);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Slab(Vector2 o, Vector2 d, float length, Vector2 min, Vector2 max, out float entry)
    {
        float tMin = 0f, tMax = length;
        entry = 0;
        if (!Axis(o.X, d.X, min.X, max.X, ref tMin, ref tMax) || !Axis(o.Y, d.Y, min.Y, max.Y, ref tMin, ref tMax)) return false;
        entry = tMin;
        return true;
    }

    // One axis of the slab test: narrows [tMin, tMax] to the ray's stretch between the box's two sides.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Axis(float oa, float da, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(da) < 1e-9f) return !(oa < lo || oa > hi);
        float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return !(tMin > tMax);
    }

    /// <summary>Adds every live collider in the mask that overlaps the circle to <paramref name="results"/>, in creation order.</summary>
    public void OverlapCircleAll(Vector2 centre, float radius, int layerMask, List<BoxCollider2D> results)
    {
        for (int i = 0; i < awake.Count; i++)
        {
            var c = awake[i];
            if (!InMask(c, layerMask) || !c.IsLive) continue;
            var (min, max) = c.Bounds;
            float dx = centre.X - Math.Clamp(centre.X, min.X, max.X);
            float dy = centre.Y - Math.Clamp(centre.Y, min.Y, max.Y);
            if (dx * dx + dy * dy <= radius * radius) results.Add(c);
        }
    }

    public List<BoxCollider2D> OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        var results = new List<BoxCollider2D>();
        OverlapCircleAll(centre, radius, layerMask, results);
        return results;
    }

    /// <summary>Finds pairs that started touching since the last step and tells both bodies.</summary>
    internal void DetectContacts()
    {
        touchingNext.Clear();
        started.Clear();
        // Only awake colliders can touch; they keep the creation order of the full list, so pairs come in the same order.
        var colliders = awake;
        int n = colliders.Count;
        // Liveness and bounds once per collider, not once per pair.
        if (boxes.Length < n) boxes = new CachedBox[Math.Max(n, boxes.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            ref var box = ref boxes[i];
            box.Live = c.IsLive;
            box.Reports = c.ReportsContacts;
            if (box.Live) (box.Min, box.Max) = c.Bounds;
        }
        var all = boxes.AsSpan(0, n);
        for (int i = 0; i < all.Length; i++)
        {
            ref var ab = ref all[i];
            if (!ab.Reports || !ab.Live) continue;
            var a = colliders[i];
            float aMinX = ab.Min.X, aMinY = ab.Min.Y, aMaxX = ab.Max.X, aMaxY = ab.Max.Y;
            for (int j = 0; j < all.Length; j++)
            {
                ref var bb = ref all[j];
                // Most pairs are apart: that test comes first.
                if (!bb.Live || aMaxX <= bb.Min.X || bb.Max.X <= aMinX || aMaxY <= bb.Min.Y || bb.Max.Y <= aMinY) continue;
                // A pair of two reporters is handled once, from its older member.
                if (j == i || (bb.Reports && j < i)) continue;
                var b = colliders[j];
                if (b.GameObject == a.GameObject) continue;
                long key = PairKey(a, b);
                touchingNext.Add(key);
                if (!touching.Contains(key)) started.Add((a, b));
            }
        }
        (touching, touchingNext) = (touchingNext, touching);
        for (int i = 0; i < started.Count; i++)
        {
            var (a, b) = started[i];
            if (a.IsLive && b.IsLive) scene.DeliverContact(a, b);
            if (a.IsLive && b.IsLive) scene.DeliverContact(b, a);
        }
    }

    private struct CachedBox
    {
        public bool Live;
        public bool Reports;
        public Vector2 Min;
        public Vector2 Max;
    }

    private static long PairKey(BoxCollider2D a, BoxCollider2D b)
    {
        long x = Math.Min(a.Id, b.Id), y = Math.Max(a.Id, b.Id);
        return (x << 32) ^ y;
    }
}
