using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// The back action (Esc or the gamepad's B unless rebound) goes back on a menu screen: it closes the open panel or leaves the screen.
/// An Esc that only ends typing in a text field does nothing more. A control hidden under a panel that just
/// opened loses the focus, so the arrows start from the panel.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    /// <summary>Called on Esc; the screen's back action.</summary>
    public Action? Back;
    /// <summary>Runs <see cref="Back"/> at the end of the frame, after every other behaviour has seen this Esc.</summary>
    public bool DeferToEndOfFrame;
    private bool wasEditing;
    private bool backQueued;

    public override void Update()
    {
        var ui = Context.UI;
        var input = Context.Input;
        bool editingBefore = wasEditing;
        wasEditing = ui.Editing is not null;
        if (ui.Focused is { } focused && IsCovered(focused)) ui.SetFocus(null);
        if (editingBefore || ui.Editing is not null) return;
        if (!input.WasPressed(GameAction.Back)) return;
        if (!DeferToEndOfFrame) Back?.Invoke();
        else if (!backQueued)
        {
            backQueued = true;
            StartRoutine(BackAtEndOfFrame());
        }
    }

    public override void OnDisable() => backQueued = false;

    private System.Collections.IEnumerator BackAtEndOfFrame()
    {
        yield return Engine.Routines.WaitForEndOfFrame.Instance;
        backQueued = false;
        Back?.Invoke();
    }

    private bool IsCovered(Selectable control)
    {
        var top = Context.UI.TopmostAt(LiveScene, control.Centre);
        if (top is null) return false;
        for (var t = top.Transform; t is not null; t = t.Parent)
            if (t == control.Transform) return false;
        return true;
    }
}
