using System.Numerics;

namespace DuskRunner.Engine.Input;

/// <summary>
/// What the player did this frame, fed by the desktop backend or by a headless script: the pointer in reference
/// pixels, key presses and releases, typed characters. Every press and release is also kept as an event in the
/// order it came (<see cref="Events"/>), so a press and release within one frame both count, for keys and the
/// pointer alike. Per-frame edges and events clear at the end of each frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly List<char> typed = new();
    private readonly List<InputEvent> events = new();
    private readonly List<InputChange> changes = new();

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;
    /// <summary>This frame's presses and releases, oldest first.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>
    /// Every change made since the last frame, in order, as a recorder keeps it: pointer moves and typed characters
    /// too, calls that changed nothing left out, and nothing taken away by <see cref="ConsumePresses"/>.
    /// </summary>
    public IReadOnlyList<InputChange> Changes => changes;

    public bool IsHeld(Key key) => held[(int)key];
    public bool WasPressed(Key key) => pressed[(int)key];
    public bool WasReleased(Key key) => released[(int)key];

    public void MovePointer(Vector2 position)
    {
        if (PointerPosition == position) return;
        PointerPosition = position;
        changes.Add(InputChange.Move(position));
    }

    public void PointerDown(Vector2 position)
    {
        MovePointer(position);
        if (PointerHeld) return;
        changes.Add(InputChange.Down(position));
        PointerHeld = true;
        PointerPressed = true;
        events.Add(new InputEvent(InputEventKind.PointerDown, Key.None, position));
    }

    public void PointerUp(Vector2 position)
    {
        MovePointer(position);
        if (!PointerHeld) return;
        changes.Add(InputChange.Up(position));
        PointerHeld = false;
        PointerReleased = true;
        events.Add(new InputEvent(InputEventKind.PointerUp, Key.None, position));
    }

    public void KeyDown(Key key)
    {
        if (held[(int)key]) return;
        held[(int)key] = true;
        pressed[(int)key] = true;
        changes.Add(InputChange.Press(key));
        events.Add(new InputEvent(InputEventKind.KeyDown, key, PointerPosition));
    }

    public void KeyUp(Key key)
    {
        if (!held[(int)key]) return;
        held[(int)key] = false;
        released[(int)key] = true;
        changes.Add(InputChange.Release(key));
        events.Add(new InputEvent(InputEventKind.KeyUp, key, PointerPosition));
    }

    public void Type(char c)
    {
        typed.Add(c);
        changes.Add(InputChange.Typed(c));
    }

    /// <summary>Does what the change records.</summary>
    public void Apply(in InputChange c)
    {
        switch (c.Kind)
        {
            case InputChangeKind.PointerMove: MovePointer(c.Position); break;
            case InputChangeKind.PointerDown: PointerDown(c.Position); break;
            case InputChangeKind.PointerUp: PointerUp(c.Position); break;
            case InputChangeKind.KeyDown: if ((uint)c.Key < (uint)Key.Count) KeyDown(c.Key); break;
            case InputChangeKind.KeyUp: if ((uint)c.Key < (uint)Key.Count) KeyUp(c.Key); break;
            case InputChangeKind.Type: Type(c.Character); break;
        }
    }

    /// <summary>Copies the keys held now into <paramref name="heldKeys"/>, in key order.</summary>
    public void CopyHeldKeys(List<Key> heldKeys)
    {
        heldKeys.Clear();
        for (int i = 0; i < held.Length; i++) if (held[i]) heldKeys.Add((Key)i);
    }

    /// <summary>Sets what is held and where the pointer is, with no press or release this frame (a replay's starting point).</summary>
    public void Restore(Vector2 pointer, bool pointerHeld, IReadOnlyList<Key> heldKeys)
    {
        Array.Clear(held);
        for (int i = 0; i < heldKeys.Count; i++) if ((uint)heldKeys[i] < (uint)Key.Count) held[(int)heldKeys[i]] = true;
        PointerPosition = pointer;
        PointerHeld = pointerHeld;
        EndFrame();
    }

    /// <summary>
    /// A screen that holds the whole game took this frame's key presses and typed characters: nothing later in the
    /// frame sees them, as edges or as events. Holds, releases and the pointer stay, so a key let go under the screen
    /// is still seen as let go and the screen's own buttons still take clicks.
    /// </summary>
    public void ConsumePresses()
    {
        Array.Clear(pressed);
        typed.Clear();
        events.RemoveAll(static e => e.Kind == InputEventKind.KeyDown);
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        PointerPressed = false;
        PointerReleased = false;
        typed.Clear();
        events.Clear();
        changes.Clear();
    }
}
