using System.Numerics;

namespace DuskRunner.Engine.Input;

/// <summary>One press or release, in the order it happened within a frame: a key, or the pointer at a position.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, Vector2 Position)
{
    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;
    public bool IsDown => Kind is InputEventKind.KeyDown or InputEventKind.PointerDown;
}
