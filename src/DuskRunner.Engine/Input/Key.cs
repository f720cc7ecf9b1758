namespace DuskRunner.Engine.Input;

/// <summary>The keys and gamepad buttons the game listens to.</summary>
public enum Key
{
    None,
    Space, Up, Down, Left, Right, W, A, S, D, E, P, R, Q, F,
    Escape, Enter, Tab, Backspace, LeftShift, RightShift, F11,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadStart, GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    /// <summary>Pressed by the backend when the game's window loses the focus: a run pauses (and never resumes on it).</summary>
    FocusLost,
    // Kept after FocusLost: replay files store the keys by number.
    B, C, G, H, I, J, K, L, M, N, O, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftControl, RightControl, LeftAlt, RightAlt, Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal,
    LeftBracket, RightBracket, Backslash, Home, End, PageUp, PageDown, Insert, Delete,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger, GamepadBack,
    GamepadLeftStick, GamepadRightStick,
    Count,
}
