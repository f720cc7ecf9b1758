using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>A control the player can point at, press and reach with keyboard or gamepad focus.</summary>
public abstract class Selectable : UIElement
{
    public bool Interactable { get; set; } = true;
    /// <summary>The pointer is over this control (worked out when asked).</summary>
    public bool IsHovered => GameObject.Scene is { } scene && !GameObject.IsDestroyed && scene.Context.UI.Hovers(this);
    public bool IsPressed { get; internal set; }
    public bool IsFocused { get; internal set; }
    /// <summary>Can be reached by keyboard focus.</summary>
    public bool Navigable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.75f);

    /// <summary>The tint for the control's present state.</summary>
    public Color CurrentTint =>
        !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered || IsFocused ? HoverTint : NormalTint;

    /// <summary>The pointer went down on this control.</summary>
    internal virtual void PointerDown(System.Numerics.Vector2 point) { }
    /// <summary>The pointer moved while held after going down on this control.</summary>
    internal virtual void PointerDrag(System.Numerics.Vector2 point) { }
    /// <summary>The pointer came up; <paramref name="inside"/> tells whether it is still over the control.</summary>
    internal virtual void PointerUp(System.Numerics.Vector2 point, bool inside) { }
    /// <summary>Enter or the gamepad's A while focused.</summary>
    internal virtual void Submit() { }
    /// <summary>Left/right while focused; true when the control used it.</summary>
    internal virtual bool Move(int direction) => false;

    private protected override void CopyControlState(UIElement copy, ObjectCloner cloner)
    {
        var c = (Selectable)copy;
        c.Interactable = Interactable; c.Navigable = Navigable;
        c.NormalTint = NormalTint; c.HoverTint = HoverTint; c.PressedTint = PressedTint; c.DisabledTint = DisabledTint;
        CopySelectableState(c, cloner);
    }

    private protected virtual void CopySelectableState(Selectable copy, ObjectCloner cloner) { }
}
