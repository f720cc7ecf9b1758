using System.Numerics;
using Raylib_cs;

namespace DuskRunner.Desktop.Input;

/// <summary>What the window's devices report this frame (Raylib's polled state; a script in tests).</summary>
public interface IInputDevices
{
    bool WindowFocused { get; }
    /// <summary>Called once at the start of each frame, before any other question about it.</summary>
    void BeginFrame() { }
    bool KeyPressed(KeyboardKey key);
    bool KeyDown(KeyboardKey key);
    bool KeyPressedRepeat(KeyboardKey key);
    bool GamepadAvailable { get; }
    bool PadPressed(GamepadButton button);
    bool PadDown(GamepadButton button);
    /// <summary>The next character typed since the last frame, 0 when there are no more.</summary>
    int NextCharacter();
    Vector2 MousePosition { get; }
    Vector2 MouseDelta { get; }
    bool MousePressed { get; }
    bool MouseReleased { get; }
    bool MouseDown { get; }
    /// <summary>Left clicks, press and release both, that fell between two frames and so do not show in the polled state.</summary>
    int MissedClicks => 0;
}
