/*
 * Checks how a finished, idle or stopped routine is given a new body through RestartRoutine. Each
 * test puts a Counter on an object in an empty scene, steps whole frames with the TestGame, and
 * reads Ticks to see how often the body was resumed. CanRestart is checked beside the counts,
 * because it tells when the scheduler has let go of the routine and a restart is allowed.
 */
using System.Collections;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Routines;

public sealed class RoutineRestartTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Ticks;

        /// <summary>
        /// Yields before it counts, so n ticks need n resumes after the first yield is reached, and
        /// the body ends in the resume that adds the last one.
        /// </summary>
        public IEnumerator Count(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return null;
                Ticks++;
            }
        }
    }

    [Fact]
    public void An_ended_routine_runs_a_new_body_once_a_frame()
    {
        var counter = game.StartEmpty().CreateObject("a").AddComponent<Counter>();
        var routine = counter.StartRoutine(counter.Count(2));
        game.Step(3);
        Assert.True(routine.CanRestart);
        Assert.Equal(2, counter.Ticks);

        Assert.Same(routine, counter.RestartRoutine(routine, counter.Count(5)));
        Assert.False(routine.CanRestart);
        // Three frames take Ticks from 2 to 5, so the new body already stood at its first yield
        // when they began. Of the next five frames only two find work left, which gives 7.
        game.Step(3);
        Assert.Equal(5, counter.Ticks);
        game.Step(5);
        Assert.Equal(7, counter.Ticks);
        Assert.True(routine.CanRestart);
    }

    [Fact]
    public void An_idle_routine_starts_when_restarted()
    {
        var counter = game.StartEmpty().CreateObject("a").AddComponent<Counter>();
        var routine = counter.IdleRoutine();
        Assert.True(routine.CanRestart);
        game.Step(2);
        Assert.Equal(0, counter.Ticks);

        counter.RestartRoutine(routine, counter.Count(3));
        game.Step(4);
        Assert.Equal(3, counter.Ticks);
    }

    // A stopped routine stays in the scheduler's list until the frame's sweep: started again before that, it would
    // be listed twice and run twice a frame.
    [Fact]
    public void A_routine_stopped_this_frame_cannot_restart_before_the_scheduler_lets_it_go()
    {
        var counter = game.StartEmpty().CreateObject("a").AddComponent<Counter>();
        var routine = counter.StartRoutine(counter.Count(100));
        game.Step(1);
        counter.StopRoutine(routine);

        Assert.False(routine.CanRestart);
        Assert.Throws<InvalidOperationException>(() => counter.RestartRoutine(routine, counter.Count(5)));
        game.Step(1);
        Assert.True(routine.CanRestart);
        int before = counter.Ticks;
        counter.RestartRoutine(routine, counter.Count(5));
        // Exactly one tick a frame is expected; a routine listed twice would add four here.
        game.Step(2);
        Assert.Equal(before + 2, counter.Ticks);
    }

    [Fact]
    public void Only_the_owner_restarts_its_routine()
    {
        var scene = game.StartEmpty();
        var a = scene.CreateObject("a").AddComponent<Counter>();
        var b = scene.CreateObject("b").AddComponent<Counter>();
        // The routine belongs to a, so b is refused even though an idle routine could otherwise be
        // restarted.
        var routine = a.IdleRoutine();
        Assert.Throws<InvalidOperationException>(() => b.RestartRoutine(routine, b.Count(1)));
    }
}
