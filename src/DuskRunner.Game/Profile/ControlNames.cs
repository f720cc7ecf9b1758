/*
 * Gives the controls page its wording: one switch labels actions, another labels keys and buttons,
 * and List joins the key labels of one column by calling Key for each. The caller passes the
 * language as a flag on every call and nothing is stored, so a changed language shows as soon as
 * the labels are asked for again.
 */
using DuskRunner.Engine.Input;

namespace DuskRunner.Game.Profile;

/// <summary>What the controls page calls the actions, keys and buttons, in English and Turkish.</summary>
public static class ControlNames
{
    /// <summary>
    /// An action without a case shows its enum member name in both languages, so a newly added
    /// action needs a line here to get a proper caption.
    /// </summary>
    public static string Action(GameAction action, bool turkish) => action switch
    {
        GameAction.Jump => turkish ? "Zıpla" : "Jump",
        GameAction.Pause => turkish ? "Duraklat / sürdür" : "Pause / resume",
        GameAction.Ability => turkish ? "Etkin yetenek" : "Active ability",
        GameAction.MenuUp => turkish ? "Menü: yukarı" : "Menu: up",
        GameAction.MenuDown => turkish ? "Menü: aşağı" : "Menu: down",
        GameAction.MenuLeft => turkish ? "Menü: sola" : "Menu: left",
        GameAction.MenuRight => turkish ? "Menü: sağa" : "Menu: right",
        GameAction.Confirm => turkish ? "Menü: seç" : "Menu: press",
        GameAction.Back => turkish ? "Geri" : "Back",
        GameAction.ReplayPause => turkish ? "Tekrar: duraklat" : "Replay: pause",
        GameAction.ReplayFaster => turkish ? "Tekrar: hızlı" : "Replay: faster",
        GameAction.ReplayLeave => turkish ? "Tekrar: çık" : "Replay: leave",
        GameAction.ReplayWatchAgain => turkish ? "Tekrar: yeniden izle" : "Replay: watch again",
        GameAction.Fullscreen => turkish ? "Tam ekran" : "Fullscreen",
        _ => action.ToString(),
    };

    /// <summary>
    /// Inside this class the plain name Key means this method, which is why the cases spell out
    /// Engine.Input.Key. Digits are computed from their distance to Digit0: Digit5 gives '0' + 5,
    /// shown as "5", which relies on the ten digit members being consecutive and in order. Other
    /// keys without a case show their enum member name. GamepadA is labelled just "A", so the label
    /// alone does not tell a button from a key; the separate columns built by List do.
    /// </summary>
    public static string Key(Key key, bool turkish) => key switch
    {
        Engine.Input.Key.Space => turkish ? "Boşluk" : "Space",
        Engine.Input.Key.Up => turkish ? "Yukarı" : "Up",
        Engine.Input.Key.Down => turkish ? "Aşağı" : "Down",
        Engine.Input.Key.Left => turkish ? "Sol" : "Left",
        Engine.Input.Key.Right => turkish ? "Sağ" : "Right",
        Engine.Input.Key.Escape => "Esc",
        Engine.Input.Key.LeftShift => turkish ? "Sol Shift" : "Left Shift",
        Engine.Input.Key.RightShift => turkish ? "Sağ Shift" : "Right Shift",
        Engine.Input.Key.LeftControl => turkish ? "Sol Ctrl" : "Left Ctrl",
        Engine.Input.Key.RightControl => turkish ? "Sağ Ctrl" : "Right Ctrl",
        Engine.Input.Key.LeftAlt => turkish ? "Sol Alt" : "Left Alt",
        Engine.Input.Key.RightAlt => "Alt Gr",
        Engine.Input.Key.Backspace => turkish ? "Geri sil" : "Backspace",
        Engine.Input.Key.PageUp => "Page Up",
        Engine.Input.Key.PageDown => "Page Down",
        Engine.Input.Key.LeftBracket => "[",
        Engine.Input.Key.RightBracket => "]",
        Engine.Input.Key.Comma => ",",
        Engine.Input.Key.Period => ".",
        Engine.Input.Key.Slash => "/",
        Engine.Input.Key.Backslash => "\\",
        Engine.Input.Key.Semicolon => ";",
        Engine.Input.Key.Apostrophe => "'",
        Engine.Input.Key.Minus => "-",
        Engine.Input.Key.Equal => "=",
        >= Engine.Input.Key.Digit0 and <= Engine.Input.Key.Digit9 => ((char)('0' + (key - Engine.Input.Key.Digit0))).ToString(),
        Engine.Input.Key.GamepadA => "A",
        Engine.Input.Key.GamepadB => "B",
        Engine.Input.Key.GamepadX => "X",
        Engine.Input.Key.GamepadY => "Y",
        Engine.Input.Key.GamepadStart => "Start",
        Engine.Input.Key.GamepadBack => turkish ? "Geri" : "Back",
        Engine.Input.Key.GamepadUp => turkish ? "Yön yukarı" : "D-pad up",
        Engine.Input.Key.GamepadDown => turkish ? "Yön aşağı" : "D-pad down",
        Engine.Input.Key.GamepadLeft => turkish ? "Yön sol" : "D-pad left",
        Engine.Input.Key.GamepadRight => turkish ? "Yön sağ" : "D-pad right",
        Engine.Input.Key.GamepadLeftShoulder => "LB",
        Engine.Input.Key.GamepadRightShoulder => "RB",
        Engine.Input.Key.GamepadLeftTrigger => "LT",
        Engine.Input.Key.GamepadRightTrigger => "RT",
        Engine.Input.Key.GamepadLeftStick => "L3",
        Engine.Input.Key.GamepadRightStick => "R3",
        _ => key.ToString(),
    };

    /// <summary>The action's keyboard keys (or its gamepad buttons), joined for one column of the page.</summary>
    public static string List(IReadOnlyList<Key> keys, bool gamepad, bool turkish)
    {
        // Labels keep the order of the given list. For Space, GamepadA, Up the keyboard column
        // reads "Space, Up" and the gamepad column "A".
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < keys.Count; i++)
        {
            if (ActionBindings.IsGamepad(keys[i]) != gamepad) continue;
            // The separator depends on the text built so far and not on i, since entries of the
            // other device are skipped: with i, the gamepad column of Space, GamepadA would begin
            // with a comma.
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(Key(keys[i], turkish));
        }
        // A dash marks a column with no binding, whether the list is empty or holds only keys of
        // the other device.
        return sb.Length == 0 ? "-" : sb.ToString();
    }
}
