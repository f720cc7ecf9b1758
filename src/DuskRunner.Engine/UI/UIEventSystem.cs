using System.Numerics;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>
/// Turns pointer and key input into control events at the start of each frame. Pointer events go to the topmost
/// shown element under the pointer (later canvases and later hierarchy positions are on top) and from there to the
/// nearest control up its parent chain. Arrows, Tab and the gamepad pad move a focus between controls; Enter or
/// the gamepad's A presses the focused one, unless presses are held back for a moment (<see cref="GuardPresses"/>).
/// </summary>
public sealed class UIEventSystem
{
    private Selectable? pressed;
    private PointerArea? pressedArea;
    private Selectable? hovered;
    // The control under the pointer is found only when something asks (the desktop, to tint it): a headless game
    // never does, so it walks no canvas for it.
    private Scene? hoverScene;
    private Vector2 hoverPoint;
    private bool hoverKnown;
    private InputField? editing;
    private readonly List<Selectable> candidates = new();
    private float pressesFrom = float.NegativeInfinity;

    /// <summary>Lets arrows, Tab and the gamepad pad move the focus; a scene may turn it off while it uses those keys.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    public Selectable? Focused { get; private set; }

    /// <summary>
    /// True this frame while presses are held back: Enter and the gamepad's A do not press the focused control.
    /// Arrows still move the focus and the pointer still clicks.
    /// </summary>
    public bool PressesGuarded { get; private set; }

    /// <summary>
    /// Holds key and gamepad presses of the focused control back until <paramref name="untilUnscaledTime"/> (real
    /// seconds on the game's clock), for a screen that opens under a player who may still be pressing keys.
    /// </summary>
    public void GuardPresses(float untilUnscaledTime) => pressesFrom = untilUnscaledTime;

    /// <summary>The text field taking typed characters, if any.</summary>
    public InputField? Editing => editing is { IsEditing: true } ? editing : null;

    public void SetFocus(Selectable? selectable)
    {
        if (Focused is not null) Focused.IsFocused = false;
        Focused = selectable;
        if (selectable is not null) selectable.IsFocused = true;
    }

    internal void Reset()
    {
        pressed = null;
        pressedArea = null;
        hovered = null;
        hoverScene = null;
        hoverKnown = false;
        editing = null;
        Focused = null;
        pressesFrom = float.NegativeInfinity;
        PressesGuarded = false;
    }

