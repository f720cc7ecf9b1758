using System.Numerics;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// Position and scale of an object and its place in the hierarchy. There is no rotation: the game is flat.
/// World values follow from the parent chain: world = parent world + parent world scale × local.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    // World values as of the last read, worked out from the parent's exactly as a fresh walk up the chain would.
    // A stale transform has only stale descendants (a child is brought up to date through its parent), so marking
    // a subtree stale stops at the first transform that already is.
    private Vector3 worldPosition;
    private Vector3 worldScale = Vector3.One;
    private bool worldCurrent;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    /// <summary>Changes each time the world values may have changed, for caches of values made from them.</summary>
    internal int WorldVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            if (worldCurrent) MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            if (worldCurrent) MarkStale();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (!worldCurrent) Refresh();
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Divide(value - Parent.Position, Parent.LossyScale);
    }

    /// <summary>World scale: the product of the scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!worldCurrent) Refresh();
            return worldScale;
        }
    }

    /// <summary>Brings the world values up to date; the caller checks that they are stale.</summary>
    internal void Refresh()
    {
        var parent = Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldScale = localScale;
        }
        else
        {
            var parentPosition = parent.Position;
            var parentScale = parent.LossyScale;
            worldPosition = parentPosition + parentScale * localPosition;
            worldScale = parentScale * localScale;
        }
        worldCurrent = true;
    }

    /// <summary>True while the cached world values are up to date.</summary>
    internal bool WorldCurrent => worldCurrent;

    private void MarkStale()
    {
        worldCurrent = false;
        WorldVersion++;
        if (children.Count > 0) MarkChildrenStale();
    }

    private void MarkChildrenStale()
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].worldCurrent) children[i].MarkStale();
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? FindChild(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.Name == name) return children[i];
        return null;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: top level).</summary>
    /// <param name="worldPositionStays">Keep the world position (true) or keep the local values (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var world = Position;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkStale();
        if (worldPositionStays)
        {
            Position = world;
            LocalScale = parent is null ? worldScale : Divide(worldScale, parent.LossyScale);
        }
        GameObject.OnParentChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    // Most parents are not scaled, and a quotient by exactly 1 is the dividend itself.
    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        b == Vector3.One ? a : new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
