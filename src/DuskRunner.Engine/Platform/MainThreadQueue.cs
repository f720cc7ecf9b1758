using System.Collections.Concurrent;

namespace DuskRunner.Engine.Platform;

/// <summary>Callbacks posted from any thread, run on the game thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    /// <summary>Calls run on the game thread so far.</summary>
    public long Delivered { get; private set; }

    /// <summary>Posted callbacks are running (the start of a frame).</summary>
    public bool IsDraining { get; private set; }

    internal void Drain()
    {
        // Most frames have nothing posted; the count walks the queue's segments, the emptiness test does not.
        if (queue.IsEmpty) return;
        int budget = queue.Count;
        IsDraining = true;
        try
        {
            while (budget-- > 0 && queue.TryDequeue(out var action))
            {
                Delivered++;
                action();
            }
        }
        finally
        {
            IsDraining = false;
        }
    }
}
