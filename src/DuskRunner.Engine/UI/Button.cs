using DuskRunner.Engine.Scenes;
namespace DuskRunner.Engine.UI;

/// <summary>A button: a press and release over it while interactable invokes <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    internal override void PointerUp(System.Numerics.Vector2 point, bool inside)
    {
        if (inside && Interactable) OnClick.Invoke();
    }

    internal override void Submit()
    {
        if (Interactable) OnClick.Invoke();
    }

    private protected override void CopySelectableState(Selectable copy, ObjectCloner cloner) =>
        OnClick.CopyPersistentTo(((Button)copy).OnClick);
}
