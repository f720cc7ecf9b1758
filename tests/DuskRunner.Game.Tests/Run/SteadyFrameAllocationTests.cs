using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Run;

/// <summary>
/// A run frame in its steady state (running on, making ground, taking and scoring pickups, meeting monsters)
/// allocates nothing: every byte a frame allocates is counted (not timed) over thousands of frames of a run played
/// by the built-in player. Frames of a level change, a pause or the end of the run (and the frame after each) are
/// left out; so is the player.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void Steady_run_frames_allocate_nothing(int seed)
    {
        using var game = new RunFixture(SceneNames.Run, seed: seed);
        var bot = new AutoplayBot(game.Context);
        var scene = game.Scene;
        var runner = game.Get<Player>(ObjectNames.Player);
        // Let the run start and every list the run uses grow to its working size.
        for (int i = 0; i < 3_000; i++)
        {
            bot.BeforeFrame();
            game.Host.Step();
        }

        long bytes = 0;
        int counted = 0;
        var allocating = new List<string>();
        bool steadyBefore = false;
        for (int frame = 0; frame < 6_000 && game.Context.Scene == scene && !runner.isDead; frame++)
        {
            bot.BeforeFrame();
            int tier = runner.Tier;
            bool steadyAtStart = !runner.isTierUp && !runner.isPaused;
            // The frame after a level change or a pause is not counted either: the click that ended it lands then.
            bool steady = steadyBefore && steadyAtStart;
            steadyBefore = steadyAtStart;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!steady || runner.Tier != tier || runner.isTierUp || runner.isPaused || runner.isDead || game.Context.Scene != scene) continue;
            counted++;
            bytes += used;
            if (used > 0 && allocating.Count < 5) allocating.Add($"frame {frame}: {used} B");
        }

        Assert.True(counted >= 3_000, $"only {counted} steady frames were played");
        Assert.True(bytes == 0, $"{bytes} B allocated over {counted} steady frames: {string.Join(", ", allocating)}");
    }
}
