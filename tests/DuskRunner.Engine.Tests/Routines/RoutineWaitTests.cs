/*
 * Checks when a suspended routine resumes, by stepping a test game frame by frame and comparing
 * frame numbers or log entries. MakeRunner builds an empty scene with one Runner and plays a first
 * frame. A test then starts its routine directly between frames, or hands it to OnUpdate so that
 * it starts inside the next Update. The difference matters, because the frame a routine starts in
 * is the base that the expected resumption frames are counted from.
 */
using System.Collections;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Routines;

public sealed class RoutineWaitTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Runs routines handed to it and notes, per routine, the frame of each resumption.</summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<long> Resumed = new();
        public Func<Runner, IEnumerator>? OnUpdate;

        public long Frame => Context.Time.FrameCount;

        public override void Update()
        {
            // The delegate is cleared before the routine starts, so a single assignment gives a
            // single routine even though Update runs again in later frames.
            if (OnUpdate is null) return;
            var body = OnUpdate(this);
            OnUpdate = null;
            StartRoutine(body);
        }

        /// <summary>
        /// Calls the factory again on each pass, so a wait object is not reused between passes. The
        /// frame is noted after the yield, which makes it the frame of resumption and not that of
        /// the request.
        /// </summary>
        public IEnumerator Repeat(Func<object?> wait, int times)
        {
            for (int i = 0; i < times; i++)
            {
                yield return wait();
                Resumed.Add(Frame);
            }
        }
    }

    private Runner MakeRunner()
    {
        var scene = game.StartEmpty();
        var runner = scene.CreateObject("runner").AddComponent<Runner>();
        // Plays one frame so that the runner is already running when a test starts routines or
        // sets OnUpdate.
        game.Step();
        return runner;
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_a_next_frame_wait_resumes_once_in_each_later_frame()
    {
        var runner = MakeRunner();
        bool began = false;
        IEnumerator Body()
        {
            began = true;
            for (int i = 0; i < 3; i++)
            {
                yield return null;
                runner.Resumed.Add(runner.Frame);
            }
        }
        runner.StartRoutine(Body());
        // No frame has been stepped since StartRoutine, so the flag can be true only if the call
        // itself ran the body up to its first yield.
        Assert.True(began);
        long started = runner.Frame;

        game.Step(5);

        // Five frames are played for three waits, so the exact list also shows that nothing
        // resumes once the iterator has ended.
        Assert.Equal(new[] { started + 1, started + 2, started + 3 }, runner.Resumed);
    }

    [Fact]
    public void A_next_frame_wait_yielded_during_update_resumes_in_the_following_frame_not_the_same_one()
    {
        var runner = MakeRunner();
        long startedIn = 0;
        // The start frame is read inside Update, since the routine begins there and not at the
        // time of this assignment.
        runner.OnUpdate = r => { startedIn = r.Frame; return r.Repeat(() => null, 2); };

        game.Step(4);

        Assert.Equal(new[] { startedIn + 1, startedIn + 2 }, runner.Resumed);
    }

    /// <summary>
    /// The expected count is seconds / timeScale * 60 at 60 frames a second: 0.02 s at scale 0.1
    /// lasts 0.2 s of real time, which is 12 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.25f, 0.5f, 30)]
    [InlineData(0.02f, 0.1f, 12)]
    public void A_seconds_wait_counts_scaled_time(float seconds, float timeScale, int frames)
    {
        var runner = MakeRunner();
        game.Context.Time.TimeScale = timeScale;
        long startedIn = 0;
        runner.OnUpdate = r => { startedIn = r.Frame; return r.Repeat(() => new WaitForSeconds(seconds), 1); };

        // The three spare frames let a late resumption show up as a wrong frame number instead of
        // an empty list.
        game.Step(frames + 3);

        Assert.Equal(new[] { startedIn + frames }, runner.Resumed);
    }

    [Fact]
    public void A_seconds_wait_stands_still_at_time_scale_zero_while_next_frame_waits_go_on()
    {
        var runner = MakeRunner();
        var timed = false;
        int frames = 0;
        IEnumerator Timed() { yield return new WaitForSeconds(0.1f); timed = true; }
        IEnumerator Counting() { while (true) { yield return null; frames++; } }
        runner.StartRoutine(Timed());
        runner.StartRoutine(Counting());
        // Both routines have already reached their first wait; the scale drops to zero before any
        // frame can count towards the 0.1 s.
        game.Context.Time.TimeScale = 0;

        game.Step(300);
        Assert.False(timed);
        Assert.Equal(300, frames);

        game.Context.Time.TimeScale = 1;
        // The wait still needs its full 0.1 s after the pause, which is 6 frames of 1/60 s.
        game.Step(6);
        Assert.True(timed);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_at_the_end_of_the_same_frame()
    {
        var log = new CallLog();
        var runner = MakeRunner();
        IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; log.Add("end " + runner.Frame); }
        IEnumerator NextFrame() { yield return null; log.Add("next " + runner.Frame); }
        runner.OnUpdate = _ => EndOfFrame();
        game.Step();
        long frame = runner.Frame;
        // Started between frames, after the end-of-frame entry for the current frame has been
        // logged, so its wait ends in the next frame.
        runner.StartRoutine(NextFrame());

        game.Step();

        Assert.Equal(new[] { $"end {frame}", $"next {frame + 1}" }, log.Calls);
    }

    [Fact]
    public void A_condition_wait_is_tested_once_per_frame_and_resumes_in_the_first_frame_it_holds()
    {
        var runner = MakeRunner();
        int tests = 0;
        bool open = false;
        bool passed = false;
        IEnumerator Body() { yield return new WaitUntil(() => { tests++; return open; }); passed = true; }
        runner.StartRoutine(Body());

        game.Step(5);
        // Five frames give five tests, so StartRoutine itself does not evaluate the condition;
        // doing so would make it six.
        Assert.Equal(5, tests);
        Assert.False(passed);

        open = true;
        game.Step();
        Assert.True(passed);
        Assert.Equal(6, tests);
        game.Step(3);
        // The count stays at 6 because a wait that has been met is no longer evaluated.
        Assert.Equal(6, tests);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_run_a_nested_iterator_inline()
    {
        var log = new CallLog();
        var runner = MakeRunner();
        IEnumerator Inner() { log.Add("inner 1"); yield return null; log.Add("inner 2"); }
        IEnumerator Child() { yield return new WaitForSeconds(0.1f); log.Add("child done"); }
        IEnumerator Parent()
        {
            // Yielding a bare iterator runs it as part of the parent, while yielding the result of
            // StartRoutine waits for a separately started routine. In both cases the parent goes
            // on only after the inner body has finished.
            yield return Inner();
            log.Add("after inner");
            yield return runner.StartRoutine(Child());
            log.Add("after child");
        }
        runner.StartRoutine(Parent());

        // One frame for the inner wait and about six for the 0.1 s wait fit into ten with some to
        // spare.
        game.Step(10);

        Assert.Equal(new[] { "inner 1", "inner 2", "after inner", "child done", "after child" }, log.Calls);
    }
}