    internal void Process(Scene scene, InputState input)
    {
        var point = input.PointerPosition;
        // A hair of tolerance: a guard of whole frames ends on its frame despite float rounding.
        PressesGuarded = scene.Context.Time.UnscaledTime + 1e-4f < pressesFrom;
        hoverScene = scene;
        hoverPoint = point;
        hoverKnown = false;

        // Presses and releases in the order they came: a click within one frame is a click.
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.PointerDown) PressAt(scene, e.Position);
            else if (e.Kind == InputEventKind.PointerUp) ReleaseAt(e.Position);
        }
        if (input.PointerHeld && pressed is not null && !input.PointerPressed) pressed.PointerDrag(point);

        if (editing is not null)
        {
            if (!editing.IsShown || !editing.IsEditing) { editing.EndEdit(); editing = null; }
            else
            {
                var typed = input.TypedCharacters;
                for (int i = 0; i < typed.Count; i++) editing.Type(typed[i]);
                if (input.WasPressed(Key.Backspace)) editing.Backspace();
                if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape)) { editing.EndEdit(); editing = null; }
                return;
            }
        }

        if (Focused is not null && (!Focused.IsShown || !Focused.Interactable)) SetFocus(null);
        if (!KeyboardNavigation) return;
        Navigate(scene, input);
    }

    private void PressAt(Scene scene, Vector2 point)
    {
        var topControl = ControlOf(TopmostAt(scene, point));
        if (editing is not null && topControl != editing) { editing.EndEdit(); editing = null; }
        if (topControl is Selectable s && s.Interactable)
        {
            pressed = s;
            s.IsPressed = true;
            // Where a focus is shown, it follows the pointer's press, so one control is marked, not two.
            if (Focused is not null && s.Navigable) SetFocus(s);
            s.PointerDown(point);
        }
        else if (topControl is PointerArea area)
        {
            pressedArea = area;
            area.IsHeld = true;
            area.OnPointerDown.Invoke();
        }
    }

    private void ReleaseAt(Vector2 point)
    {
        if (pressed is not null)
        {
            var s = pressed;
            pressed = null;
            s.IsPressed = false;
            bool inside = s.IsShown && s.Contains(point);
            s.PointerUp(point, inside);
            if (s is InputField { IsEditing: true } field) editing = field;
        }
        if (pressedArea is not null)
        {
            var area = pressedArea;
            pressedArea = null;
            area.IsHeld = false;
            area.OnPointerUp.Invoke();
        }
    }

    private void Navigate(Scene scene, InputState input)
    {
        Vector2 dir = default;
        if (input.WasPressed(GameAction.MenuUp)) dir = new Vector2(0, -1);
        else if (input.WasPressed(GameAction.MenuDown)) dir = new Vector2(0, 1);
        else if (input.WasPressed(GameAction.MenuLeft)) dir = new Vector2(-1, 0);
        else if (input.WasPressed(GameAction.MenuRight)) dir = new Vector2(1, 0);
        bool tab = input.WasPressed(Key.Tab);
        bool submit = input.WasPressed(GameAction.Confirm);

        if (submit && Focused is not null)
        {
            if (PressesGuarded) return;
            Focused.Submit();
            if (Focused is InputField { IsEditing: true } field) editing = field;
            return;
        }
        if (dir == default && !tab) return;

        if (Focused is not null && dir.Y == 0 && dir.X != 0 && Focused.Move((int)dir.X)) return;

        Collect(scene);
        if (candidates.Count == 0) return;
        if (Focused is null) { SetFocus(candidates[0]); return; }
        if (tab)
        {
            int i = candidates.IndexOf(Focused);
            bool back = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
            int next = i < 0 ? 0 : (i + (back ? candidates.Count - 1 : 1)) % candidates.Count;
            SetFocus(candidates[next]);
            return;
        }
        var from = Focused.Centre;
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            if (c == Focused) continue;
            var d = c.Centre - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) SetFocus(best);
    }

    /// <summary>Shown, interactable, navigable controls in reading order (top to bottom, then left to right).</summary>
    private void Collect(Scene scene)
    {
        candidates.Clear();
        foreach (var e in scene.Components.Of<UIElement>())
            if (e is Selectable { Navigable: true, Interactable: true } s && s.IsShown && !IsCovered(scene, s)) candidates.Add(s);
        candidates.Sort(static (a, b) =>
        {
            var ca = a.Centre; var cb = b.Centre;
            if (MathF.Abs(ca.Y - cb.Y) > 24f) return ca.Y.CompareTo(cb.Y);
            return ca.X.CompareTo(cb.X);
        });
    }

    // A control hidden under a modal panel on a higher canvas is not reachable by focus either.
    private bool IsCovered(Scene scene, Selectable s)
    {
        var top = TopmostAt(scene, s.Centre);
        return top is not null && ControlOf(top) != s;
    }

    /// <summary>True when <paramref name="control"/> is the control under the pointer as this frame's input left it.</summary>
    internal bool Hovers(Selectable control)
    {
        if (!hoverKnown)
        {
            hovered = hoverScene is null ? null : ControlOf(TopmostAt(hoverScene, hoverPoint)) as Selectable;
            hoverKnown = true;
        }
        return hovered == control;
    }

    /// <summary>The topmost shown pointer target at a point, or null.</summary>
    public UIElement? TopmostAt(Scene scene, Vector2 point)
    {
        // From the top down: the first target found is the topmost, and nothing under it needs looking at.
        var canvases = scene.Components.Of<Canvas>();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            var found = TopmostUnder(c.Transform, c.Transform.Position, c.Transform.LossyScale, point);
            if (found is not null) return found;
        }
        return null;
    }

    // Later children draw over earlier ones and over their parent's own elements, so they are looked at first.
    // World position and scale are carried down the hierarchy (the same sums the transforms make), so that each
    // element is tested without walking up its parents again.
    private static UIElement? TopmostUnder(Transform t, Vector3 position, Vector3 scale, Vector2 point)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf) return null;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            var found = TopmostUnder(child, position + scale * child.LocalPosition, scale * child.LocalScale, point);
            if (found is not null) return found;
        }
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is UIElement { RaycastTarget: true, Visible: true } e && e.Contains(point, position, scale)) return e;
        return null;
    }

    /// <summary>The control that handles events landing on <paramref name="element"/>: itself or the nearest parent control.</summary>
    private static UIElement? ControlOf(UIElement? element)
    {
        for (var t = element?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable or PointerArea) return (UIElement)comps[i];
        }
        return null;
    }
}
