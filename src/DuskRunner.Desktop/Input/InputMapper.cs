/*
 * Turns each frame's device state into the key, character and pointer calls of an InputState. Feed
 * is the per-frame entry: it refreshes the devices, settles focus, walks the Bindings table,
 * passes on typed characters, then hands the mouse to FeedPointer. heldByDevice and
 * pointerHeldByMouse remember which downs were sent from here; they decide when a down or an up is
 * due and let ReleaseAll undo just those when focus is lost. The public Pressed is a separate
 * query that goes through the same table but leaves that memory alone.
 */
using System.Numerics;
using DuskRunner.Desktop.Window;
using DuskRunner.Engine.Input;
using Raylib_cs;

namespace DuskRunner.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, keyboard and first gamepad into the engine's input each frame: the left button as the
/// pointer (in virtual-screen pixels), every key and button as itself (one device key is one game key; what it
/// means is the input's <see cref="ActionBindings"/>), typed characters.
/// A press and release between two frames still counts as both. Only what the devices pressed is released here,
/// so scripted input (the autoplay bot) can hold keys and the pointer alongside.
/// </summary>
public sealed class InputMapper(IInputDevices devices)
{
    /// <summary>
    /// One row of the table: a game key and the inputs that feed it. KeyboardKey.Null and
    /// GamepadButton.Unknown mark an empty slot; Keyboard2 lets a second physical key share the
    /// row, as the keypad's Enter does.
    /// </summary>
    private readonly record struct Binding(Key Key, KeyboardKey Keyboard, KeyboardKey Keyboard2, GamepadButton Pad);

    /// <summary>
    /// Each game key has one row. With two rows for one key, Feed would send a down for the row
    /// that is held and, on reaching the idle row in the same pass, an up, because both share one
    /// heldByDevice entry. A second physical key therefore goes in Keyboard2.
    /// </summary>
    private static readonly Binding[] Bindings =
    [
        new(Key.Space, KeyboardKey.Space, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Up, KeyboardKey.Up, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Down, KeyboardKey.Down, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Left, KeyboardKey.Left, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Right, KeyboardKey.Right, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.W, KeyboardKey.W, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.A, KeyboardKey.A, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.S, KeyboardKey.S, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.D, KeyboardKey.D, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.E, KeyboardKey.E, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.P, KeyboardKey.P, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.R, KeyboardKey.R, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Q, KeyboardKey.Q, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F, KeyboardKey.F, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter, GamepadButton.Unknown),
        new(Key.Escape, KeyboardKey.Escape, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Tab, KeyboardKey.Tab, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F11, KeyboardKey.F11, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.B, KeyboardKey.B, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.C, KeyboardKey.C, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.G, KeyboardKey.G, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.H, KeyboardKey.H, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.I, KeyboardKey.I, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.J, KeyboardKey.J, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.K, KeyboardKey.K, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.L, KeyboardKey.L, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.M, KeyboardKey.M, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.N, KeyboardKey.N, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.O, KeyboardKey.O, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.T, KeyboardKey.T, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.U, KeyboardKey.U, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.V, KeyboardKey.V, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.X, KeyboardKey.X, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Y, KeyboardKey.Y, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Z, KeyboardKey.Z, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit0, KeyboardKey.Zero, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit1, KeyboardKey.One, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit2, KeyboardKey.Two, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit3, KeyboardKey.Three, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit4, KeyboardKey.Four, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit5, KeyboardKey.Five, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit6, KeyboardKey.Six, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit7, KeyboardKey.Seven, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit8, KeyboardKey.Eight, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Digit9, KeyboardKey.Nine, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.RightControl, KeyboardKey.RightControl, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Comma, KeyboardKey.Comma, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Period, KeyboardKey.Period, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Slash, KeyboardKey.Slash, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Semicolon, KeyboardKey.Semicolon, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Apostrophe, KeyboardKey.Apostrophe, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Minus, KeyboardKey.Minus, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Equal, KeyboardKey.Equal, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.LeftBracket, KeyboardKey.LeftBracket, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.RightBracket, KeyboardKey.RightBracket, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Backslash, KeyboardKey.Backslash, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Home, KeyboardKey.Home, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.End, KeyboardKey.End, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.PageUp, KeyboardKey.PageUp, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.PageDown, KeyboardKey.PageDown, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Insert, KeyboardKey.Insert, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.Delete, KeyboardKey.Delete, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F1, KeyboardKey.F1, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F2, KeyboardKey.F2, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F3, KeyboardKey.F3, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F4, KeyboardKey.F4, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F5, KeyboardKey.F5, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F6, KeyboardKey.F6, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F7, KeyboardKey.F7, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F8, KeyboardKey.F8, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F9, KeyboardKey.F9, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F10, KeyboardKey.F10, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.F12, KeyboardKey.F12, KeyboardKey.Null, GamepadButton.Unknown),
        new(Key.GamepadA, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightFaceDown),
        new(Key.GamepadB, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightFaceRight),
        new(Key.GamepadX, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightFaceLeft),
        new(Key.GamepadY, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightFaceUp),
        new(Key.GamepadStart, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.MiddleRight),
        new(Key.GamepadBack, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.MiddleLeft),
        new(Key.GamepadUp, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftFaceUp),
        new(Key.GamepadDown, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftFaceDown),
        new(Key.GamepadLeft, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftFaceLeft),
        new(Key.GamepadRight, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftFaceRight),
        new(Key.GamepadLeftShoulder, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftTrigger1),
        new(Key.GamepadRightShoulder, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightTrigger1),
        new(Key.GamepadLeftTrigger, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftTrigger2),
        new(Key.GamepadRightTrigger, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightTrigger2),
        new(Key.GamepadLeftStick, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.LeftThumb),
        new(Key.GamepadRightStick, KeyboardKey.Null, KeyboardKey.Null, GamepadButton.RightThumb),
    ];

