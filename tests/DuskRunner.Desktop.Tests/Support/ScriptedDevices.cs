/*
 * Stands in for the real input devices: a test fills the sets and properties, and the mapper reads
 * them through IInputDevices.
 */
using System.Numerics;
using DuskRunner.Desktop.Input;
using Raylib_cs;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>Devices whose state a test sets frame by frame.</summary>
public sealed class ScriptedDevices : IInputDevices
{
    public HashSet<KeyboardKey> Down { get; } = new();
    /// <summary>
    /// Nothing empties the sets between frames, so a key stays pressed until the test removes it.
    /// </summary>
    public HashSet<KeyboardKey> Pressed { get; } = new();
    public HashSet<GamepadButton> PadHeld { get; } = new();
    public Queue<int> Typed { get; } = new();

    public bool WindowFocused { get; set; } = true;
    public bool KeyPressed(KeyboardKey key) => Pressed.Contains(key);
    public bool KeyDown(KeyboardKey key) => Down.Contains(key);
    public bool KeyPressedRepeat(KeyboardKey key) => false;
    /// <summary>
    /// A pad counts as connected only while a button is held on it.
    /// </summary>
    public bool GamepadAvailable => PadHeld.Count > 0;
    public bool PadPressed(GamepadButton button) => false;
    public bool PadDown(GamepadButton button) => PadHeld.Contains(button);
    /// <summary>
    /// Takes one character per call; 0 means that none are left.
    /// </summary>
    public int NextCharacter() => Typed.Count > 0 ? Typed.Dequeue() : 0;
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public bool MousePressed { get; set; }
    public bool MouseReleased { get; set; }
    public bool MouseDown { get; set; }
    public int MissedClicks { get; set; }
}
