using System.Numerics;

namespace DuskRunner.Engine.Input;

/// <summary>
/// What the player did this frame, fed by the desktop backend or by a headless script: the pointer in reference
/// pixels, key presses and releases, typed characters. Per-frame edges clear at the end of each frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly List<char> typed = new();

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;

    public bool IsHeld(Key key) => held[(int)key];
    public bool WasPressed(Key key) => pressed[(int)key];
    public bool WasReleased(Key key) => released[(int)key];

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        PointerHeld = true;
        PointerPressed = true;
    }

    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerReleased = true;
    }

    public void KeyDown(Key key)
    {
        if (held[(int)key]) return;
        held[(int)key] = true;
        pressed[(int)key] = true;
    }

    public void KeyUp(Key key)
    {
        if (!held[(int)key]) return;
        held[(int)key] = false;
        released[(int)key] = true;
    }

    public void Type(char c) => typed.Add(c);

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        PointerPressed = false;
        PointerReleased = false;
        typed.Clear();
    }
}