    // Where each game key sits in the table above.
    private static readonly int[] IndexOfKey = BuildIndex();

    /// <summary>True when a key or button of the window's devices feeds <paramref name="key"/>.</summary>
    public static bool Reads(Key key) => (uint)key < (uint)Key.Count && IndexOfKey[(int)key] >= 0;

    /// <summary>
    /// Runs from the initializer of IndexOfKey. Static initializers run in the order they are
    /// written, so Bindings must stay above IndexOfKey, or this would read a null table.
    /// </summary>
    private static int[] BuildIndex()
    {
        var index = new int[(int)Key.Count];
        // Row 0 is a real row (Space), so the default 0 cannot mean "no row"; -1 does, and Reads
        // and Pressed test for it. Key.FocusLost, for example, has no row and keeps -1.
        Array.Fill(index, -1);
        for (int i = 0; i < Bindings.Length; i++) index[(int)Bindings[i].Key] = i;
        return index;
    }

    /// <summary>
    /// Indexed by Key: true from the KeyDown sent for a device until its KeyUp. Keys held by
    /// scripted input are not marked here, which is why Feed and ReleaseAll leave them down.
    /// </summary>
    private readonly bool[] heldByDevice = new bool[(int)Key.Count];
    /// <summary>
    /// The same memory for the left button: true between the PointerDown and PointerUp sent for the
    /// mouse.
    /// </summary>
    private bool pointerHeldByMouse;
    /// <summary>
    /// Goes true once and stays so, through a loss of focus too.
    /// </summary>
    private bool pointerSeen;
    /// <summary>
    /// Focus as of the previous Feed, so that losing it is acted on in one frame and not in each
    /// unfocused one.
    /// </summary>
    private bool wasFocused;
    /// <summary>
    /// Stays false where the window has not reported focus yet; Feed then reads the devices
    /// regardless of focus.
    /// </summary>
    private bool everFocused;

