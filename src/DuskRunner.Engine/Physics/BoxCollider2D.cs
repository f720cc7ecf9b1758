using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Physics;

/// <summary>An axis-aligned collision box: <see cref="Size"/> centred at the object's position plus <see cref="Offset"/>, both scaled by the object's world scale.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size
    {
        get => size;
        set { size = value; boundsCurrent = false; }
    }
    private Vector2 size = Vector2.One;

    public Vector2 Offset
    {
        get => offset;
        set { offset = value; boundsCurrent = false; }
    }
    private Vector2 offset;

    // The bounds as of the transform's world version beside them.
    private Vector2 boundsMin, boundsMax;
    private int boundsVersion;
    private bool boundsCurrent;
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Left && Scene is { } scene) scene.Physics.OnAwakeChanged(this);
        }
    }
    private bool enabled = true;
    /// <summary>Asks for contact-start events with every collider it starts to overlap.</summary>
    public bool ReportsContacts { get; set; }

    /// <summary>Lower-left and upper-right corners in world units.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var t = Transform;
            if (!t.WorldCurrent || !boundsCurrent || boundsVersion != t.WorldVersion) Measure(t);
            return (boundsMin, boundsMax);
        }
    }

    private void Measure(Transform t)
    {
        var p = t.Position;
        var s = t.LossyScale;
        var centre = new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) * 0.5f;
        boundsMin = centre - half;
        boundsMax = centre + half;
        boundsVersion = t.WorldVersion;
        boundsCurrent = true;
    }

    /// <summary>Takes part in queries and contacts: enabled, on an active object.</summary>
    public bool IsLive => Enabled && !Left && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Left its scene; the physics drops it from its list when the scene next compacts.</summary>
    internal bool Left { get; private set; }
    /// <summary>The layer the physics filed this collider under.</summary>
    internal int ListedLayer { get; set; }
    /// <summary>Filed in the physics' lists of colliders that queries read.</summary>
    internal bool Awake { get; set; }

    internal override void OnEnterScene(Scene scene)
    {
        Left = false;
        scene.Physics.Add(this);
    }

    internal override void OnLeaveScene(Scene scene)
    {
        Left = true;
        scene.Physics.Remove(this);
    }

    internal override void CopyEngineState(Component copy, ObjectCloner cloner)
    {
        var c = (BoxCollider2D)copy;
        c.Size = Size;
        c.Offset = Offset;
        c.Enabled = Enabled;
        c.ReportsContacts = ReportsContacts;
    }
}
