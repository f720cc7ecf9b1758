using BenchmarkDotNet.Attributes;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Scenes;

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

    private GameContext? context;
    private HeadlessHost? host;
    private AutoplayBot? bot;
    private string? folder;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("duskrunner-run-bench-").FullName;
        context = new GameContext(new GameOptions { DataFolder = folder, Seed = 7, LogFile = false, SystemLanguage = "English" });
        DuskRunnerGame.Boot(context, SceneNames.Run);
        host = new HeadlessHost(context);
        bot = new AutoplayBot(context);
        // Let the scene start, the pools lend out their first objects and the lists settle at their working size.
        Play(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        context?.Dispose();
        if (folder is not null) Directory.Delete(folder, recursive: true);
    }

    private void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            bot!.BeforeFrame();
            host!.Step();
        }
    }

    /// <summary>Ten minutes of autoplay, everything included (levels, deaths, the results screen and retries).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenMinutesOfAutoplay() => Play(Frames);
}
