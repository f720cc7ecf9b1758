using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Plays a recorded run again in a game of its own: a fresh context on a temporary data folder holding the
/// recorded profile, the recorded seed, clock and held input at the start, then frame by frame the recorded frame
/// lengths, input events and advertising answers. It checks the state hash at every recorded point and the outcome
/// at the end; <see cref="DivergedAt"/> is the first frame where the replay is no longer the recorded run.
/// </summary>
public sealed class RunReplayer : IDisposable
{
    private readonly RunRecord record;
    private readonly ReplayAdvertisingService advertising;
    private readonly string folder;
    private int nextChange;
    private int ticks;
    private Player? player;
    private UIController? ui;

    /// <param name="echoLog">Echo the replayed game's log lines to standard output.</param>
    public RunReplayer(RunRecord record, bool echoLog = false)
    {
        this.record = record;
        folder = Directory.CreateTempSubdirectory("duskrunner-replay-").FullName;
        var p = record.Profile;
        SaveSystem.SavePlayer(new PlayerData(p.Gold, p.HighScore, p.UnlockedCharacters.ToList(), p.UnlockedAbilities.ToList(), p.AbilitiesOnUse.ToList(), p.SelectedCharacter),
            folder, _ => { });
        Context = new GameContext(new GameOptions
        {
            DataFolder = folder,
            Seed = record.Seed,
            LogFile = false,
            EchoLog = echoLog,
            SystemLanguage = "English",
        });
        advertising = new ReplayAdvertisingService(record.AdvertisingInitialized);
        Context.Services.Set<IAdvertisingService>(advertising);
        Context.Services.Set(new OnlineSettings { AdvertisingTestMode = record.AdvertisingTestMode });
        RunRecorder.For(Context).Enabled = false;
        RunSeeds.For(Context).UseNext(record.Seed);
        Context.Scenes.SceneBuilding += RestoreStart;
        DuskRunnerGame.Boot(Context, SceneNames.Run, new LaunchOptions { Language = p.Language });
        Context.Scenes.SceneBuilding -= RestoreStart;
        var scene = Context.Scene;
        if (scene.Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>() is { } profile) profile.DeathCount = p.DeathCount;
        player = scene.Find("Player")?.GetComponent<Player>();
        ui = scene.Find(UIController.ObjectName)?.GetComponent<UIController>();
        // A test or a tool may have switched test mode on the scene itself; the record knows what was in force.
        if (scene.Find(Advert.ObjectName)?.GetComponent<Advert>() is { } advert) advert.testMode = record.AdvertisingTestMode;
    }

    public GameContext Context { get; }

    public RunRecord Record => record;

    /// <summary>The next frame to play, from 0.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= record.FrameCount;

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
        if (record.Outcome is null || !record.Outcome.Matches(Outcome)) Diverge(record.FrameCount);
    }

    private void Diverge(int frame) => DivergedAt ??= frame;

    private void RestoreStart(Scene scene)
    {
        Context.Time.Restore(record.Clock);
        Context.Input.Restore(record.PointerAtStart, record.PointerHeldAtStart, record.KeysHeldAtStart);
    }

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
