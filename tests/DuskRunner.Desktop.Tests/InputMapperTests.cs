/*
 * Feeds scripted keyboard, mouse, gamepad and focus states through the mapper and checks the input
 * state the game would see. A test sets the devices, calls Feed once for each frame it needs, and
 * reads held keys, presses, events or actions. The mapper remembers what it saw in the frame
 * before, so the order of device changes and Feed calls matters.
 */
using System.Numerics;
using DuskRunner.Desktop.Input;
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Desktop.Window;
using DuskRunner.Engine.Input;
using Raylib_cs;

namespace DuskRunner.Desktop.Tests;

public sealed class InputMapperTests
{
    /// <summary>
    /// Both sizes are 16:9, so there are no bars and the scale is 1.5: mouse (640, 360) becomes
    /// (960, 540).
    /// </summary>
    private static readonly Letterbox Window = Letterbox.For(1280, 720, 1920, 1080);
    /// <summary>
    /// xUnit creates the class anew for every test, so devices, mapper and input start fresh each
    /// time.
    /// </summary>
    private readonly ScriptedDevices devices = new();
    private readonly InputMapper mapper;
    private readonly InputState input = new();

    public InputMapperTests() => mapper = new InputMapper(devices);

    [Fact]
    public void A_key_tapped_between_two_frames_counts_as_pressed_and_released()
    {
        // In Pressed but not in Down: the key went down and was up again before the frame looked,
        // so one Feed must deliver both halves.
        devices.Pressed.Add(KeyboardKey.Space);

        mapper.Feed(input, Window);

        Assert.True(input.WasPressed(Key.Space));
        Assert.True(input.WasReleased(Key.Space));
        Assert.False(input.IsHeld(Key.Space));
    }

