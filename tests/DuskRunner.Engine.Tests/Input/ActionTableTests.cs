/*
 * Checks how keys, the pointer and scripts turn into actions on a bare InputState, with no game
 * running. An action stays held while anything holds it, so the first theory walks a list of steps
 * and looks at the jump after each one. The other tests change the bindings, before or during a
 * hold, replay recorded changes into a second state, and parse saved key names.
 */
using DuskRunner.Engine.Input;

namespace DuskRunner.Engine.Tests.Input;

/// <summary>The table of actions: when an action begins and ends, whatever holds it.</summary>
public sealed class ActionTableTests
{
    // Steps: +Key / -Key press and release a key or button, +touch / -touch the pointer's hold, +script / -script a
    // script's. After each step, 1 when the jump is held. Ends lists the jump's beginnings (+) and ends (-) in order.
    [Theory]
    [InlineData("+Space -Space", "10", "+-")]
    [InlineData("+Space +GamepadA -GamepadA", "111", "+")]
    [InlineData("+Space +GamepadA -Space -GamepadA", "1110", "+-")]
    [InlineData("+GamepadA +Space -GamepadA -Space", "1110", "+-")]
    [InlineData("+Space +touch -Space", "111", "+")]
    [InlineData("+touch +W -touch -W", "1110", "+-")]
    [InlineData("+script +Up -script", "111", "+")]
    [InlineData("+Space -Space +Space -Space", "1010", "+-+-")]
    [InlineData("+J -J", "00", "")]
    [InlineData("+Space +Space -Space", "110", "+-")]
    public void The_jump_ends_only_when_the_last_thing_holding_it_lets_go(string steps, string heldAfterEach, string ends)
    {
        var input = new InputState();
        var held = new System.Text.StringBuilder();
        foreach (var step in steps.Split(' '))
        {
            bool down = step[0] == '+';
            string what = step[1..];
            // The words touch and script are handled first, so just key names get to Enum.Parse,
            // which throws on an unknown one.
            if (what == "touch") input.HoldByPointer(GameAction.Jump, down);
            else if (what == "script") { if (down) input.ActionDown(GameAction.Jump); else input.ActionUp(GameAction.Jump); }
            else if (down) input.KeyDown(Enum.Parse<Key>(what));
            else input.KeyUp(Enum.Parse<Key>(what));
            held.Append(input.IsHeld(GameAction.Jump) ? '1' : '0');
        }
        Assert.Equal(heldAfterEach, held.ToString());
        var seen = new System.Text.StringBuilder();
        // Space also begins and ends ReplayPause, so other actions are left out. For "+Space
        // +GamepadA -Space -GamepadA" the jump gives "+-", as the second press and the first
        // release change nothing.
        foreach (var e in input.ActionEvents) if (e.Action == GameAction.Jump) seen.Append(e.Down ? '+' : '-');
        Assert.Equal(ends, seen.ToString());
    }

    [Fact]
    public void One_key_means_every_action_it_is_bound_to_and_a_rebound_key_means_only_its_new_one()
    {
        var input = new InputState();
        input.KeyDown(Key.Up);
        Assert.True(input.WasPressed(GameAction.Jump));
        Assert.True(input.WasPressed(GameAction.MenuUp));
        input.KeyUp(Key.Up);

        // With puts J in place of the jump's whole default list, so neither Up nor Space jumps any
        // more.
        input.Bindings = ActionBindings.Defaults.With(GameAction.Jump, [Key.J]);
        input.KeyDown(Key.Up);
        input.KeyDown(Key.Space);
        Assert.False(input.IsHeld(GameAction.Jump));
        input.KeyDown(Key.J);
        Assert.True(input.IsHeld(GameAction.Jump));
    }

    [Fact]
    public void A_new_table_ends_what_the_held_keys_no_longer_mean_and_begins_what_they_now_do()
    {
        var input = new InputState();
        input.KeyDown(Key.Space);
        input.KeyDown(Key.K);
        // Both keys are down while the table changes: K takes up the jump without a new press, and
        // Space lets go of it. That is why releasing K alone ends the jump.
        input.Bindings = ActionBindings.Defaults.With(GameAction.Jump, [Key.K]);
        Assert.True(input.IsHeld(GameAction.Jump));
        input.KeyUp(Key.K);
        Assert.False(input.IsHeld(GameAction.Jump));
        // Space still means the replay's pause.
        Assert.True(input.IsHeld(GameAction.ReplayPause));
    }

    [Fact]
    public void A_recording_keeps_the_actions_so_it_plays_the_same_under_other_bindings()
    {
        var recorded = new InputState { Bindings = ActionBindings.Defaults.With(GameAction.Jump, [Key.J]) };
        recorded.KeyDown(Key.J);
        recorded.KeyDown(Key.Space);
        recorded.KeyUp(Key.J);
        var changes = recorded.Changes.ToArray();

        // The copy has the default table, where Space means the jump. With mapping off, actions
        // come from the recorded beginnings and ends; otherwise the Space left down would hold the
        // jump.
        var replayed = new InputState { MapsKeysToActions = false };
        foreach (var c in changes) replayed.Apply(c);
        Assert.Equal(recorded.ActionEvents, replayed.ActionEvents);
        Assert.False(replayed.IsHeld(GameAction.Jump));
        Assert.True(replayed.IsHeld(GameAction.ReplayPause));
    }

    [Theory]
    [InlineData("J GamepadA", "J GamepadA")]
    [InlineData("Space  Nonsense W", "Space W")]
    [InlineData("12 FocusLost None Count", null)]
    [InlineData("", null)]
    [InlineData("Space,W GamepadA", "GamepadA")]
    [InlineData("Space, W", "W")]
    public void Kept_bindings_read_back_by_name_only(string text, string? expected)
    {
        // Names are split at spaces and unusable ones dropped; null, not an empty list, comes back
        // when none is left. Enum parsing on its own would take 12 as a number and "Space,W" as
        // two names joined, so both have to be turned away.
        var keys = ActionBindings.ParseKeys(text);
        Assert.Equal(expected, keys is null ? null : string.Join(' ', keys));
    }
}
