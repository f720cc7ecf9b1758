using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Records every run of a game, from the moment the run scene starts to build until another scene replaces it or
/// the game ends (a copy closed at the end of the frame in which the runner's death ended the run goes to <see cref="RunSettled"/>): the header when it starts, then per frame the frame length, the input events that reached the
/// scene and the advertising answers delivered, keeping only frames in which something changed, and a state hash
/// every <see cref="RunRecord.DefaultHashInterval"/> frames. A finished record goes to <see cref="RunRecorded"/>.
/// Nothing is allocated in a frame in which nothing changed.
/// </summary>
public sealed class RunRecorder
{
    private readonly GameContext context;
    private readonly List<InputChange> frameChanges = new();
    private readonly List<AdvertAnswer> frameAnswers = new();
    private readonly List<Key> heldKeys = new();
    private readonly List<GameAction> heldActions = new();
    private RunRecord? record;
    private readonly Dictionary<InputChange, InputChange[]> singleEvents = SingleKeyEvents();
    private readonly Dictionary<AdvertAnswer, AdvertAnswer[]> singleAnswers = new(64);
    private Player? player;
    private UIController? ui;
    private int frame = -1;
    private int frameTicks;
    private int lastTicks = -1;
    private bool settled;
    private bool endedThisFrame;
    private string nextToken = "";
    private bool autoplayed;

    private RunRecorder(GameContext context) => this.context = context;

    /// <summary>Whether runs are recorded (a replay does not record itself).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The built-in player plays this game: the run under way and every later run are recorded as its runs (set by
    /// the bot itself). A host may clear it where the bot only stands in for a person's input (tests).
    /// </summary>
    public bool Autoplayed
    {
        get => autoplayed;
        set
        {
            autoplayed = value;
            if (record is not null) record.PlayedByBot = value;
        }
    }

    /// <summary>Number of the run being recorded, from 1; 0 while none is.</summary>
    public int RecordingRun { get; private set; }

    /// <summary>The record being written, if a run is on.</summary>
    public RunRecord? Current => record;

    /// <summary>The last finished record.</summary>
    public RunRecord? LastRecorded { get; private set; }

    /// <summary>Raised with every finished record.</summary>
    public event Action<RunRecord>? RunRecorded;

    /// <summary>
    /// Raised once a run is ended by the runner's death, at the end of that frame, with the record up to it (what a
    /// leaderboard checks); the recording goes on over the results until the run scene is left.
    /// </summary>
    public event Action<RunRecord>? RunSettled;

    /// <summary>The game's recorder, set up on first use.</summary>
    public static RunRecorder For(GameContext context)
    {
        if (context.Services.Get<RunRecorder>() is { } recorder) return recorder;
        // The run's seed is drawn first, so the header records it.
        RunSeeds.For(context);
        recorder = new RunRecorder(context);
        context.Services.Set(recorder);
        context.Scenes.SceneBuilding += recorder.OnSceneBuilding;
        context.Scenes.SceneLoaded += recorder.OnSceneLoaded;
        context.FrameStarting += recorder.OnFrameStarting;
        context.FrameEnded += recorder.OnFrameEnded;
        RunEvents.For(context).Ended += recorder.OnRunEnded;
        return recorder;
    }

    /// <summary>The advertising service as a run should use it: through the recorder while runs are recorded.</summary>
    public static IAdvertisingService Observe(GameContext context, IAdvertisingService service)
    {
        var recorder = For(context);
        return recorder.Enabled && service is not RecordingAdvertisingService ? new RecordingAdvertisingService(service, recorder, context.MainThread) : service;
    }

    /// <summary>The next run is played under this leaderboard run token (recorded in its header).</summary>
    public void UseToken(string token) => nextToken = token;

    /// <summary>Ends the run being recorded, if any (the game is closing).</summary>
    public void Finish() => Finish(RunEnd.Closed);

