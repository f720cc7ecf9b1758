/*
 * Checks the queue that carries callbacks from other threads to the game thread. Post only stores
 * a callback, and Step then runs those that were waiting when the frame began.
 */
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Platform;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Callbacks_posted_from_other_threads_run_on_the_game_thread_at_the_start_of_the_next_frame()
    {
        using var game = new TestGame();
        game.StartEmpty();
        int gameThread = Environment.CurrentManagedThreadId;
        // A plain list is enough here: the worker only posts, and the callbacks that add to it run
        // inside Step.
        var ranOn = new List<int>();

        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++) game.Context.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        });
        worker.Start();
        // Join makes sure that all three posts are in the queue before it is counted.
        worker.Join();
        Assert.Empty(ranOn);
        Assert.Equal(3, game.Context.MainThread.Pending);

        game.Step();

        Assert.Equal(new[] { gameThread, gameThread, gameThread }, ranOn);
        Assert.Equal(0, game.Context.MainThread.Pending);
    }

    [Fact]
    public void A_callback_posted_by_a_callback_waits_for_the_frame_after()
    {
        using var game = new TestGame();
        game.StartEmpty();
        var log = new CallLog();
        game.Context.MainThread.Post(() =>
        {
            log.Add("first");
            // Were this one run in the same frame, a callback that keeps posting itself could hold
            // the frame forever.
            game.Context.MainThread.Post(() => log.Add("second"));
        });

        game.Step();
        Assert.Equal(new[] { "first" }, log.Calls);
        game.Step();
        Assert.Equal(new[] { "first", "second" }, log.Calls);
    }
}
