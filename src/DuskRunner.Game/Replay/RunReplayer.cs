using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Plays a recorded run again in a game of its own: a fresh context that keeps nothing on disk, started from the
/// recorded profile (in memory), the recorded seed, clock and held input at the start, then frame by frame the recorded frame
/// lengths, input events and advertising answers. It checks the state hash at every recorded point and the outcome
/// at the end; <see cref="DivergedAt"/> is the first frame where the replay is no longer the recorded run.
/// </summary>
public sealed class RunReplayer : IDisposable
{
    private readonly RunRecord record;
    private readonly IReplayHost host;
    private readonly ReplayAdvertisingService advertising;
    private int nextChange;
    private int ticks;
    private Player? player;
    private UIController? ui;
    private HouseAdScreen? adScreen;
    private int adFrom;
    private int adUntil;

    /// <param name="host">Boots the game the replay plays in and shows its house advertisements.</param>
    /// <param name="echoLog">Echo the replayed game's log lines to standard output.</param>
    public RunReplayer(RunRecord record, IReplayHost host, bool echoLog = false)
    {
        this.record = record;
        this.host = host;
        var p = record.Profile;
        Context = new GameContext(new GameOptions
        {
            InMemory = true,
            Seed = record.Seed,
            LogFile = false,
            EchoLog = echoLog,
            SystemLanguage = "English",
        });
        Context.Services.Set(new StartingProfile(new PlayerData(p.Gold, p.HighScore, p.UnlockedCharacters.ToList(), p.UnlockedAbilities.ToList(),
            p.AbilitiesOnUse.ToList(), p.SelectedCharacter)));
        advertising = new ReplayAdvertisingService(record.AdvertisingInitialized);
        advertising.ShowRequested += OnShowRequested;
        Context.Services.Set<IAdvertisingService>(advertising);
        Context.Services.Set(new OnlineSettings { AdvertisingTestMode = record.AdvertisingTestMode });
        RunRecorder.For(Context).Enabled = false;
        Ghosts.GhostRace.For(Context).Off = true;
        RunSeeds.For(Context).UseNext(record.Seed);
        // A daily run is played again with the day's rules: its loadout and one life.
        if (DailyChallenge.ParseDate(record.Daily) is { } day) Daily.DailyRun.For(Context).ReplayAs(day, record.Seed);
        Context.Scenes.SceneBuilding += RestoreStart;
        host.Boot(Context, SceneNames.Run, new LaunchOptions { Language = p.Language });
        Context.Scenes.SceneBuilding -= RestoreStart;
        var scene = Context.Scene;
        if (scene.Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>() is { } profile) profile.DeathCount = p.DeathCount;
        player = scene.Find(ObjectNames.Player)?.GetComponent<Player>();
        ui = scene.Find(UIController.ObjectName)?.GetComponent<UIController>();
        // A test or a tool may have switched test mode on the scene itself; the record knows what was in force.
        if (scene.Find(Advert.ObjectName)?.GetComponent<Advert>() is { } advert) advert.testMode = record.AdvertisingTestMode;
    }

    public GameContext Context { get; }

    /// <summary>Told after every frame played (the behaviour assessment measures the run this way).</summary>
    public IReplayObserver? Observer { get; set; }

    public RunRecord Record => record;

    /// <summary>The next frame to play, from 0.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= record.FrameCount;

    /// <summary>The length in ticks of the next frame to play.</summary>
    public int NextFrameTicks => nextChange < record.Changes.Count && record.Changes[nextChange].Frame == Frame ? record.Changes[nextChange].Ticks : ticks;

    /// <summary>The first frame at which the replay left the recorded run; null while it agrees.</summary>
    public int? DivergedAt { get; private set; }

    /// <summary>The runner of the replayed run.</summary>
    public Player? Runner => player;

    /// <summary>The replayed run's outcome, once every frame has been played.</summary>
    public RunOutcome? Outcome { get; private set; }

    /// <summary>The line the run printed when it was played: "run N: distance …".</summary>
    public string RunLine =>
        "run " + record.RunNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": "
        + (player is null ? "no runner" : RunSummary.Of(player, ui, Continued));

    /// <summary>The run took its continue offer and ran on.</summary>
    public bool Continued { get; private set; }

