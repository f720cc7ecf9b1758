/*
 * Checks the frame profiler's counts against what the frame loop really did. The constructor
 * attaches one profiler to a test game, and the tests step that game with behaviours whose calls
 * are known: recorders that write to a shared log, and one that throws on demand. Expected numbers
 * come from the steps the context reports, the log and the frames stepped, then are compared with
 * the profiler's phases, behaviour entries and written report.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Hosting;

public sealed class FrameProfilerTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly FrameProfiler profiler = new();
    private readonly CallLog log = new();

    public FrameProfilerTests()
    {
        // Two physics steps in most 1/60 s frames, so steps and frames are counted apart.
        game.Context.Time.FixedDeltaTime = 1f / 120f;
        // Attached before a test takes its first step, so the profiler's totals can be compared
        // with all the frames that test runs.
        game.Context.Profiler = profiler;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Throws from Update once each time Fail is set. The flag is cleared before the throw, so the
    /// following frames run normally without the test stepping in.
    /// </summary>
    private sealed class Failing : Behaviour
    {
        public bool Fail;

        public override void Update()
        {
            if (!Fail) return;
            Fail = false;
            throw new InvalidOperationException("failed on purpose");
        }
    }

    private void Add(Scene scene, string label, bool enabled = true)
    {
        var r = scene.CreateObject(label).AddComponent<Recorder>();
        r.Calls = log; r.Label = label; r.Enabled = enabled;
    }

    /// <summary>
    /// An entry that was never recorded reads as 0 calls. Two entries with the same name would
    /// throw here, so behaviours of one kind must share a single entry.
    /// </summary>
    private long CallsOf(string entry) => profiler.Behaviours.SingleOrDefault(e => e.Name == entry)?.Calls ?? 0;

    private long CallsOf(FramePhase phase) => profiler.Phase(phase)?.Calls ?? 0;

    [Fact]
    public void The_breakdown_counts_exactly_the_calls_and_steps_the_frame_loop_made()
    {
        var scene = game.StartEmpty();
        Add(scene, "a");
        Add(scene, "b");
        // A disabled recorder must add nothing: if it were called or counted, the totals below
        // would come to three per step or frame instead of two.
        Add(scene, "off", enabled: false);
        int steps = 0;
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            steps += game.Context.StepsLastFrame;
        }
        // Frames go on with time stopped while physics does not. These ten frames raise the
        // per-frame counts from 30 to 40, and steps stays as it is, so a physics phase counted
        // once per frame would show up.
        game.Context.Time.TimeScale = 0;
        game.Step(10);

        // With just one step per frame the two kinds of count would agree by accident, and the
        // checks below would prove little.
        Assert.True(steps > 30, $"{steps} physics steps in 30 frames");
        Assert.Equal(40, profiler.Frames);
        Assert.Equal(steps, CallsOf(FramePhase.PhysicsBehaviours));
        Assert.Equal(steps, CallsOf(FramePhase.PhysicsContacts));
        foreach (var phase in new[] { FramePhase.QueuedCallsAndStarts, FramePhase.Input, FramePhase.UpdateBehaviours, FramePhase.EngineParts, FramePhase.Routines, FramePhase.Drawing, FramePhase.EndOfFrame })
            Assert.Equal(40, CallsOf(phase));
        // Compared with the recorders' own log first, then with the number worked out from two
        // enabled recorders, so a mistake shared by log and profiler is caught as well.
        Assert.Equal(log.Starting("FixedUpdate").Count, CallsOf("Recorder.FixedUpdate"));
        Assert.Equal(2 * steps, CallsOf("Recorder.FixedUpdate"));
        Assert.Equal(log.Starting("Update").Count, CallsOf("Recorder.Update"));
        Assert.Equal(2 * 40, CallsOf("Recorder.Update"));
    }

    [Fact]
    public void Each_phase_is_reported_under_its_name_and_each_behaviour_kind_apart()
    {
        var scene = game.StartEmpty();
        Add(scene, "a");
        scene.CreateObject("failing").AddComponent<Failing>();
        game.Step(3);

        var report = new StringWriter();
        profiler.Write(report);

        string text = report.ToString();
        Assert.StartsWith("profile: 3 frames", text);
        // The spaces around the name make it match as a whole column entry, not as part of a
        // longer word.
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
            Assert.Contains("  " + FrameProfiler.NameOf(phase) + " ", text);
        Assert.Contains("Recorder.FixedUpdate", text);
        Assert.Contains("Failing.Update", text);
    }

    [Fact]
    public void A_frame_that_throws_leaves_the_next_frames_measured()
    {
        var scene = game.StartEmpty();
        var failing = scene.CreateObject("failing").AddComponent<Failing>();
        game.Step();
        failing.Fail = true;

        Assert.Throws<InvalidOperationException>(() => game.Step());
        game.Step(2);

        // The frame that threw is not counted; the ones after it are, phase by phase.
        Assert.Equal(3, profiler.Frames);
        // One frame before the failure and two after it make 3. Failing.Update was entered four
        // times, but the call that threw is left out of its count.
        Assert.Equal(3, CallsOf(FramePhase.EndOfFrame));
        Assert.Equal(3, CallsOf("Failing.Update"));
    }
}
