using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Game;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Server.Tests.Support;

/// <summary>A short run played headless under a run token (its seed and token in the record), as the game would play it.</summary>
public static class TokenRun
{
    /// <param name="frameSeconds">Length of every frame.</param>
    /// <param name="tapsPerFrame">Extra jump taps pressed and released in every frame (a machine's rate).</param>
    /// <param name="asBot">Record the run as the built-in player's.</param>
    public static RunRecord Play(int seed, string token, int frames, float frameSeconds = 1f / 60f, bool tapsPerFrame = false, bool asBot = false)
    {
        var folder = Directory.CreateTempSubdirectory("dr-token-run-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = 1, SystemLanguage = "English", LogFile = false });
            context.Services.Set<IAdvertisingService>(new TestModeAdvertisingService(context.MainThread));
            RunSeeds.For(context).UseNext(seed);
            RunRecorder.For(context).UseToken(token);
            DuskRunnerGame.Boot(context, SceneNames.Run);
            var bot = new AutoplayBot(context);
            // The bot stands in for a person's input: the run is recorded as a person's, unless asked otherwise.
            RunRecorder.For(context).Autoplayed = asBot;
            for (int i = 0; i < frames; i++)
            {
                bot.BeforeFrame();
                if (tapsPerFrame)
                {
                    context.Input.KeyDown(Key.W);
                    context.Input.KeyUp(Key.W);
                }
                context.Frame(frameSeconds);
            }
            var recorder = RunRecorder.For(context);
            recorder.Finish();
            return recorder.LastRecorded!;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