    [Fact]
    public void Clicks_the_polled_mouse_missed_arrive_as_presses_and_releases_in_order()
    {
        devices.MousePosition = new Vector2(640, 360);
        // Two missed clicks must become four events, down and up in turn. Ending on an up leaves
        // the pointer not held.
        devices.MissedClicks = 2;

        mapper.Feed(input, Window);

        Assert.Equal(
            [InputEventKind.PointerDown, InputEventKind.PointerUp, InputEventKind.PointerDown, InputEventKind.PointerUp],
            input.Events.Select(e => e.Kind));
        Assert.Equal(new Vector2(960, 540), input.Events[0].Position);
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void A_key_held_by_the_autoplay_bot_is_not_released_by_the_idle_keyboard()
    {
        // Set on the input state directly, not through a device. The mapper may release only what
        // its devices pressed, or it would undo the bot's key in the next frame.
        input.KeyDown(Key.Space);

        mapper.Feed(input, Window);

        Assert.True(input.IsHeld(Key.Space));
    }

    // Each button is one game key of its own; what it means comes from the table of actions.
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, Key.GamepadA, GameAction.Jump)]
    [InlineData(GamepadButton.RightFaceDown, Key.GamepadA, GameAction.Confirm)]
    [InlineData(GamepadButton.RightFaceRight, Key.GamepadB, GameAction.Back)]
    [InlineData(GamepadButton.MiddleRight, Key.GamepadStart, GameAction.Pause)]
    [InlineData(GamepadButton.RightFaceLeft, Key.GamepadX, GameAction.Ability)]
    public void Gamepad_buttons_hold_their_keys_and_actions(GamepadButton button, Key key, GameAction action)
    {
        devices.PadHeld.Add(button);
        mapper.Feed(input, Window);
        Assert.True(input.IsHeld(key));
        Assert.True(input.IsHeld(action));
        // The pad's A must not pass for Space, although both can mean Jump.
        Assert.False(input.IsHeld(Key.Space));

        // An empty pad in the next frame is the release; no separate event is scripted.
        devices.PadHeld.Clear();
        mapper.Feed(input, Window);
        Assert.False(input.IsHeld(key));
        Assert.False(input.IsHeld(action));
    }

    [Fact]
    public void Every_key_the_controls_page_can_bind_comes_from_a_device()
    {
        // Walks the whole enum, with Count as its end mark. A bindable key no device delivers
        // could be chosen by a player and then never work.
        for (var key = Key.None; key < Key.Count; key++)
            if (ActionBindings.IsBindable(key)) Assert.True(InputMapper.Reads(key), $"{key} has no device key");
    }

    [Fact]
    public void Space_held_keeps_the_jump_through_a_press_and_release_of_the_pad_A()
    {
        devices.Down.Add(KeyboardKey.Space);
        mapper.Feed(input, Window);
        // Jump now has two keys down. It may end only when the last is let go, so releasing the
        // pad changes nothing while Space is held.
        devices.PadHeld.Add(GamepadButton.RightFaceDown);
        mapper.Feed(input, Window);
        devices.PadHeld.Clear();
        mapper.Feed(input, Window);
        Assert.True(input.IsHeld(GameAction.Jump));
        // The held state alone would miss a release followed at once by a new press, so the events
        // are searched as well.
        Assert.DoesNotContain(input.ActionEvents, e => e.Action == GameAction.Jump && !e.Down);

        devices.Down.Clear();
        mapper.Feed(input, Window);
        Assert.False(input.IsHeld(GameAction.Jump));
    }

    [Fact]
    public void An_action_is_pressed_through_the_player_s_bindings_straight_from_the_devices()
    {
        // With replaces the action's keys in the new table and leaves Defaults as it was, which is
        // why Escape fails here and still works there. No Feed is called: Pressed asks the devices
        // itself.
        var table = ActionBindings.Defaults.With(GameAction.ReplayLeave, [Key.Q, Key.GamepadY]);
        devices.Pressed.Add(KeyboardKey.Escape);
        Assert.False(mapper.Pressed(GameAction.ReplayLeave, table));
        Assert.True(mapper.Pressed(GameAction.ReplayLeave, ActionBindings.Defaults));
        devices.Pressed.Add(KeyboardKey.Q);
        Assert.True(mapper.Pressed(GameAction.ReplayLeave, table));
    }

    [Fact]
    public void A_click_lands_on_the_virtual_screen_point_under_the_mouse()
    {
        devices.MousePosition = new Vector2(640, 360);
        // Press and release fall in the same frame, and both must be reported.
        devices.MousePressed = true;
        devices.MouseReleased = true;

        mapper.Feed(input, Window);

        Assert.Equal(new Vector2(960, 540), input.PointerPosition);
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
    }

    [Fact]
    public void Typed_characters_reach_the_text_input_Turkish_letters_included()
    {
        // Includes ı and ş, which lie outside Latin-1; comparing whole strings checks their order
        // too.
        foreach (char c in "Işık") devices.Typed.Enqueue(c);

        mapper.Feed(input, Window);

        Assert.Equal("Işık", new string(input.TypedCharacters.ToArray()));
    }

    [Fact]
    public void Losing_the_window_focus_lets_go_of_the_held_keys()
    {
        devices.Down.Add(KeyboardKey.Space);
        mapper.Feed(input, Window);
        Assert.True(input.IsHeld(Key.Space));

        // Space is still in Down, so the release can come only from the lost focus.
        devices.WindowFocused = false;
        mapper.Feed(input, Window);

        Assert.False(input.IsHeld(Key.Space));
    }

    [Fact]
    public void Losing_the_window_focus_presses_focus_lost_once()
    {
        // A first frame with focus, so that the next one holds a change to notice.
        mapper.Feed(input, Window);
        Assert.False(input.WasPressed(Key.FocusLost));

        devices.WindowFocused = false;
        // Clears the presses of earlier frames, so each check sees only the Feed just before it.
        // The third Feed is still without focus and must not press again.
        input.ConsumePresses();
        mapper.Feed(input, Window);
        Assert.True(input.WasPressed(Key.FocusLost));

        input.ConsumePresses();
        mapper.Feed(input, Window);
        Assert.False(input.WasPressed(Key.FocusLost));
    }
}
