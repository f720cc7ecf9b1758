using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Replay;

public sealed class ProfiledRunTests
{
    /// <summary>
    /// What one game played: the built-in player's run lines and each run's state hashes. A run the player would
    /// carry on for long is ended after a fixed number of frames, the same in both games.
    /// </summary>
    private sealed class Played : IDisposable
    {
        private readonly RunFixture game;
        private readonly AutoplayBot bot;
        private Player? runner;
        private int runFrames;

        public Played(int seed, bool profiled)
        {
            game = new RunFixture(SceneNames.Menu, seed: seed);
            if (profiled) game.Context.Profiler = new FrameProfiler();
            bot = new AutoplayBot(game.Context);
            bot.RunFinished += Lines.Add;
            RunRecorder.For(game.Context).RunRecorded += record => Hashes.Add([.. record.Hashes, record.FinalHash]);
        }

        public List<string> Lines { get; } = new();
        public List<List<uint>> Hashes { get; } = new();
        public int Frames { get; private set; }
        public FrameProfiler? Profiler => game.Context.Profiler;
        public int FinishedRuns => bot.FinishedRuns;

        /// <summary>Plays a frame; a run still going after <paramref name="runLength"/> frames ends there.</summary>
        public void Frame(int runLength)
        {
            var current = game.Scene.Find(ObjectNames.Player)?.GetComponent<Player>();
            if (current != runner)
            {
                runner = current;
                runFrames = 0;
            }
            if (runner is { isDead: false } && ++runFrames > runLength) runner.isDead = true;
            bot.BeforeFrame();
            game.Host.Step();
            Frames++;
        }

        public void Dispose() => game.Dispose();
    }

    // The two games are stepped side by side, so a difference shows in the frame it happens.
    [Theory]
    [InlineData(5)]
    [InlineData(19)]
    public void A_profiled_and_an_unprofiled_game_of_one_seed_play_the_same_runs(int seed)
    {
        using var plain = new Played(seed, profiled: false);
        using var profiled = new Played(seed, profiled: true);
        for (int i = 0; i < 60 * 60 * 4 && (plain.FinishedRuns < 2 || plain.Hashes.Count < 2); i++)
        {
            plain.Frame(60 * 50);
            profiled.Frame(60 * 50);
        }

        Assert.True(plain.Lines.Count >= 2, $"{plain.Lines.Count} runs finished");
        Assert.Equal(plain.Lines, profiled.Lines);
        Assert.True(plain.Hashes.Count >= 2, $"{plain.Hashes.Count} runs recorded");
        Assert.Equal(plain.Hashes, profiled.Hashes);
        // The profiler measured every frame of its game, behaviour by behaviour.
        Assert.Equal(profiled.Frames, profiled.Profiler!.Frames);
        Assert.Contains(profiled.Profiler.Behaviours, e => e.Name == "Player.FixedUpdate" && e.Calls > 0);
    }
}
