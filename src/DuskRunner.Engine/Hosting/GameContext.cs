using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Platform;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Time;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Hosting;

/// <summary>
/// One running game: its clock, random generator, log, store, input, audio mixers, services and scenes.
/// Nothing is static, so two games can run side by side. <see cref="Frame"/> runs one frame in this order:
/// input: control events and input handlers, keys and pointer in the same phase; zero or more physics steps (FixedUpdate of every behaviour, then contacts); Update;
/// animation, particles and sound; routines; drawing (by the caller); end-of-frame waits, queued destruction and
/// a requested scene load.
/// </summary>
public sealed class GameContext : IDisposable
{
    private long nextId;

    public GameContext(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Options = options;
        DataFolder = Platform.DataFolder.Resolve(options.DataFolder);
        Log = new GameLog(options.LogFile ? Path.Combine(DataFolder, "duskrunner.log") : null, options.EchoLog);
        Store = new KeyValueStore(Path.Combine(DataFolder, "prefs.txt"), Log);
        Random = new GameRandom(options.Seed);
        SystemLanguageName = options.SystemLanguage ?? Platform.SystemLanguage.Detect();
        RoutineScheduler = new RoutineScheduler(Time);
        Scenes = new SceneManager(this);
    }

    public GameOptions Options { get; }
    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public KeyValueStore Store { get; }
    public string DataFolder { get; }
    /// <summary>"Turkish" or "English".</summary>
    public string SystemLanguageName { get; }
    public InputState Input { get; } = new();
    public UIEventSystem UI { get; } = new();
    public AudioSystem Audio { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler RoutineScheduler { get; }

    /// <summary>The scene being played.</summary>
    public Scene Scene => Scenes.Current ?? throw new InvalidOperationException("no scene is loaded");

    public bool QuitRequested { get; private set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    internal long NextId() => ++nextId;

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds; <paramref name="draw"/> runs at the drawing point.</summary>
    public void Frame(float unscaledDelta, Action? draw = null)
    {
        var scene = Scene;
        Time.BeginFrame(unscaledDelta);
        MainThread.Drain();
        scene.RunPendingStarts();

        UI.Process(scene, Input);
        scene.RunInputHandlers(Input);

        int steps = 0;
        while (Time.TimeScale > 0 && Time.TryBeginStep())
        {
            scene.RunPendingStarts();
            scene.RunFixedUpdate();
            scene.Physics.DetectContacts();
            Time.EndStep();
            steps++;
            // A step that paused the game ends the catch-up: nothing more runs until time moves again.
            if (Time.TimeScale == 0) Time.Accumulator = 0;
        }
        StepsLastFrame = steps;

        scene.RunPendingStarts();
        scene.RunUpdate();
        TickEngineParts(scene);
        RoutineScheduler.ResumeFrameWaits();

        draw?.Invoke();

        RoutineScheduler.ResumeEndOfFrame();
        scene.ApplyDestroys();
        Scenes.AdvanceBackground();
        Scenes.ApplyPending();
        Input.EndFrame();
    }

    private void TickEngineParts(Scene scene) =>
        scene.Components.Tick(new FrameTick(Time.FrameDeltaTime, Time.UnscaledDeltaTime, Random, scene));

    /// <summary>Tells every behaviour that the game is ending.</summary>
    public void NotifyQuit() => Scenes.Current?.RunApplicationQuit();

    public void Dispose() => Log.Dispose();
}
