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
    Count,
}
