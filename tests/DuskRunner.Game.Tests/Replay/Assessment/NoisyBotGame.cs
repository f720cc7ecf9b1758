using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Replay.Assessment;

/// <summary>
/// The built-in player's first run, headless or with a window's frame lengths and timing noise drawn from a seeded
/// generator (so the same seed plays the same run on any machine); the record settled by the run's death.
/// </summary>
internal static class NoisyBotGame
{
    /// <summary>Made-up input shaped by assumed human figures: late, spread take-offs, key holds of 70 ms and more, taps in vain, jittering frames.</summary>
    public static TimingNoise HumanLike(int seed) => new(seed)
    {
        PressJitterSeconds = 0.030,
        ReleaseJitterSeconds = 0.040,
        ReleaseDelaySeconds = 0.070,
        StrayPressChance = 0.01,
        FrameJitterSeconds = 0.0015,
        MissedFrameChance = 0.02,
    };

    public static RunRecord Play(int seed, TimingNoise? noise, bool claimPerson = false, int maxFrames = 60 * 60 * 40)
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-assess-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = seed, LogFile = false, SystemLanguage = "English" });
            DuskRunnerGame.Boot(context, SceneNames.Run);
            var bot = new AutoplayBot(context);
            noise?.Apply(bot);
            var recorder = RunRecorder.For(context);
            // A forged client: the bot plays, the replay says a person did.
            if (claimPerson) recorder.Autoplayed = false;
            for (int f = 0; f < maxFrames && recorder.LastSettled is null; f++)
            {
                bot.BeforeFrame();
                context.Frame(noise is null ? HeadlessHost.FrameTime : noise.FrameSeconds());
            }
            return recorder.LastSettled ?? throw new InvalidOperationException("the run did not end");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
