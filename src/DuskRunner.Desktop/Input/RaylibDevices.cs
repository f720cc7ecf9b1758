using System.Numerics;
using Raylib_cs;

namespace DuskRunner.Desktop.Input;

/// <summary>
/// The devices as Raylib polled them for this frame (gamepad 0, the left mouse button), and on X11 the left clicks
/// that fell between two polls, from the X server's raw button events.
/// </summary>
public sealed class RaylibDevices : IInputDevices, IDisposable
{
    // Opened by OpenRawButtons: a second connection to the X server, not needed to show the first frame.
    private X11RawButtons? raw;
    private bool rawOpened;
    private readonly Action<bool> onRaw;
    private bool rawHeld, rawSeen, polledAny;

    // Raylib's polled key state misses a key pressed and released between two frames; its queue of pressed keys
    // does not, so a quick tap on the jump key still jumps.
    private readonly bool[] queuedPress = new bool[512];

    public bool WindowFocused => Raylib.IsWindowFocused();

    public RaylibDevices() => onRaw = OnRawButton;

    public int MissedClicks { get; private set; }

    /// <summary>Starts listening for the X server's raw clicks (once; nothing where there is no X11).</summary>
    public void OpenRawButtons()
    {
        if (rawOpened) return;
        rawOpened = true;
        raw = X11RawButtons.TryOpen();
    }

    public void BeginFrame()
    {
        Array.Clear(queuedPress);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)queuedPress.Length) queuedPress[k] = true;

        MissedClicks = 0;
        if (raw is null) return;
        polledAny = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left)
            || Raylib.IsMouseButtonReleased(MouseButton.Left);
        raw.Drain(onRaw);
        if (rawHeld && polledAny) rawSeen = true;
    }

    // A raw press opens a click; its release closes it. A click the polled state never showed was missed by it.
    private void OnRawButton(bool pressed)
    {
        if (pressed)
        {
            rawHeld = true;
            rawSeen = false;
            return;
        }
        if (!rawHeld) return;
        rawHeld = false;
        if (!rawSeen && !polledAny && OverFocusedWindow()) MissedClicks++;
    }

    private static bool OverFocusedWindow()
    {
        if (!Raylib.IsWindowFocused()) return false;
        var at = Raylib.GetMousePosition();
        return at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
    }

    public void Dispose() => raw?.Dispose();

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
