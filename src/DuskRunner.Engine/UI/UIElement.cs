using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>
/// A rectangle on a canvas: its object's position (reference pixels) marks the <see cref="Pivot"/> point of a box
/// of <see cref="Size"/>, both scaled by the object's world scale.
/// </summary>
public abstract class UIElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>0..1 within the box, from the top-left: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Pointer events can land on this element.</summary>
    public bool RaycastTarget { get; set; } = true;
    public bool Visible { get; set; } = true;

    /// <summary>Top-left corner and size in reference pixels.</summary>
    public (Vector2 Position, Vector2 Size) Rect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var size = new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
            return (new Vector2(p.X, p.Y) - Pivot * size, size);
        }
    }

    public Vector2 Centre
    {
        get
        {
            var (pos, size) = Rect;
            return pos + size * 0.5f;
        }
    }

    public bool Contains(Vector2 point) => Contains(point, Transform.Position, Transform.LossyScale);

    /// <summary><see cref="Contains(Vector2)"/> for an element whose world position and scale the caller knows.</summary>
    internal bool Contains(Vector2 point, Vector3 worldPosition, Vector3 worldScale)
    {
        var size = new Vector2(Size.X * MathF.Abs(worldScale.X), Size.Y * MathF.Abs(worldScale.Y));
        var pos = new Vector2(worldPosition.X, worldPosition.Y) - Pivot * size;
        return point.X >= pos.X && point.Y >= pos.Y && point.X <= pos.X + size.X && point.Y <= pos.Y + size.Y;
    }

    /// <summary>Shown: visible, on an active object.</summary>
    public bool IsShown => Visible && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    internal override void OnEnterScene(Scene scene) => scene.Components.Of<UIElement>().Add(this);
    internal override void OnLeaveScene(Scene scene) => scene.Components.Of<UIElement>().Remove(this);

    internal override void CopyEngineState(Component copy, ObjectCloner cloner)
    {
        var c = (UIElement)copy;
        c.Size = Size;
        c.Pivot = Pivot;
        c.RaycastTarget = RaycastTarget;
        c.Visible = Visible;
        CopyControlState(c, cloner);
    }

    private protected virtual void CopyControlState(UIElement copy, ObjectCloner cloner) { }
}