    private void Finish(RunEnd end)
    {
        if (record is null) return;
        FlushFrame();
        if (frame < 0)
        {
            // A run scene left before its first frame decided nothing.
            record = null;
            RecordingRun = 0;
            return;
        }
        if (!settled && player is { isScoreScreenAppeared: true }) Settle();
        record.FrameCount = frame + 1;
        record.End = end;
        if (player is not null) record.Outcome = RunSummary.Outcome(player, ui, DeathsOf(player));
        record.FinalHash = RunStateHash.Of(context, player, ui, withGenerator: false);
        var done = record;
        record = null;
        player = null;
        ui = null;
        RecordingRun = 0;
        LastRecorded = done;
        RunRecorded?.Invoke(done);
    }

    /// <summary>Deaths a run counts: the continue offer (health ran out once) and the end of the run.</summary>
    public static int DeathsOf(Player runner) => (runner.isDead4firsttime ? 0 : 1) + (runner.isScoreScreenAppeared ? 1 : 0);

    // The record so far, closed at the frame that settled the run.
    private void Settle()
    {
        settled = true;
        var r = record!;
        var copy = new RunRecord
        {
            GameVersion = r.GameVersion,
            SimulationHash = r.SimulationHash,
            Seed = r.Seed,
            RunNumber = r.RunNumber,
            Token = r.Token,
            Daily = r.Daily,
            Profile = r.Profile,
            Clock = r.Clock,
            PointerAtStart = r.PointerAtStart,
            PointerHeldAtStart = r.PointerHeldAtStart,
            KeysHeldAtStart = r.KeysHeldAtStart,
            ActionsRecorded = r.ActionsRecorded,
            ActionsHeldAtStart = r.ActionsHeldAtStart,
            AdvertisingInitialized = r.AdvertisingInitialized,
            AdvertisingTestMode = r.AdvertisingTestMode,
            Advertising = r.Advertising,
            PlayedByBot = r.PlayedByBot,
            HashInterval = r.HashInterval,
            FrameCount = frame + 1,
            End = RunEnd.Died,
            Outcome = RunSummary.Outcome(player!, ui, DeathsOf(player!)),
            FinalHash = RunStateHash.Of(context, player, ui, withGenerator: false),
        };
        copy.Changes.AddRange(r.Changes);
        copy.Hashes.AddRange(r.Hashes);
        LastSettled = copy;
        RunSettled?.Invoke(copy);
    }

    /// <summary>The record of the last run settled by a death, up to that frame.</summary>
    public RunRecord? LastSettled { get; private set; }

    internal void RecordAnswer(int run, in AdvertAnswer answer)
    {
        if (record is null || run != RecordingRun) return;
        frameAnswers.Add(answer);
    }

    private void OnSceneBuilding(Scene scene)
    {
        Finish(RunEnd.Left);
        if (!Enabled || scene.Name != SceneNames.Run) return;
        var seeds = RunSeeds.For(context);
        var daily = Daily.DailyRun.For(context).Current;
        var profile = scene.Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        context.Input.CopyHeldKeys(heldKeys);
        context.Input.CopyHeldActions(heldActions);
        var advertising = context.Services.Get<IAdvertisingService>();
        record = new RunRecord
        {
            GameVersion = SimulationVersion.GameVersion,
            SimulationHash = SimulationVersion.Hash.ToArray(),
            Seed = seeds.Current,
            RunNumber = seeds.RunsStarted,
            // A daily run goes under the day's token (none for practice); a token for the all-time board waits.
            Token = daily is null ? nextToken : daily.Token ?? "",
            Daily = daily?.DateText ?? "",
            Profile = ProfileOf(profile),
            Clock = context.Time.Capture(),
            PointerAtStart = context.Input.PointerPosition,
            PointerHeldAtStart = context.Input.PointerHeld,
            KeysHeldAtStart = heldKeys.ToArray(),
            ActionsHeldAtStart = heldActions.ToArray(),
            AdvertisingInitialized = advertising?.IsInitialized ?? false,
            Advertising = advertising is HouseAdvertisingService ? RecordedAdvertising.House : RecordedAdvertising.Plain,
            PlayedByBot = autoplayed,
        };
        if (daily is null) nextToken = "";
        RecordingRun = seeds.RunsStarted;
        settled = false;
        endedThisFrame = false;
        frame = -1;
        lastTicks = -1;
        frameChanges.Clear();
        frameAnswers.Clear();
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (record is null) return;
        player = scene.Find(ObjectNames.Player)?.GetComponent<Player>();
        ui = scene.Find(UIController.ObjectName)?.GetComponent<UIController>();
        record.AdvertisingTestMode = scene.Find(Advert.ObjectName)?.GetComponent<Advert>()?.testMode ?? true;
    }

