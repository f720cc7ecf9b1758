using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// Gives a screen's main control the keyboard focus from its first frame, and again whenever nothing has it
/// (a panel closed that had taken it), so key and gamepad players always see where they are.
/// </summary>
public sealed class ScreenFocus : Behaviour
{
    /// <summary>The control that has the focus when nothing else does.</summary>
    public Selectable? Default;

    public static ScreenFocus On(Scene scene, Selectable control)
    {
        var focus = scene.CreateObject("ScreenFocus").AddComponent<ScreenFocus>();
        focus.Default = control;
        return focus;
    }

    public override void Start() => Take();

    public override void Update()
    {
        if (Context.UI.Focused is null) Take();
    }

    private void Take()
    {
        if (Default is not { IsShown: true, Interactable: true } control) return;
        // Not while a panel lies over it: the panel's own focus rules.
        var top = Context.UI.TopmostAt(LiveScene, control.Centre);
        for (var t = top?.Transform; t is not null; t = t.Parent)
            if (t == control.Transform)
            {
                Context.UI.SetFocus(control);
                return;
            }
    }
}
