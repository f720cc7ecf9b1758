/*
 * Checks that ConsumePresses removes a frame's key presses and typed text before handlers see
 * them, but keeps releases, holds and pointer events. KeyProbe writes what reaches it into the
 * shared log.
 */
using System.Numerics;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Input;

public sealed class ConsumePressesTests : IDisposable
{
    private sealed class KeyProbe : Recorder, IInputHandler
    {
        public void OnInput(InputState input)
        {
            foreach (var e in input.Events) Note(e.Kind + " " + e.Key);
            if (input.WasPressed(Key.Space)) Note("pressed Space");
            if (input.WasReleased(Key.Up)) Note("released Up");
            if (input.TypedCharacters.Count > 0) Note("typed");
        }
    }

    private readonly TestGame game = new();
    private readonly CallLog log = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Presses_taken_at_the_start_of_a_frame_reach_nobody_while_releases_holds_and_the_pointer_stay()
    {
        var scene = game.StartEmpty();
        var probe = scene.CreateObject("probe").AddComponent<KeyProbe>();
        probe.Calls = log;
        game.Host.KeyDown(Key.Up);
        game.Step();
        // The first press of Up was needed only so that it can be released later, so its entries
        // are dropped.
        log.Clear();

        game.Host.KeyUp(Key.Up);
        game.Host.KeyDown(Key.Space);
        game.Host.PointerDown(new Vector2(10, 10));
        game.Context.Input.Type('x');
        // Posted work runs at the start of the next frame, after the input above has been queued
        // and before the handlers are called.
        game.Context.MainThread.Post(game.Context.Input.ConsumePresses);
        game.Step();

        var seen = log.Calls.Where(c => !c.StartsWith("FixedUpdate", StringComparison.Ordinal) && !c.StartsWith("Update", StringComparison.Ordinal)).ToArray();
        // The press of Space and the typed x are missing, although Space still counts as held
        // below.
        Assert.Equal(new[] { "KeyUp Up:", "PointerDown None:", "released Up:" }, seen);
        Assert.True(game.Context.Input.IsHeld(Key.Space));
        Assert.True(game.Context.Input.PointerHeld);
    }
}
