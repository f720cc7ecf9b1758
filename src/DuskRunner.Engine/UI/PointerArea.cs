using DuskRunner.Engine.Scenes;
namespace DuskRunner.Engine.UI;

/// <summary>An invisible area that reports the pointer going down on it and coming up again (a touch area).</summary>
public sealed class PointerArea : UIElement
{
    public UIEvent OnPointerDown { get; } = new();
    /// <summary>Fires when a pointer that went down on this area comes up, wherever it is then.</summary>
    public UIEvent OnPointerUp { get; } = new();
    public bool IsHeld { get; internal set; }

    private protected override void CopyControlState(UIElement copy, ObjectCloner cloner)
    {
        var c = (PointerArea)copy;
        OnPointerDown.CopyPersistentTo(c.OnPointerDown);
        OnPointerUp.CopyPersistentTo(c.OnPointerUp);
    }
}
