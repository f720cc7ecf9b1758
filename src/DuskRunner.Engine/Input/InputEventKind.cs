namespace DuskRunner.Engine.Input;

/// <summary>What one input event did.</summary>
public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
}
