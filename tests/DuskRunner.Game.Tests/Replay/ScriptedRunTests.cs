/*
 * Records one run played by the bot and a random script together, then checks that its replay
 * gives the same outcome. ScriptedGame owns a game over a temporary folder. Its Play method
 * repeats Frame, which sets the input and then advances the game, until the recorder hands over a
 * record. ReplayFileTests takes its sample record from the same class.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Replay;

/// <summary>
/// A player that does everything a run can record: the bot jumps and picks tier-up offers, and on top of it the
/// script pauses and resumes, holds jump keys, presses the active-ability key, types, and takes the continue offer
/// (a rewarded advertisement whose answers the recorder keeps), all with window-like frame lengths.
/// </summary>
public sealed class ScriptedRunTests
{
    internal sealed class ScriptedGame : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("duskrunner-scripted-").FullName;
        private readonly GameRandom script;
        private readonly GameRandom jitter;
        private readonly AutoplayBot bot;
        private int frame;
        /// <summary>
        /// The frame at which Escape is pressed again to resume, or -1 when no pause is waiting.
        /// </summary>
        private int pauseUntil = -1;
        /// <summary>
        /// The frame at which the pointer is released after pressing the continue button.
        /// </summary>
        private int clickAt = -1;
        private System.Numerics.Vector2 clickPoint;

        public ScriptedGame(int seed)
        {
            Context = new GameContext(new GameOptions { DataFolder = folder, Seed = seed, SystemLanguage = "English", LogFile = false });
            Context.Services.Set(new OnlineSettings { AdvertisingTestMode = false });
            // Attached before Boot starts the run scene, so the handler is in place from the run's
            // first frame.
            RunRecorder.For(Context).RunRecorded += Records.Add;
            DuskRunnerGame.Boot(Context, SceneNames.Run);
            bot = new AutoplayBot(Context);
            // Script and frame lengths each have a generator of their own, seeded from the run
            // seed. Neither draws from the game's generator, and a seed plays the same way again.
            script = new GameRandom(seed ^ 0x5151);
            jitter = new GameRandom(seed * 7 + 3);
        }

        public GameContext Context { get; }
        public List<RunRecord> Records { get; } = new();
        public int Pauses { get; private set; }
        public int Continues { get; private set; }
        public int ActivePresses { get; private set; }

        public void Play(int frames)
        {
            // The frame count is only a limit, since play ends with the first finished record.
            for (int i = 0; i < frames && Records.Count == 0; i++) Frame();
            RunRecorder.For(Context).Finish();
        }

        /// <summary>
        /// Input has to be set before Context.Frame, which is what reads it. At most one branch
        /// acts in a frame: releasing the click, pressing the continue button, waiting in a pause,
        /// resuming, or letting the bot and the script play.
        /// </summary>
        private void Frame()
        {
            var input = Context.Input;
            var scene = Context.Scene;
            var runner = scene.Find("Player")?.GetComponent<Player>();
            // Escape is held for one frame only, so that the next press counts as a new one.
            if (input.IsHeld(Key.Escape)) input.KeyUp(Key.Escape);
            if (clickAt == frame) input.PointerUp(clickPoint);
            else if (scene.Find("Yes Button")?.GetComponent<UIElement>() is { } yes && clickAt < frame)
            {
                clickPoint = yes.Centre;
                input.PointerDown(clickPoint);
                // The release comes one frame after the press. If the button is still there after
                // that, it is pressed again.
                clickAt = frame + 1;
                Continues++;
            }
            else if (pauseUntil > frame) { }
            else if (pauseUntil == frame)
            {
                input.KeyDown(Key.Escape);
                pauseUntil = -1;
            }
            else
            {
                bot.BeforeFrame();
                if (runner is { isPaused: false, isDead: false } && frame > 60)
                {
                    // One draw decides: 0.4% of frames pause, the next 0.8% press the ability key,
                    // another 0.8% type a letter from a to z, and the others add nothing.
                    float r = script.Value;
                    if (r < 0.004f)
                    {
                        input.KeyDown(Key.Escape);
                        // A pause lasts 10 to 89 frames, so one begun at frame 100 ends between
                        // 110 and 189.
                        pauseUntil = frame + script.Range(10, 90);
                        Pauses++;
                    }
                    else if (r < 0.012f)
                    {
                        input.KeyDown(Key.E);
                        ActivePresses++;
                    }
                    else if (r < 0.02f) input.Type((char)script.Range('a', 'z' + 1));
                }
            }
            // An even chance in each frame to let go makes the time the key is held vary.
            if (input.IsHeld(Key.E) && script.Value < 0.5f) input.KeyUp(Key.E);
            Context.Frame(RecordAndReplayTests.WindowFrame(jitter));
            frame++;
        }

        public void Dispose()
        {
            // The game goes first, so that files it holds open do not block deleting the folder.
            Context.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(40)]
    public void A_run_with_pauses_actives_tier_ups_and_a_continue_replays_frame_for_frame(int seed)
    {
        using var game = new ScriptedGame(seed);
        game.Play(60 * 60 * 6);
        var record = Assert.Single(game.Records);
        // A seed that never paused or never pressed the ability key would prove little, so it
        // fails here.
        Assert.True(game.Pauses > 0 && game.ActivePresses > 0, $"pauses {game.Pauses}, active presses {game.ActivePresses}");

        using var replay = RecordAndReplayTests.Replay(record);
        Assert.True(replay.DivergedAt is null, $"diverged at frame {replay.DivergedAt}: recorded {record.Outcome}, replayed {replay.Outcome}");
        Assert.True(replay.Outcome!.Matches(record.Outcome!));
        Assert.Contains(record.Changes, c => c.Answers.Any(a => a.Kind == AdvertAnswerKind.Loaded));
        // More than one death means the run went on after the first, so a completed advertisement
        // must be among the recorded answers. Seeds that die once are not held to this.
        if (record.Outcome!.Deaths > 1) Assert.Contains(record.Changes, c => c.Answers.Any(a => a.Kind == AdvertAnswerKind.ShowComplete));
    }
}
