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
        DataFolder = options.InMemory
            ? Path.GetFullPath(string.IsNullOrWhiteSpace(options.DataFolder) ? Platform.DataFolder.ApplicationName + "-in-memory" : options.DataFolder)
            : Platform.DataFolder.Resolve(options.DataFolder);
        Log = new GameLog(options.LogFile && !options.InMemory ? Path.Combine(DataFolder, GameLog.FileName) : null, options.EchoLog);
        Store = new KeyValueStore(options.InMemory ? null : Path.Combine(DataFolder, "prefs.txt"), Log);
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

    /// <summary>When set, every frame is measured phase by phase and behaviour by behaviour.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    internal long NextId() => ++nextId;

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Frame lengths are whole ticks of 1/6000 s, so a recorded frame time replays to the same bits (a 1/60 s frame is
    /// exactly 100 ticks). What rounding leaves over is carried into the next frame, so game time keeps up with real time.
    /// </summary>
    public const int TicksPerSecond = 6000;

    /// <summary>The longest frame in ticks; a longer one (a stall, a suspended machine) is cut to it.</summary>
    public const int MaxFrameTicks = 10 * TicksPerSecond;

    private double tickCarry;

    /// <summary>Raised at the start of every frame, before anything runs, with the frame's length in ticks.</summary>
    public event Action<int>? FrameStarting;

    /// <summary>Raised at the very end of every frame, after destruction and scene loads.</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (in whole ticks); <paramref name="draw"/> runs at the drawing point.</summary>
    public void Frame(float unscaledDelta, Action? draw = null) => FrameOfTicks(NextTicks(unscaledDelta), draw);

    // A length that is a whole number of ticks but for float rounding (1/60 s) is taken as it is, carrying nothing.
    private int NextTicks(float seconds)
    {
        if (!(seconds > 0)) return 0;
        double exact = Math.Min((double)seconds, MaxFrameTicks / (double)TicksPerSecond) * TicksPerSecond;
        double rounded = Math.Round(exact);
        if (Math.Abs(exact - rounded) < 1e-3) return (int)rounded;
        exact += tickCarry;
        rounded = Math.Max(0, Math.Round(exact));
        tickCarry = exact - rounded;
        return (int)rounded;
    }

    /// <summary>Runs one frame of <paramref name="ticks"/> ticks of 1/6000 s (<see cref="TicksPerSecond"/>).</summary>
    public void FrameOfTicks(int ticks, Action? draw = null)
    {
        ticks = Math.Clamp(ticks, 0, MaxFrameTicks);
        FrameStarting?.Invoke(ticks);
        // The one frame loop; a profiler, when set, only brackets its phases and behaviours.
        var profiler = Profiler;
        profiler?.BeginFrame();
        var scene = Scene;
        profiler?.BeginCollecting(FramePhase.QueuedCallsAndStarts);
        Time.BeginFrame(ticks / (float)TicksPerSecond);
        MainThread.Drain();
        scene.RunPendingStarts();
        profiler?.EndCollecting();

        profiler?.BeginCollecting(FramePhase.Input);
        UI.Process(scene, Input);
        scene.RunInputHandlers(Input);
        profiler?.EndCollecting();

        int steps = 0;
        while (Time.TimeScale > 0 && Time.TryBeginStep())
        {
            profiler?.BeginCollecting(FramePhase.PhysicsBehaviours);
            scene.RunPendingStarts();
            scene.RunFixedUpdate(profiler);
            profiler?.EndCollecting();
            profiler?.BeginCollecting(FramePhase.PhysicsContacts);
            scene.Physics.DetectContacts();
            profiler?.EndCollecting();
            Time.EndStep();
            steps++;
            // A step that paused the game ends the catch-up: nothing more runs until time moves again.
            if (Time.TimeScale == 0) Time.Accumulator = 0;
        }
        StepsLastFrame = steps;

        profiler?.BeginCollecting(FramePhase.UpdateBehaviours);
        scene.RunPendingStarts();
        scene.RunUpdate(profiler);
        profiler?.EndCollecting();
        profiler?.BeginCollecting(FramePhase.EngineParts);
        TickEngineParts(scene);
        profiler?.EndCollecting();
        profiler?.BeginCollecting(FramePhase.Routines);
        RoutineScheduler.ResumeFrameWaits();
        profiler?.EndCollecting();

        profiler?.BeginCollecting(FramePhase.Drawing);
        draw?.Invoke();
        profiler?.EndCollecting();

        profiler?.BeginCollecting(FramePhase.EndOfFrame);
        RoutineScheduler.ResumeEndOfFrame();
        scene.ApplyDestroys();
        Scenes.AdvanceBackground();
        Scenes.ApplyPending();
        Input.EndFrame();
        FrameEnded?.Invoke();
        profiler?.EndCollecting();
        profiler?.EndFrame();
    }

    private void TickEngineParts(Scene scene) =>
        scene.Components.Tick(new FrameTick(Time.FrameDeltaTime, Time.UnscaledDeltaTime, Random, scene));

    /// <summary>Tells every behaviour that the game is ending.</summary>
    public void NotifyQuit() => Scenes.Current?.RunApplicationQuit();

    public void Dispose() => Log.Dispose();
}