    public void Feed(InputState input, Letterbox box)
    {
        // Comes first because the devices gather this frame's queued key presses and missed clicks
        // here; the questions below would otherwise get the last frame's answers.
        devices.BeginFrame();
        bool focused = devices.WindowFocused;
        if (!focused && wasFocused)
        {
            // Must happen on this frame: the unfocused frames return early below, so a key let go
            // while another window has focus would stay down in the game.
            ReleaseAll(input);
            // Through the input, so a replay pauses where the run paused.
            input.KeyDown(Key.FocusLost);
            // Released at once, since no row of Bindings covers FocusLost and the loop below would
            // not do it.
            input.KeyUp(Key.FocusLost);
        }
        wasFocused = focused;
        everFocused |= focused;
        // Keys pressed for another window are not the game's (where the window reports its focus at all).
        if (!focused && everFocused) return;

        bool pad = devices.GamepadAvailable;
        foreach (var b in Bindings)
        {
            // The pad is asked only when one is connected and the row has a button.
            bool pressed = Pressed(b.Keyboard) || Pressed(b.Keyboard2) || (pad && b.Pad != GamepadButton.Unknown && devices.PadPressed(b.Pad));
            // The row is down while any of its inputs is. With Enter held, pressing and releasing
            // the keypad's Enter sends nothing; the up goes out when both are up.
            bool down = Down(b.Keyboard) || Down(b.Keyboard2) || (pad && b.Pad != GamepadButton.Unknown && devices.PadDown(b.Pad));
            int k = (int)b.Key;
            // Testing down as well as pressed catches a key that is already held when focus
            // returns: ReleaseAll cleared its mark, so it counts as a new press.
            if ((pressed || down) && !heldByDevice[k])
            {
                heldByDevice[k] = true;
                input.KeyDown(b.Key);
            }
            // Not an else: a quick tap reads as pressed but not down, so it passes both tests and
            // sends KeyDown and KeyUp in the same frame.
            if (!down && heldByDevice[k])
            {
                heldByDevice[k] = false;
                input.KeyUp(b.Key);
            }
        }
        // Holding Backspace keeps deleting.
        if (devices.KeyPressedRepeat(KeyboardKey.Backspace))
        {
            // An up and a down make the repeat look like a new press. heldByDevice stays true, so
            // letting go still sends the final KeyUp.
            input.KeyUp(Key.Backspace);
            input.KeyDown(Key.Backspace);
        }

        // Empties the queue up to its closing 0. Control codes below 0x20 are dropped, as are code
        // points that do not fit one UTF-16 char: 0xE9 is typed, 0x1F600 is not.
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
        // No pointer call is made before then, so a scripted pointer is left where it is.
        // Afterwards the mouse sets the position on each frame that gets here, even when it is
        // still.
        if (!pointerSeen) return;
        var at = box.ToVirtual(devices.MousePosition);
        bool down = devices.MouseDown;
        // A button already held sends no second PointerDown.
        if ((pressed || down) && !pointerHeldByMouse)
        {
            pointerHeldByMouse = true;
            input.PointerDown(at);
        }
        // A click within one frame (pressed, released, not down) goes down above and up here. The
        // last test covers a frame with both a release and a press that ends with the button down:
        // the pointer stays held and only moves.
        if ((released || !down) && pointerHeldByMouse && !(pressed && down))
        {
            pointerHeldByMouse = false;
            input.PointerUp(at);
        }
        else input.MovePointer(at);
        // Clicks that came and went between two frames, seen only by the raw events.
        for (int i = devices.MissedClicks; i > 0 && !pointerHeldByMouse; i--)
        {
            // Each missed click is replayed whole at the mouse's present position, so two give
            // down, up, down, up. The pair closes itself, and pointerHeldByMouse stays false.
            input.PointerDown(at);
            input.PointerUp(at);
        }
    }

    private void ReleaseAll(InputState input)
    {
        for (int k = 0; k < heldByDevice.Length; k++)
        {
            // Keys not sent from here are skipped, so a key held only by scripted input survives
            // the loss of focus.
            if (!heldByDevice[k]) continue;
            heldByDevice[k] = false;
            input.KeyUp((Key)k);
        }
        if (pointerHeldByMouse)
        {
            pointerHeldByMouse = false;
            // Let go where the input last had the pointer, so the release does not also move it.
            input.PointerUp(input.PointerPosition);
        }
    }

    /// <summary>
    /// True when a key or button that means <paramref name="action"/> in <paramref name="table"/> went down this frame,
    /// straight from the devices (for screens that do not run the game's frame, such as the replay viewer).
    /// </summary>
    public bool Pressed(GameAction action, ActionBindings table)
    {
        // Reads the devices as they stand: it does not call BeginFrame, look at focus or send
        // anything to an InputState. An action with no keys gives false.
        var keys = table.KeysOf(action);
        bool pad = devices.GamepadAvailable;
        for (int i = 0; i < keys.Count; i++)
        {
            // The key must lie below Key.Count; unlike Reads, this does not check the range.
            int at = IndexOfKey[(int)keys[i]];
            if (at < 0) continue;
            var b = Bindings[at];
            if (Pressed(b.Keyboard) || Pressed(b.Keyboard2) || (pad && b.Pad != GamepadButton.Unknown && devices.PadPressed(b.Pad))) return true;
        }
        return false;
    }

    /// <summary>
    /// Skips an empty slot, so the devices are not asked about the Null key.
    /// </summary>
    private bool Pressed(KeyboardKey k) => k != KeyboardKey.Null && devices.KeyPressed(k);
    private bool Down(KeyboardKey k) => k != KeyboardKey.Null && devices.KeyDown(k);
}
