using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Game;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Server.Tests.Support;

/// <summary>A short run played headless under a run token (its seed and token in the record), as the game would play it.</summary>
public static class TokenRun
{
    /// <param name="frameSeconds">Length of every frame.</param>
    /// <param name="tapsPerFrame">Extra jump taps pressed and released in every frame (a machine's rate).</param>
    /// <param name="asBot">Record the run as the built-in player's.</param>
    /// <param name="noise">Timing noise on the bot's presses and the frames' lengths (then <paramref name="frameSeconds"/> is not used).</param>
    /// <param name="untilDeath">Stop at the run's death, if it comes before <paramref name="frames"/>.</param>
    /// <param name="profile">The saved profile the run starts from, made from the game's catalogue.</param>
    public static RunRecord Play(int seed, string token, int frames, float frameSeconds = 1f / 60f, bool tapsPerFrame = false, bool asBot = false,
        TimingNoise? noise = null, bool untilDeath = false, Func<Game.Profile.Catalogue, Game.Profile.PlayerData>? profile = null)
    {
        var folder = Directory.CreateTempSubdirectory("dr-token-run-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 1, SystemLanguage = "English", LogFile = false });
            if (profile is not null) context.Services.Set(new Game.Profile.StartingProfile(profile(Game.Profile.Catalogue.For(context))));
            context.Services.Set<IAdvertisingService>(new TestModeAdvertisingService(context.MainThread));
            RunSeeds.For(context).UseNext(seed);
            RunRecorder.For(context).UseToken(token);
            if (profile is null) DuskRunnerGame.Boot(context, SceneNames.Run);
            else
            {
                // The profile lives on the title's profile object, which a run scene started from the title keeps.
                DuskRunnerGame.Boot(context, SceneNames.Menu);
                context.Frame(frameSeconds);
                context.Scenes.LoadScene(SceneNames.Run);
            }
            var bot = new AutoplayBot(context);
            // The bot stands in for a person's input: the run is recorded as a person's, unless asked otherwise.
            RunRecorder.For(context).Autoplayed = asBot;
            noise?.Apply(bot);
            for (int i = 0; i < frames && !(untilDeath && RunRecorder.For(context).LastSettled is not null); i++)
            {
                bot.BeforeFrame();
                if (tapsPerFrame)
                {
                    context.Input.KeyDown(Key.W);
                    context.Input.KeyUp(Key.W);
                }
                context.Frame(noise is null ? frameSeconds : noise.FrameSeconds());
            }
            var recorder = RunRecorder.For(context);
            if (untilDeath && recorder.LastSettled is { } settled) return settled;
            recorder.Finish();
            return recorder.LastRecorded!;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
