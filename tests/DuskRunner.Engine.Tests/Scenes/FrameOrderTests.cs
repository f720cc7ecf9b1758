/*
 * Pins down the order in which one frame runs its phases and the order of behaviours within a
 * phase. Recorders and the small behaviours here write labelled entries into a shared CallLog, and
 * each test steps the game and compares the log with the exact expected sequence. The tests run
 * once without and once with a profiler, set through Profile before the scene is made. Many tests
 * step once and clear the log first, so that Start calls and earlier frames stay out of the
 * comparison.
 */
using System.Collections;
using System.Numerics;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Tests.Scenes;

public sealed class FrameOrderTests : IDisposable
{
    private readonly TestGame game = new();

    // One physics step per 1/60 s frame keeps the expected orders short.
    public FrameOrderTests() => game.Context.Time.FixedDeltaTime = 1f / 60f;

    public void Dispose() => game.Dispose();

    // Every order below holds the same with the profiler measuring the frame: it wraps the one loop, never replaces it.
    private void Profile(bool on) => game.Context.Profiler = on ? new FrameProfiler() : null;

    /// <summary>Records its calls and, from Start, runs a per-frame routine and an end-of-frame routine.</summary>
    private sealed class FrameProbe : Recorder
    {
        /// <summary>
        /// The routines begin here and not in Awake, so a probe that has not started adds no
        /// routine entries. A test needs at least one frame before the frame it measures.
        /// </summary>
        public override void Start()
        {
            base.Start();
            StartRoutine(EveryFrame());
            StartRoutine(AtEndOfFrames());
        }

        private IEnumerator EveryFrame()
        {
            // Yielding first means an entry is written only when the scheduler resumes the
            // routine, so its place in the log is the place of the routine phase and not that of
            // Start.
            while (true)
            {
                yield return null;
                Calls?.Add("Routine:" + Label);
            }
        }

        private IEnumerator AtEndOfFrames()
        {
            while (true)
            {
                // Resumes after drawing, which is why this entry is expected behind Draw, while
                // the plain yield above is expected before it.
                yield return WaitForEndOfFrame.Instance;
                Calls?.Add("EndOfFrame:" + Label);
            }
        }
    }

    private sealed class Creator : Behaviour
    {
        public CallLog? Calls;
        /// <summary>
        /// A one-shot request: Update clears it before creating anything, so two steps still make a
        /// single object.
        /// </summary>
        public bool Make;

        public override void Update()
        {
            if (!Make) return;
            Make = false;
            // Created inactive so that Awake waits for SetActive. This leaves time to set Calls
            // and Label, without which the Awake entry would be lost, and puts Created ahead of
            // Awake in the log.
            var made = LiveScene.CreateObject("made", active: false);
            var rec = made.AddComponent<Recorder>();
            rec.Calls = Calls; rec.Label = "made";
            Calls?.Add("Created:made");
            made.SetActive(true);
        }
    }

    /// <summary>A recorder that, in its Update, does what a test gives it first.</summary>
    private sealed class Switcher : Recorder
    {
        public Action? Then;

        public override void Update()
        {
            // The change comes before this behaviour's own entry, and so before the Update of
            // objects created later, which is what lets a test see its effect within the same
            // frame.
            Then?.Invoke();
            base.Update();
        }
    }

