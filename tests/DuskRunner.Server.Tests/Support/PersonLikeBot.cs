using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Replay;

namespace DuskRunner.Server.Tests.Support;

/// <summary>
/// The built-in player standing in for a person: its runs are recorded as a person's, and it plays the way the
/// behaviour assessment takes for a person's (keys held 60 ms longer, a tap in the air now and then), so its runs
/// end within a few minutes and are not held.
/// </summary>
public static class PersonLikeBot
{
    public static TimingNoise Noise(int seed) => new(seed) { ReleaseDelaySeconds = 0.060, StrayPressChance = 0.005 };

    public static AutoplayBot Start(GameContext context, int seed = 1)
    {
        var bot = new AutoplayBot(context);
        Noise(seed).Apply(bot);
        RunRecorder.For(context).Autoplayed = false;
        return bot;
    }
}
