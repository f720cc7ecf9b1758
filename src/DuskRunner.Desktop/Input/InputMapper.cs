using System.Numerics;
using DuskRunner.Desktop.Window;
using DuskRunner.Engine.Input;
using Raylib_cs;

namespace DuskRunner.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, keyboard and first gamepad into the engine's input each frame: the left button as the
/// pointer (in virtual-screen pixels), keys by name, typed characters, gamepad A as Space, B as Escape.
/// A press and release between two frames still counts as both. Only what the devices pressed is released here,
/// so scripted input (the autoplay bot) can hold keys and the pointer alongside.
/// </summary>
public sealed class InputMapper(IInputDevices devices)
{
    private readonly record struct Binding(Key Key, KeyboardKey Keyboard, KeyboardKey Keyboard2, GamepadButton Pad);

    private static readonly Binding[] Bindings =
    [
        new(Key.Space, KeyboardKey.Space, KeyboardKey.Null, GamepadButton.RightFaceDown),
        new(Key.Up, KeyboardKey.Up, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Down, KeyboardKey.Down, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Left, KeyboardKey.Left, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Right, KeyboardKey.Right, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.W, KeyboardKey.W, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.A, KeyboardKey.A, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.S, KeyboardKey.S, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.D, KeyboardKey.D, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.E, KeyboardKey.E, KeyboardKey.Null, GamepadButton.RightFaceLeft),
        new(Key.P, KeyboardKey.P, KeyboardKey.Null, GamepadButton.MiddleRight),
        new(Key.R, KeyboardKey.R, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Q, KeyboardKey.Q, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F, KeyboardKey.F, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Escape, KeyboardKey.Escape, KeyboardKey.Null, GamepadButton.RightFaceRight),
        new(Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter, GamepadButton.Unknown),
        new(Key.Tab, KeyboardKey.Tab, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F11, KeyboardKey.F11, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.GamepadA, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightFaceDown),
        new(Key.GamepadB, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightFaceRight),
        new(Key.GamepadX, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightFaceLeft),
        new(Key.GamepadY, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightFaceUp),
        new(Key.GamepadStart, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.MiddleRight),
        new(Key.GamepadUp, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftFaceUp),
        new(Key.GamepadDown, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftFaceDown),
        new(Key.GamepadLeft, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftFaceLeft),
        new(Key.GamepadRight, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftFaceRight),
    ];

    private readonly bool[] heldByDevice = new bool[(int)Key.Count];
    private bool pointerHeldByMouse;
    private bool pointerSeen;
    private bool wasFocused;
    private bool everFocused;

    public void Feed(InputState input, Letterbox box)
    {
        devices.BeginFrame();
        bool focused = devices.WindowFocused;
        if (!focused && wasFocused)
        {
            ReleaseAll(input);
            // Through the input, so a replay pauses where the run paused.
            input.KeyDown(Key.FocusLost);
            input.KeyUp(Key.FocusLost);
        }
        wasFocused = focused;
        everFocused |= focused;
        // Keys pressed for another window are not the game's (where the window reports its focus at all).
        if (!focused && everFocused) return;

        bool pad = devices.GamepadAvailable;
        foreach (var b in Bindings)
        {
            bool pressed = Pressed(b.Keyboard) || Pressed(b.Keyboard2) || (pad && b.Pad != GamepadButton.Unknown && devices.PadPressed(b.Pad));
            bool down = Down(b.Keyboard) || Down(b.Keyboard2) || (pad && b.Pad != GamepadButton.Unknown && devices.PadDown(b.Pad));
            int k = (int)b.Key;
            if ((pressed || down) && !heldByDevice[k])
            {
                heldByDevice[k] = true;
                input.KeyDown(b.Key);
            }
            if (!down && heldByDevice[k])
            {
                heldByDevice[k] = false;
                input.KeyUp(b.Key);
            }
        }
        // Holding Backspace keeps deleting.
        if (devices.KeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.KeyUp(Key.Backspace);
            input.KeyDown(Key.Backspace);
        }

        for (int c = devices.NextCharacter(); c != 0; c = devices.NextCharacter())
            if (c >= 0x20 && c < 0x10000 && !char.IsSurrogate((char)c)) input.Type((char)c);

        FeedPointer(input, box);
    }

    private void FeedPointer(InputState input, Letterbox box)
    {
        bool pressed = devices.MousePressed;
        bool released = devices.MouseReleased;
        // Until the mouse moves or clicks, it is not pointing at anything (it may sit anywhere over a new window).
        if (!pointerSeen && (pressed || devices.MissedClicks > 0 || devices.MouseDelta != Vector2.Zero)) pointerSeen = true;
        if (!pointerSeen) return;
        var at = box.ToVirtual(devices.MousePosition);
        bool down = devices.MouseDown;
        if ((pressed || down) && !pointerHeldByMouse)
        {
            pointerHeldByMouse = true;
            input.PointerDown(at);
        }
        if ((released || !down) && pointerHeldByMouse && !(pressed && down))
        {
            pointerHeldByMouse = false;
            input.PointerUp(at);
        }
        else input.MovePointer(at);
        // Clicks that came and went between two frames, seen only by the raw events.
        for (int i = devices.MissedClicks; i > 0 && !pointerHeldByMouse; i--)
        {
            input.PointerDown(at);
            input.PointerUp(at);
        }
    }

    private void ReleaseAll(InputState input)
    {
        for (int k = 0; k < heldByDevice.Length; k++)
        {
            if (!heldByDevice[k]) continue;
            heldByDevice[k] = false;
            input.KeyUp((Key)k);
        }
        if (pointerHeldByMouse)
        {
            pointerHeldByMouse = false;
            input.PointerUp(input.PointerPosition);
        }
    }

    private bool Pressed(KeyboardKey k) => k != KeyboardKey.Null && devices.KeyPressed(k);
    private bool Down(KeyboardKey k) => k != KeyboardKey.Null && devices.KeyDown(k);
}
