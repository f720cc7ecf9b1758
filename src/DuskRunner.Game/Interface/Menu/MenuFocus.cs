using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// On a panel that opens over a screen: while a control has the focus (always on a screen with a
/// <see cref="ScreenFocus"/>), opening the panel moves it to the panel's <see cref="Default"/> control, and closing
/// the panel gives it back to the control that had it.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    /// <summary>The control that takes the focus when the panel opens.</summary>
    public Selectable? Default;
    private Selectable? previous;

    public static MenuFocus AddDefault(GameObject panel, Selectable control)
    {
        var focus = panel.AddComponent<MenuFocus>();
        focus.Default = control;
        return focus;
    }

    public override void OnEnable()
    {
        var ui = Context.UI;
        previous = ui.Focused;
        if (previous is not null && Default is not null) ui.SetFocus(Default);
    }

    public override void OnDisable()
    {
        var ui = Context.UI;
        if (previous is { IsShown: true, Interactable: true } && (ui.Focused is null || ui.Focused.GameObject.Transform.IsChildOf(Transform)))
            ui.SetFocus(previous);
        previous = null;
    }
}
