using BenchmarkDotNet.Attributes;

namespace DuskRunner.Bench;

/// <summary>
/// The real run scene played headless by the built-in player, as <c>--headless --autoplay</c> does: ground
/// generation, monsters and pickups from the pool, stars flying to the counter, tier-up offers, deaths and
/// retries. One operation is one frame (logic only; nothing is drawn).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class RunBenchmarks
{
    /// <summary>Ten minutes of play at 60 frames per second.</summary>
    public const int Frames = 36_000;

    private AutoplaySession? session;

    [GlobalSetup]
    public void Setup()
    {
        session = new AutoplaySession("duskrunner-run-bench-");
        // Let the scene start, the pools lend out their first objects and the lists settle at their working size.
        Play(600);
    }

    [GlobalCleanup]
    public void Cleanup() => session?.Dispose();

    private void Play(int frames)
    {
        for (int i = 0; i < frames; i++) session!.Frame();
    }

    /// <summary>Ten minutes of autoplay, everything included (levels, deaths, the results screen and retries).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenMinutesOfAutoplay() => Play(Frames);
}