    // An Update that switches, enables or disables a later behaviour, or makes a new one, acts in the same frame: the
    // later one's Update runs or not as it now stands; a behaviour made meanwhile waits for its Start, and one
    // destroyed meanwhile goes at the end of the frame.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changes_an_update_makes_count_for_the_later_updates_of_the_same_frame(bool profiled)
    {
        Profile(profiled);
        var log = new CallLog();
        var scene = game.StartEmpty();
        var first = scene.CreateObject("first").AddComponent<Switcher>();
        first.Calls = log;
        first.Label = "first";
        var later = scene.CreateObject("later").AddComponent<Recorder>();
        later.Calls = log;
        later.Label = "later";
        // Lets both recorders start, so that the measured frames begin with two behaviours that
        // already receive Update.
        game.Step();

        // Runs one frame with the given change applied inside the first object's Update and
        // returns just the Update entries of that frame. The change is removed afterwards, so it
        // happens once, but its effect on the scene stays: the calls below build on one another
        // and their order matters.
        List<string> Frame(Action change)
        {
            first.Then = change;
            log.Clear();
            game.Step();
            first.Then = null;
            return log.Starting("Update");
        }

        Assert.Equal(["Update:first"], Frame(() => later.GameObject.SetActive(false)));
        // An empty change shows that the switched-off object stays out in later frames too, not
        // only in the one that switched it off.
        Assert.Equal(["Update:first"], Frame(() => { }));
        Assert.Equal(["Update:first", "Update:later"], Frame(() => later.GameObject.SetActive(true)));
        Assert.Equal(["Update:first"], Frame(() => later.Enabled = false));
        Assert.Equal(["Update:first", "Update:later"], Frame(() => later.Enabled = true));
        var holder = scene.CreateObject("holder");
        holder.SetActive(false);
        // The object itself stays switched on; it is the inactive parent that silences it. Moving
        // it back to the top level is enough to bring its Update back in the same frame.
        Assert.Equal(["Update:first"], Frame(() => later.Transform.SetParent(holder.Transform)));
        Assert.Equal(["Update:first", "Update:later"], Frame(() => later.Transform.SetParent(null)));
        Recorder? made = null;
        Assert.Equal(["Update:first", "Update:later"], Frame(() =>
        {
            // Added to an active object in the middle of the frame. Its Update is missing from
            // this frame's list because Start has not run yet, and it shows up in the next one.
            made = scene.CreateObject("made").AddComponent<Recorder>();
            made.Calls = log;
            made.Label = "made";
        }));
        Assert.Equal(["Update:first", "Update:later", "Update:made"], Frame(() => { }));
        // A destruction comes at the end of the frame: the destroyed one's Update still runs in it.
        Assert.Equal(["Update:first", "Update:later", "Update:made"], Frame(() => scene.Destroy(made!.GameObject)));
        Assert.Equal(["Update:first", "Update:later"], Frame(() => { }));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_building_wakes_every_object_before_any_start_and_starts_before_the_first_update(bool profiled)
    {
        Profile(profiled);
        var log = new CallLog();
        game.Start(scene =>
        {
            foreach (var label in new[] { "a", "b", "c" })
            {
                var rec = scene.CreateObject(label).AddComponent<Recorder>();
                rec.Calls = log; rec.Label = label;
                // Written while the scene is still being built. All three Built entries precede
                // the first Awake, so waking is held back until the builder returns.
                log.Add("Built:" + label);
            }
        });
        Assert.Equal(new[] { "Built:a", "Built:b", "Built:c", "Awake:a", "Awake:b", "Awake:c" }, log.Calls);

        game.Step();
        // Skips the six Built and Awake entries checked above. The nine that follow are three
        // phases of three objects, each phase finishing for all objects before the next begins.
        Assert.Equal(
            new[] { "Start:a", "Start:b", "Start:c", "FixedUpdate:a", "FixedUpdate:b", "FixedUpdate:c", "Update:a", "Update:b", "Update:c" },
            log.Calls.Skip(6).Take(9));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_frame_runs_input_events_physics_steps_contacts_update_routines_drawing_end_of_frame_destruction_then_the_scene_load(bool profiled)
    {
        Profile(profiled);
        var log = new CallLog();
        // The scene to be loaded carries a recorder on the same log, so its Awake entry marks the
        // moment of the load relative to the old scene's last calls.
        game.Context.Scenes.Register("Next", scene =>
        {
            var rec = scene.CreateObject("next").AddComponent<Recorder>();
            rec.Calls = log; rec.Label = "next";
        });
        var scene = game.Start(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = s.CreateObject("Button", canvas.Transform);
            button.Transform.LocalPosition = new Vector3(100, 100, 0);
            button.AddComponent<Button>().OnClick.AddListener(() => log.Add("Click"));

            var probe = s.CreateObject("probe");
            var p = probe.AddComponent<FrameProbe>();
            p.Calls = log; p.Label = "p";
            var body = probe.AddComponent<BoxCollider2D>();
            // Needed for the Contact entry: the probe asks for contact reports, while the wall
            // does not.
            body.ReportsContacts = true;
        });
        // Gives the probe its Start and gets both routines to their first yields, so they are
        // ready to resume in the measured frame.
        game.Step(2);
        var wall = scene.CreateObject("wall");
        // Starts far from the probe, at x = 50 against -10, and one frame passes like that, so the
        // contact is new when the wall is moved in the measured frame.
        wall.Transform.LocalPosition = new Vector3(50, 0, 0);
        wall.AddComponent<BoxCollider2D>();
        scene.Find("probe")!.Transform.LocalPosition = new Vector3(-10, 0, 0);
        game.Step();
        log.Clear();

        // Clicks land at the start of the frame; the wall is moved onto the probe before the physics step.
        game.Host.PointerDown(new Vector2(100, 100));
        game.Step();
        // The press was handled in the frame before, and the release completes the click in the
        // next one. The log is not cleared between them, so the assertion starts reading at Click
        // and ignores what the press frame wrote.
        game.Host.PointerUp(new Vector2(100, 100));
        wall.Transform.LocalPosition = new Vector3(-10, 0, 0);
        // Destruction and scene load are both requested before the frame starts. The probe still
        // gets its full round of calls, which shows that both requests wait for the end of the
        // frame.
        scene.Destroy(scene.Find("probe")!);
        game.Context.Scenes.LoadScene("Next");
        // Calls Frame directly instead of Step in order to pass a draw callback that logs, which
        // places drawing between the routines and the end-of-frame resume.
        game.Context.Frame(1f / 60f, () => log.Add("Draw"));

        Assert.Equal(
            new[]
            {
                "Click", "FixedUpdate:p", "Contact:p", "Update:p", "Routine:p", "Draw", "EndOfFrame:p", "Destroy:p", "Awake:next",
            },
            log.Calls.Skip(log.Calls.IndexOf("Click")).Take(9));
        Assert.Equal("Next", game.Scene.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Behaviours_run_in_creation_order_of_their_objects_then_of_their_components(bool profiled)
    {
        Profile(profiled);
        var log = new CallLog();
        var scene = game.StartEmpty();
        var first = scene.CreateObject("first");
        var second = scene.CreateObject("second");
        Recorder Add(GameObject o, string label)
        {
            var r = o.AddComponent<Recorder>();
            r.Calls = log; r.Label = label;
            return r;
        }
        // Components are added alternately and to the second object first, so the order of adding
        // differs from the expected one. Sorting by object, then by component within it, gives
        // first.1, first.2, second.1, second.2.
        Add(second, "second.1");
        Add(first, "first.1");
        Add(second, "second.2");
        Add(first, "first.2");
        game.Step();
        log.Clear();

        game.Step();

        Assert.Equal(new[] { "Update:first.1", "Update:first.2", "Update:second.1", "Update:second.2" }, log.Starting("Update"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_activated_during_update_wakes_at_once_and_starts_before_the_next_physics_step(bool profiled)
    {
        Profile(profiled);
        var log = new CallLog();
        var scene = game.StartEmpty();
        var creator = scene.CreateObject("creator").AddComponent<Creator>();
        creator.Calls = log;
        game.Step();

        creator.Make = true;
        // The first frame creates and wakes the object during Update. The second gives it Start,
        // then FixedUpdate, then Update. The creator writes no entries of its own, so the log
        // holds these five in order.
        game.Step(2);

        Assert.Equal(new[] { "Created:made", "Awake:made", "Start:made", "FixedUpdate:made", "Update:made" },
            log.Calls.Skip(0).Take(5));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_tells_every_awake_behaviour(bool profiled)
    {
        Profile(profiled);
        var log = new CallLog();
        var scene = game.StartEmpty();
        foreach (var label in new[] { "a", "b" })
        {
            var r = scene.CreateObject(label).AddComponent<Recorder>();
            r.Calls = log; r.Label = label;
        }
        // Stays inactive, so it is never woken, and the quit notice must pass it by.
        var never = scene.CreateObject("never", active: false).AddComponent<Recorder>();
        never.Calls = log; never.Label = "never";
        game.Step();

        game.Context.NotifyQuit();

        Assert.Equal(new[] { "Quit:a", "Quit:b" }, log.Starting("Quit"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disabled_behaviour_wakes_but_gets_no_start_steps_or_updates_until_it_is_enabled(bool profiled)
    {
        Profile(profiled);
        var log = new CallLog();
        var scene = game.StartEmpty();
        var obj = scene.CreateObject("obj", active: false);
        var rec = obj.AddComponent<Recorder>();
        rec.Calls = log; rec.Label = "r";
        // Disabled before the object is switched on, so activation brings Awake alone; three
        // frames then add nothing to the log.
        rec.Enabled = false;
        obj.SetActive(true);
        game.Step(3);
        Assert.Equal(new[] { "Awake:r" }, log.Calls);

        rec.Enabled = true;
        // One frame after enabling is enough for the whole catch-up: the delayed Start comes
        // first, ahead of the physics step and Update of that same frame.
        game.Step();
        Assert.Equal(new[] { "Awake:r", "Start:r", "FixedUpdate:r", "Update:r" }, log.Calls);
    }
}
