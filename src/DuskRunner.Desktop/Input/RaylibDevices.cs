using System.Numerics;
using Raylib_cs;

namespace DuskRunner.Desktop.Input;

/// <summary>The devices as Raylib polled them for this frame (gamepad 0, the left mouse button).</summary>
public sealed class RaylibDevices : IInputDevices
{
    // Raylib's polled key state misses a key pressed and released between two frames; its queue of pressed keys
    // does not, so a quick tap on the jump key still jumps.
    private readonly bool[] queuedPress = new bool[512];

    public bool WindowFocused => Raylib.IsWindowFocused();

    public void BeginFrame()
    {
        Array.Clear(queuedPress);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)queuedPress.Length) queuedPress[k] = true;
    }

    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || ((uint)key < (uint)queuedPress.Length && queuedPress[(int)key]);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool KeyPressedRepeat(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);
    public bool PadPressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);
    public bool PadDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public int NextCharacter() => Raylib.GetCharPressed();
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public bool MousePressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool MouseReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);
}
