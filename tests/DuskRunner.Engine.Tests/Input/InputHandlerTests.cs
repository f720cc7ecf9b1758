/*
 * Checks when input handlers are called and that inactive ones are left out. KeyProbe logs the
 * events it receives, and its Recorder base logs FixedUpdate and Update, so one list shows the
 * order of all three.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Input;

public sealed class InputHandlerTests : IDisposable
{
    private sealed class KeyProbe : Recorder, IInputHandler
    {
        public void OnInput(InputState input)
        {
            foreach (var e in input.Events) Note(e.Kind + " " + e.Key);
        }
    }

    private readonly TestGame game = new();
    private readonly CallLog log = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Keys_reach_input_handlers_in_order_before_the_frame_s_physics_steps()
    {
        var scene = game.StartEmpty();
        var probe = scene.CreateObject("probe").AddComponent<KeyProbe>();
        probe.Calls = log;
        // The first frames put start-up calls into the log; running them and clearing leaves only
        // the tested frame.
        game.Step(2);
        log.Clear();

        game.Host.KeyDown(Key.Space);
        // A key pressed and released between two frames must still deliver both events, in order.
        game.Host.KeyUp(Key.Space);
        game.Host.KeyDown(Key.Up);
        game.Step();

        Assert.Equal(new[] { "KeyDown Space:", "KeyUp Space:", "KeyDown Up:", "FixedUpdate:", "Update:" }, log.Calls.ToArray()[..5]);
        log.Clear();
        game.Step();
        // Events belong to one frame and must not be delivered again in the next.
        Assert.DoesNotContain(log.Calls, c => c.StartsWith("Key", StringComparison.Ordinal));
    }

    [Fact]
    public void An_inactive_handler_gets_no_input()
    {
        var scene = game.StartEmpty();
        var probe = scene.CreateObject("probe").AddComponent<KeyProbe>();
        probe.Calls = log;
        game.Step();
        probe.GameObject.SetActive(false);
        // Clearing after the deactivation drops anything it logged itself, so an empty list means
        // no input and no updates.
        log.Clear();
        game.Host.KeyDown(Key.Space);
        game.Step();
        Assert.Empty(log.Calls);
    }
}
