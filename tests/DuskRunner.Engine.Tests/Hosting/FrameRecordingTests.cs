/*
 * Checks the two things a recording rests on: frame lengths counted in whole ticks, and an input
 * state that lists its changes. The timing tests drive a game or its context and watch
 * FrameStarting or the clock; the input tests use an InputState alone and need no scene. The
 * replay and clock tests run a second copy beside the first and compare the two. xUnit builds a
 * new instance, and so a new game, for each test and disposes it afterwards.
 */
using System.Numerics;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Hosting;

/// <summary>What a recorder sees of a frame: its length in whole ticks and the input changes that reached it.</summary>
public sealed class FrameRecordingTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_sixtieth_of_a_second_is_exactly_one_hundred_ticks_and_gives_the_same_frame_time()
    {
        game.StartEmpty();
        var seen = new List<int>();
        game.Context.FrameStarting += seen.Add;
        game.Host.RunFrames(50_000);
        Assert.All(seen, t => Assert.Equal(100, t));
        Assert.Equal(1f / 60f, game.Context.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Uneven_frame_lengths_carry_what_rounding_leaves_so_game_time_keeps_up()
    {
        game.StartEmpty();
        long total = 0;
        game.Context.FrameStarting += t => total += t;
        // A frame of 1/144 s is 41.67 ticks at 6000 a second, and 14,400 of them make 100 s, or
        // 600,000 ticks. Rounding each one alone to 42 would give 604,800, so the fraction left
        // over has to pass to the next frame.
        for (int i = 0; i < 14_400; i++) game.Context.Frame(1f / 144f);
        Assert.InRange(total, 100 * 6000 - 1, 100 * 6000 + 1);
        // Not a number and a negative length must get through without an exception; the huge one
        // is cut to MaxFrameTicks, which the last assertion reads back in seconds.
        game.Context.Frame(float.NaN);
        game.Context.Frame(-1f);
        game.Context.Frame(1e9f);
        Assert.Equal(GameContext.MaxFrameTicks / (float)GameContext.TicksPerSecond, game.Context.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Input_events_list_only_real_changes_in_order_and_replay_to_the_same_state()
    {
        var input = new InputState();
        input.MovePointer(new Vector2(5, 5));
        input.MovePointer(new Vector2(5, 5));
        input.KeyDown(Key.Space);
        input.KeyDown(Key.Space);
        input.PointerDown(new Vector2(6, 6));
        // The pointer is already down, so this adds a move to (7, 7) but no second Down.
        input.PointerDown(new Vector2(7, 7));
        input.Type('ş');
        input.KeyUp(Key.Space);
        // Space is bound to two actions, so its press lists the key first and then both
        // beginnings, and its release the key and then both ends.
        Assert.Equal(
        [
            InputChange.Move(new Vector2(5, 5)), InputChange.Press(Key.Space), InputChange.Begin(GameAction.Jump), InputChange.Begin(GameAction.ReplayPause),
            InputChange.Move(new Vector2(6, 6)), InputChange.Down(new Vector2(6, 6)),
            InputChange.Move(new Vector2(7, 7)), InputChange.Typed('ş'), InputChange.Release(Key.Space),
            InputChange.End(GameAction.Jump), InputChange.End(GameAction.ReplayPause),
        ], input.Changes);

        // Replayed as recorded: the actions stand for themselves, whatever the keys mean to the copy.
        var copy = new InputState { MapsKeysToActions = false, Bindings = ActionBindings.Defaults.With(GameAction.Jump, [Key.J]) };
        foreach (var e in input.Changes) copy.Apply(e);
        Assert.Equal(input.PointerPosition, copy.PointerPosition);
        Assert.Equal(input.PointerHeld, copy.PointerHeld);
        Assert.Equal(input.WasPressed(Key.Space), copy.WasPressed(Key.Space));
        Assert.Equal(input.WasReleased(Key.Space), copy.WasReleased(Key.Space));
        Assert.Equal(input.TypedCharacters, copy.TypedCharacters);
        Assert.Equal(input.ActionEvents, copy.ActionEvents);
    }

    [Fact]
    public void A_restored_start_holds_keys_and_pointer_without_a_press()
    {
        var input = new InputState();
        // Restore sets what is held without listing a change, so nothing counts as pressed in this
        // frame.
        input.Restore(new Vector2(3, 4), pointerHeld: true, [Key.Space, Key.E]);
        Assert.True(input.IsHeld(Key.Space) && input.IsHeld(Key.E) && input.PointerHeld);
        Assert.False(input.WasPressed(Key.Space) || input.PointerPressed);
        Assert.Empty(input.Changes);
        var held = new List<Key>();
        input.CopyHeldKeys(held);
        Assert.Equal(2, held.Count);
        Assert.Contains(Key.Space, held);
        Assert.Contains(Key.E, held);
    }

    [Fact]
    public void A_captured_clock_restored_in_another_game_runs_on_identically()
    {
        game.StartEmpty();
        game.Context.Time.TimeScale = 0.35f;
        game.Context.Time.FixedDeltaTime = 0.007f;
        // Uneven frames at a slowed time scale leave the clock part of the way into a fixed step,
        // which the captured state has to carry over.
        for (int i = 0; i < 37; i++) game.Context.Frame(0.0123f);
        var state = game.Context.Time.Capture();
        using var other = new TestGame();
        other.StartEmpty();
        other.Context.Time.Restore(state);
        for (int i = 0; i < 100; i++)
        {
            game.Context.Frame(0.019f);
            other.Context.Frame(0.019f);
            Assert.Equal(game.Context.StepsLastFrame, other.Context.StepsLastFrame);
        }
        Assert.Equal(game.Context.Time.Capture(), other.Context.Time.Capture());
    }
}
