using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface;

/// <summary>
/// On a screen that covers the run (pause, in-run settings, tier-up offer, continue offer, results): from the frame
/// it opens, the keyboard and gamepad focus is on its default control, and Enter, the gamepad's A and Space press it
/// only after <see cref="PressGuardSeconds"/> of real time, so a jump key still held or mashed from the run never
/// chooses by surprise; the same again when an advertisement over the screen goes away. The pointer clicks at once.
/// When the screen closes the focus goes, and the keys jump again.
/// </summary>
public sealed class CoverFocus : Behaviour
{
    /// <summary>Real seconds after a screen opens before a key or gamepad press can press its focused control.</summary>
    public const float PressGuardSeconds = 0.3f;

    /// <summary>The controls that take the focus, in order of preference: the first one shown and interactable (scene data).</summary>
    public List<Selectable> Defaults = new();

    private bool wasCovered;

    public static CoverFocus Add(GameObject screen, params Selectable[] defaults)
    {
        var focus = screen.AddComponent<CoverFocus>();
        focus.Defaults.AddRange(defaults);
        return focus;
    }

    public override void OnEnable()
    {
        Guard();
        wasCovered = false;
        Take();
    }

    public override void Update()
    {
        // The screen may show or hide its controls after it opened (the offer's cards): the focus follows.
        if (Context.UI.Focused is not { IsShown: true, Interactable: true }) Take();
        // An advertisement over the screen takes the keys while it shows; when it goes, the screen is new to the
        // player again, who may still be pressing to get past the advertisement.
        bool covered = Context.UI.Focused is { } focused && IsCovered(focused);
        if (wasCovered && !covered) Guard();
        wasCovered = covered;
    }

    private void Guard() => Context.UI.GuardPresses(Time.UnscaledTime + PressGuardSeconds);

    private bool IsCovered(Selectable control)
    {
        var top = Context.UI.TopmostAt(LiveScene, control.Centre);
        for (var t = top?.Transform; t is not null; t = t.Parent)
            if (t == control.Transform) return false;
        return top is not null;
    }

    public override void OnDisable()
    {
        var ui = Context.UI;
        if (ui.Focused is { } focused && (focused.GameObject.IsDestroyed || focused.Transform.IsChildOf(Transform))) ui.SetFocus(null);
    }

    private void Take()
    {
        for (int i = 0; i < Defaults.Count; i++)
        {
            if (Defaults[i] is not { IsShown: true, Interactable: true } control) continue;
            Context.UI.SetFocus(control);
            return;
        }
    }
}
