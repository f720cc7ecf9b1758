using System.Numerics;
using Raylib_cs;

namespace DuskRunner.Desktop.Input;

/// <summary>The devices as Raylib polled them for this frame (gamepad 0, the left mouse button).</summary>
public sealed class RaylibDevices : IInputDevices
{
    public bool WindowFocused => Raylib.IsWindowFocused();
    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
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
