using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Run;

/// <summary>
/// A run frame in its steady state (running on, making ground, taking and scoring pickups, meeting monsters)
/// allocates nothing: every byte a frame allocates is counted (not timed) over thousands of frames of a run played
/// by the built-in player. Frames of a level change, a pause or the end of the run (and the frame after each) are
/// left out, and so are frames that deliver an online service's answer and the player's own work.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    /// <summary>One game of the pair, with what its last frame allocated and whether that frame was a steady one.</summary>
    private sealed class Game : IDisposable
    {
        private readonly RunFixture fixture;
        private readonly AutoplayBot bot;
        private readonly Player runner;
        private bool steadyBefore;

        public Game(int seed)
        {
            fixture = new RunFixture(SceneNames.Run, seed: seed);
            bot = new AutoplayBot(fixture.Context);
            runner = fixture.Get<Player>(ObjectNames.Player);
        }

        public bool Running => fixture.Context.Scene.Name == SceneNames.Run && !runner.isDead;
        public long Used { get; private set; }
        public bool Steady { get; private set; }

        public void Frame()
        {
            bot.BeforeFrame();
            int tier = runner.Tier;
            bool steadyAtStart = !runner.isTierUp && !runner.isPaused;
            long delivered = fixture.Context.MainThread.Delivered;
            var scene = fixture.Scene;
            long before = GC.GetAllocatedBytesForCurrentThread();
            fixture.Host.Step();
            Used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame after a level change or a pause is not counted either: the click that ended it lands then.
            // Answers of the online services arrive from other threads whenever they are ready: a frame that hands
            // one over (and the frame after it) is not a steady one.
            bool quiet = fixture.Context.MainThread.Delivered == delivered;
            Steady = steadyBefore && steadyAtStart && quiet && runner.Tier == tier && !runner.isTierUp && !runner.isPaused
                && Running && fixture.Scene == scene;
            steadyBefore = steadyAtStart && quiet;
        }

        public void Dispose() => fixture.Dispose();
    }

    // Two games of the same seed are played frame by frame side by side: the run is the same in both, so a byte the
    // game allocates shows in the same frame of both, while the runtime's own occasional work on this thread (the
    // compiler, a collection started by tests running beside this one) does not.
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void Steady_run_frames_allocate_nothing(int seed)
    {
        using var a = new Game(seed);
        using var b = new Game(seed);
        // Let the run start and every list the run uses grow to its working size.
        for (int i = 0; i < 3_000; i++)
        {
            a.Frame();
            b.Frame();
        }

        long bytes = 0;
        int counted = 0;
        var allocating = new List<string>();
        for (int frame = 0; frame < 6_000 && a.Running && b.Running; frame++)
        {
            a.Frame();
            b.Frame();
            if (!a.Steady || !b.Steady) continue;
            counted++;
            long used = Math.Min(a.Used, b.Used);
            bytes += used;
            if (used > 0 && allocating.Count < 5) allocating.Add($"frame {frame}: {used} B");
        }

        Assert.True(counted >= 3_000, $"only {counted} steady frames were played");
        Assert.True(bytes == 0, $"{bytes} B allocated over {counted} steady frames: {string.Join(", ", allocating)}");
    }
}
