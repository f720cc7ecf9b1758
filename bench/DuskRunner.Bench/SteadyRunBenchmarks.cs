using BenchmarkDotNet.Attributes;

namespace DuskRunner.Bench;

/// <summary>
/// The run scene in the middle of a run (no death, no scene load), headless: ten minutes of frames after the
/// first <see cref="WarmUp"/>, either played by the built-in player or fed the player's recorded input, which
/// plays the same run without the player's cost. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class SteadyRunBenchmarks
{
    /// <summary>Frames played before measuring: the run has started and every list has its working size.</summary>
    public const int WarmUp = 1_000;
    public const int Frames = 36_000;

    private RecordedInput? recording;
    private AutoplaySession? session;

    [Params(false, true)]
    public bool WithPlayer { get; set; }

    /// <summary>Distance of the runner after the measured frames, for checking that a replay played the same run.</summary>
    public float DistanceAtEnd { get; private set; }

    [GlobalSetup]
    public void Record()
    {
        using var recorder = new AutoplaySession("duskrunner-steady-record-");
        recording = RecordedInput.Record(recorder, WarmUp + Frames);
        RecordedDistance = RunDistance(recorder);
    }

    /// <summary>Distance of the recorded run after the measured frames.</summary>
    public float RecordedDistance { get; private set; }

    [IterationSetup]
    public void FreshGame()
    {
        session?.Dispose();
        session = new AutoplaySession("duskrunner-steady-", withPlayer: WithPlayer);
        Play(0, WarmUp);
    }

    [IterationCleanup]
    public void Measure() => DistanceAtEnd = session is null ? 0 : RunDistance(session);

    /// <summary>Throws unless the measured frames played the recorded run to its end (a replay that went its own way measures another run).</summary>
    public void CheckSameRun()
    {
        Measure();
        if (DistanceAtEnd != RecordedDistance)
            throw new InvalidOperationException($"the steady run went its own way: {DistanceAtEnd} m at the end, recorded {RecordedDistance} m");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        session = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SteadyRun() => Play(WarmUp, WarmUp + Frames);

    /// <summary>The game being measured, once <see cref="FreshGame"/> has made it.</summary>
    public AutoplaySession? Session => session;

    /// <summary>Feeds frame <paramref name="frame"/> of the recorded input to the game being measured.</summary>
    public void Feed(int frame) => recording!.Feed(frame, session!.Context.Input);

    private void Play(int from, int to)
    {
        var game = session!;
        var input = game.Context.Input;
        for (int i = from; i < to; i++)
        {
            if (WithPlayer) game.PlayerInput();
            else recording!.Feed(i, input);
            game.Step();
        }
    }

    /// <summary>
    /// Bytes per frame over the measured frames that are steady: not a level change, a pause or the frame after
    /// one, and not a frame that hands over an online service's answer (the same rule as the allocation test).
    /// </summary>
    public (double BytesPerFrame, int Frames) SteadyFrameBytes()
    {
        FreshGame();
        var game = session!;
        var input = game.Context.Input;
        var runner = game.Context.Scene.Find("Player")?.GetComponent<Game.Run.Player>();
        long bytes = 0;
        int counted = 0;
        bool steadyBefore = false;
        // The first star bursts and the like are made new until there are enough to reuse: counting starts later.
        const int countFrom = 3_000;
        for (int i = WarmUp; i < WarmUp + Frames && runner is not null; i++)
        {
            if (WithPlayer) game.PlayerInput();
            else recording!.Feed(i, input);
            int tier = runner.Tier;
            bool steadyAtStart = !runner.isTierUp && !runner.isPaused;
            long delivered = game.Context.MainThread.Delivered;
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bool steady = steadyBefore && steadyAtStart && runner.Tier == tier && !runner.isTierUp && !runner.isPaused
                && game.Context.MainThread.Delivered == delivered && GC.CollectionCount(0) == collections;
            steadyBefore = steadyAtStart && game.Context.MainThread.Delivered == delivered;
            if (!steady || i < countFrom) continue;
            counted++;
            bytes += used;
        }
        // No steady frame at all means the run stopped (a pause, a death): that is a broken measurement, not 0 B.
        if (counted == 0)
            throw new InvalidOperationException($"no steady frame among {Frames} (the runner at {RunDistance(game):F1} m, paused: {runner?.isPaused})");
        return (bytes / (double)counted, counted);
    }

    private static float RunDistance(AutoplaySession game) =>
        game.Context.Scene.Find("Player")?.GetComponent<Game.Run.Player>()?.distance ?? -1f;
}