    private void OnFrameStarting(int ticks)
    {
        if (record is null) return;
        FlushFrame();
        frame++;
        if (frame > 0 && frame % record.HashInterval == 0) record.Hashes.Add(RunStateHash.Of(context, player, ui));
        frameTicks = ticks;
        var events = context.Input.Changes;
        for (int i = 0; i < events.Count; i++) frameChanges.Add(events[i]);
    }

    private void OnRunEnded(Player runner)
    {
        if (record is not null && ReferenceEquals(runner, player)) endedThisFrame = true;
    }

    // The record of a run that ended in this frame is closed once the frame is over, so it holds the whole frame
    // (what a replay plays) and is in the submitter's hands before the next frame starts.
    private void OnFrameEnded()
    {
        if (!endedThisFrame) return;
        endedThisFrame = false;
        if (record is null || settled || frame < 0) return;
        FlushFrame();
        Settle();
    }

    private void FlushFrame()
    {
        if (record is null || frame < 0) return;
        if (frameTicks != lastTicks || frameChanges.Count > 0 || frameAnswers.Count > 0)
        {
            record.Changes.Add(new RunFrameChange(frame, frameTicks,
                ArrayOf(frameChanges, singleEvents),
                ArrayOf(frameAnswers, singleAnswers)));
            lastTicks = frameTicks;
            frameChanges.Clear();
            frameAnswers.Clear();
        }
    }

    // Most frames that change anything carry one press, one release or one answer, and a run repeats the same few:
    // those share one array each (records only read them), so recording them allocates nothing.
    private static T[] ArrayOf<T>(List<T> items, Dictionary<T, T[]> singles) where T : notnull
    {
        if (items.Count == 0) return Array.Empty<T>();
        if (items.Count > 1) return items.ToArray();
        if (!singles.TryGetValue(items[0], out var one))
        {
            one = [items[0]];
            if (singles.Count < 512) singles.Add(items[0], one);
        }
        return one;
    }

    private static Dictionary<InputChange, InputChange[]> SingleKeyEvents()
    {
        var singles = new Dictionary<InputChange, InputChange[]>(256);
        for (var key = (Key)0; key < Key.Count; key++)
        {
            singles.Add(InputChange.Press(key), [InputChange.Press(key)]);
            singles.Add(InputChange.Release(key), [InputChange.Release(key)]);
        }
        for (var action = (GameAction)0; action < GameAction.Count; action++)
        {
            singles.Add(InputChange.Begin(action), [InputChange.Begin(action)]);
            singles.Add(InputChange.End(action), [InputChange.End(action)]);
        }
        return singles;
    }

    private static RunProfile ProfileOf(UIControllerTitle? p) => p is null
        ? new RunProfile(0, 0, [], [], [], 0, 0, UIControllerTitle.English)
        : new RunProfile(p.TotalGold, p.HighScore, p.CharactersUnlockedID.ToArray(), p.UnlockedAbilitiesID.ToArray(),
            p.AbilitiesonUseID.ToArray(), p.SelecterCharacterID, p.DeathCount, p.Language);
}
