/*
 * Checks the ways a behaviour's routines end: stopped one by one or all together, or cut off when
 * their object is destroyed or deactivated. Ticker counts the frames its routines live through, so
 * the tests step the game, end something, step again and compare the totals.
 */
using System.Collections;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Routines;

public sealed class RoutineStopTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                // Yielding before counting means that starting a routine adds nothing, and each
                // later frame adds one tick per routine.
                yield return null;
                Ticks++;
            }
        }
    }

    /// <summary>
    /// A gets two routines and B one, so A's count grows by 2 a frame and B's by 1. B shows that
    /// ending A's routines leaves others alone.
    /// </summary>
    private (Ticker A, Ticker B) MakeTwo(Scene scene, GameObject? shared = null)
    {
        var a = (shared ?? scene.CreateObject("a")).AddComponent<Ticker>();
        var b = scene.CreateObject("b").AddComponent<Ticker>();
        a.StartRoutine(a.Tick());
        a.StartRoutine(a.Tick());
        b.StartRoutine(b.Tick());
        return (a, b);
    }

    [Fact]
    public void Stop_all_ends_every_routine_of_that_behaviour_only()
    {
        var scene = game.StartEmpty();
        var (a, b) = MakeTwo(scene);
        game.Step(2);

        a.StopAllRoutines();
        game.Step(3);

        // A stops at 2 frames × 2 routines = 4, while B goes on to 2 + 3 = 5.
        Assert.Equal(4, a.Ticks);
        Assert.Equal(5, b.Ticks);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_running()
    {
        var scene = game.StartEmpty();
        var a = scene.CreateObject("a").AddComponent<Ticker>();
        var first = a.StartRoutine(a.Tick());
        a.StartRoutine(a.Tick());

        // The routine is stopped before any frame, so the 3 ticks come from the second one alone.
        a.StopRoutine(first);
        game.Step(3);

        Assert.True(first.IsDone);
        Assert.Equal(3, a.Ticks);
    }

    [Fact]
    public void A_routine_dies_with_its_object()
    {
        var scene = game.StartEmpty();
        var (a, b) = MakeTwo(scene);
        game.Step(2);

        // Two frames give A 4 ticks, and the frame in which it is removed adds 2 more, hence 6.
        scene.Destroy(a.GameObject);
        game.Step(3);

        // Removal happens at the end of the frame: the routines still ran in it.
        Assert.Equal(6, a.Ticks);
        Assert.Equal(5, b.Ticks);
        // The one routine still scheduled is B's; both of A's must be gone from the scheduler too.
        Assert.Equal(1, game.Context.RoutineScheduler.Count);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_and_they_do_not_come_back()
    {
        var scene = game.StartEmpty();
        var (a, _) = MakeTwo(scene);
        game.Step(2);

        // Deactivation takes effect at once, unlike destruction: A stays at 2 × 2 = 4 both while
        // inactive and after waking.
        a.GameObject.SetActive(false);
        game.Step(2);
        a.GameObject.SetActive(true);
        game.Step(2);

        Assert.Equal(4, a.Ticks);
    }
}
