namespace DuskRunner.Engine.Input;

/// <summary>What one input change did.</summary>
public enum InputChangeKind : byte
{
    PointerMove = 1,
    PointerDown = 2,
    PointerUp = 3,
    KeyDown = 4,
    KeyUp = 5,
    Type = 6,
    ActionDown = 7,
    ActionUp = 8,
}
