/*
 * Checks when input handlers are called within a frame and which ones are. Keys go in through the
 * host and wait for the next step, which hands them to the handlers before the physics steps and
 * updates. The handlers write to a shared call log; the tests clear it after the starting steps so
 * that just the frame under test is compared.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Input;

public sealed class InputHandlerTests : IDisposable
{
    private sealed class KeyProbe : Recorder, IInputHandler
    {
        public void OnInput(InputState input)
        {
            // Note adds the colon seen in the expected strings, as in "KeyDown Space:".
            foreach (var e in input.Events) Note(e.Kind + " " + e.Key);
        }
    }

    /// <summary>Notes each frame's input; on a key press switches one object off and another on.</summary>
    private sealed class Switcher : Behaviour, IInputHandler
    {
        /// <summary>
        /// Must be set before the first step, since OnInput uses it on each call.
        /// </summary>
        public CallLog? Heard;
        public string Label = "";
        public GameObject? Off, On;

        public void OnInput(InputState input)
        {
            // The label goes in before the key is looked at, so a frame without input is logged
            // too.
            Heard!.Add(Label);
            if (!input.WasPressed(Key.Space)) return;
            Off?.SetActive(false);
            On?.SetActive(true);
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
        game.Step(2);
        log.Clear();

        game.Host.KeyDown(Key.Space);
        game.Host.KeyUp(Key.Space);
        game.Host.KeyDown(Key.Up);
        game.Step();

        Assert.Equal(new[] { "KeyDown Space:", "KeyUp Space:", "KeyDown Up:", "FixedUpdate:", "Update:" }, log.Calls.ToArray()[..5]);
        log.Clear();
        // Key events last one frame, so a second step must bring none.
        game.Step();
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
        log.Clear();
        game.Host.KeyDown(Key.Space);
        game.Step();
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void A_handler_that_switches_others_during_input_decides_who_hears_the_rest_of_that_frame()
    {
        var scene = game.StartEmpty();
        var first = scene.CreateObject("first").AddComponent<Switcher>();
        var second = scene.CreateObject("second").AddComponent<Switcher>();
        var third = scene.CreateObject("third").AddComponent<Switcher>();
        var fourth = scene.CreateObject("fourth").AddComponent<Switcher>();
        foreach (var (s, label) in new[] { (first, "first"), (second, "second"), (third, "third"), (fourth, "fourth") })
            (s.Heard, s.Label) = (log, label);
        first.Off = second.GameObject;
        first.On = third.GameObject;
        // The third has started before and rests switched off; the fourth switches the first off for good.
        game.Step();
        third.GameObject.SetActive(false);
        fourth.Off = first.GameObject;
        game.Step();
        log.Clear();

        game.Host.KeyDown(Key.Space);
        game.Step();
        // The first switches the second off before its turn and the third on in time for its own;
        // the fourth is heard and then switches the first off, which shows in the next frame.
        Assert.Equal(new[] { "first", "third", "fourth" }, log.Calls);
        log.Clear();
        game.Step();
        Assert.Equal(new[] { "third", "fourth" }, log.Calls);
    }
}