    /// <summary>Plays the next recorded frame; false when there was none left.</summary>
    public bool Step(Action? draw = null)
    {
        if (Finished) return false;
        if (Frame > 0 && Frame % record.HashInterval == 0)
        {
            int index = Frame / record.HashInterval - 1;
            if (index < record.Hashes.Count && record.Hashes[index] != RunStateHash.Of(Context, player, ui)) Diverge(Frame);
        }
        if (adScreen is not null && Frame > adFrom)
        {
            int frame = Frame;
            Context.MainThread.Post(() => HoldAdvertisement(frame));
        }
        if (nextChange < record.Changes.Count && record.Changes[nextChange].Frame == Frame)
        {
            var change = record.Changes[nextChange++];
            ticks = change.Ticks;
            for (int i = 0; i < change.Events.Length; i++) Context.Input.Apply(change.Events[i]);
            for (int i = 0; i < change.Answers.Length; i++)
            {
                var answer = change.Answers[i];
                Context.MainThread.Post(() => advertising.Deliver(answer));
            }
        }
        Context.FrameOfTicks(ticks, draw);
        Observer?.FramePlayed(this, Frame);
        if (player is { isDead4firsttime: false, isDead: false, isPaused: false }) Continued = true;
        Frame++;
        if (Finished) Conclude();
        return true;
    }

    /// <summary>Plays every frame left.</summary>
    public void PlayToEnd()
    {
        while (Step()) { }
    }

    private void Conclude()
    {
        if (player is null)
        {
            Diverge(record.FrameCount);
            return;
        }
        Outcome = RunSummary.Outcome(player, ui, RunRecorder.DeathsOf(player));
        if (record.Outcome is null || !record.Outcome.Matches(Outcome) || record.FinalHash != RunStateHash.Of(Context, player, ui, withGenerator: false))
            Diverge(record.FrameCount);
    }

    // A house advertisement went up over the run: the same screen goes up in the replay (it takes the pointer), and
    // while it plays it takes every key press at the start of each frame, until the frame before its end is reported.
    private void OnShowRequested(string placement)
    {
        if (record.Advertising != RecordedAdvertising.House) return;
        int started = -1, ended = -1;
        for (int i = nextChange; i < record.Changes.Count && ended < 0; i++)
        {
            foreach (var a in record.Changes[i].Answers)
            {
                if (a.Placement != placement) continue;
                if (started < 0 && a.Kind == AdvertAnswerKind.ShowFailure) return;
                if (started < 0 && a.Kind == AdvertAnswerKind.ShowStart) started = record.Changes[i].Frame;
                else if (started >= 0 && a.Kind == AdvertAnswerKind.ShowComplete) { ended = record.Changes[i].Frame; break; }
            }
        }
        if (started < 0) return;
        var settings = Context.Services.Get<HouseAdSettings>() ?? new HouseAdSettings();
        var kind = placement switch
        {
            Advert.ContinuePlacement => HouseAdKind.Continue,
            Advert.DoubleGoldPlacement => HouseAdKind.DoubleGold,
            Advert.RerollPlacement => HouseAdKind.Reroll,
            _ => HouseAdKind.Interstitial,
        };
        bool rewarded = kind != HouseAdKind.Interstitial;
        var show = new HouseAdShow(placement, kind, rewarded ? settings.RewardedLength : settings.InterstitialLength,
            rewarded ? 0f : settings.InterstitialSkipAfter, HouseAdPromotion.Pick(null, new GameRandom(1)));
        adScreen = host.BuildAdvert(Context.Scene, show, HouseAdTexts.For(record.Profile.Language));
        adFrom = Frame;
        adUntil = ended < 0 ? int.MaxValue : ended - 1;
    }

    private void HoldAdvertisement(int frame)
    {
        if (adScreen is null) return;
        Context.Input.ConsumePresses();
        if (frame < adUntil) return;
        if (!adScreen.GameObject.IsDestroyed && adScreen.Scene is { } scene) scene.Destroy(adScreen.Transform.Parent?.GameObject ?? adScreen.GameObject);
        adScreen = null;
    }

    private void Diverge(int frame) => DivergedAt ??= frame;

    private void RestoreStart(Scene scene)
    {
        Context.Time.Restore(record.Clock);
        // A record of actions replays them whatever the keys mean here; an older one of keys alone was made under
        // the default bindings.
        Context.Input.Bindings = ActionBindings.Defaults;
        Context.Input.MapsKeysToActions = !record.ActionsRecorded;
        Context.Input.Restore(record.PointerAtStart, record.PointerHeldAtStart, record.KeysHeldAtStart,
            record.ActionsRecorded ? record.ActionsHeldAtStart : null);
    }

    public void Dispose() => Context.Dispose();
}
