using System.Globalization;
using System.Text;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Autoplay;

/// <summary>
/// Plays one game from the title with the built-in player and replays every run it records. Between runs it
/// changes the profile the way the shops and the settings do (buys what is locked, puts abilities in and out of use
/// in a shuffled order, selects the next character in turn, one ability alone every third run, switches the
/// language now and then), gives the gold that takes, and
/// pauses each run once for a while; the bot itself takes the continue, the double gold and rerolls (house
/// advertisements are live), uses slow motion and the other active abilities, and shops on its own. Each run's
/// profile as it stood at the start is compared with the one its replay rebuilds, then the replay is played to
/// its end. A tool for tests and the bench's soak; it never reads the wall clock.
/// </summary>
public sealed class ReplaySweep
{
    /// <summary>Frames a run may last before the sweep leaves it for the title (its record still replays).</summary>
    public int MaxRunFrames { get; init; } = 60 * 60 * 8;

    /// <summary>Window-like frame lengths (jitter and stalls) instead of fixed 1/60 s frames.</summary>
    public bool VariableFrames { get; init; } = true;

    /// <summary>Runs replayed so far.</summary>
    public int Replayed { get; private set; }

    /// <summary>Frames played and replayed so far.</summary>
    public long Frames { get; private set; }

    /// <summary>One line per run whose replay was not the run (or did not start from the run's profile).</summary>
    public List<string> Divergences { get; } = new();

    /// <summary>What the sweep has gone through so far: purchases, characters, pauses, continues and the like.</summary>
    public SortedDictionary<string, int> Seen { get; } = new(StringComparer.Ordinal);

    /// <summary>Plays <paramref name="runs"/> runs of a game with this seed and replays each.</summary>
    public void Play(int seed, int runs)
    {
        string folder = Directory.CreateTempSubdirectory("duskrunner-sweep-").FullName;
        try
        {
            using var context = new GameContext(new GameOptions { DataFolder = folder, Seed = seed, LogFile = false, SystemLanguage = "English" });
            context.Services.Set(new OnlineSettings { AdvertisingTestMode = false });
            context.Services.Set<IAdvertisingService>(HouseAdScreenBuilder.Service(context, new HouseAdSettings()));
            var recorder = RunRecorder.For(context);
            var records = new List<(RunRecord Record, string Start)>();
            string? start = null;
            context.Scenes.SceneLoaded += scene => { if (scene.Name == SceneNames.Run) start = Snapshot(Profile(context)); };
            recorder.RunRecorded += r => records.Add((r, start ?? ""));
            DuskRunnerGame.Boot(context, SceneNames.Menu);
            var bot = new AutoplayBot(context);
            var mixer = new Random(seed * 7919 + 13);
            var jitter = new GameRandom(seed * 31 + 1);
            bot.RunFinished += _ => Mix(Profile(context), mixer, bot.FinishedRuns);
            bot.RunFinished += line => { if (line.EndsWith(", continued", StringComparison.Ordinal)) Count("continued"); if (line.Contains('+')) Count("double gold"); };
            Player? runner = null;
            int runFrames = 0, pauseAt = 0, pausedFor = 0, cut = 0;
            bool pressed = false;
            long limit = (long)runs * (MaxRunFrames + 3600) + 3600;
            for (long f = 0; f < limit && bot.FinishedRuns + cut < runs; f++)
            {
                bot.BeforeFrame();
                if (pressed)
                {
                    context.Input.KeyUp(Key.P);
                    pressed = false;
                }
                var current = context.Scene.Find(ObjectNames.Player)?.GetComponent<Player>();
                if (current is not null && current != runner)
                {
                    runner = current;
                    runFrames = 0;
                    pauseAt = 300 + mixer.Next(3000);
                    pausedFor = 0;
                }
                if (current is { isScoreScreenAppeared: false })
                {
                    runFrames++;
                    if (runFrames == pauseAt && !current.isPaused && !current.isTierUp && !current.isDead) Press(context, ref pressed, "pause");
                    else if (current.isPaused && pauseAt > 0 && runFrames > pauseAt && ++pausedFor == 90) Press(context, ref pressed, null);
                    if (current.isTierUp) Count("tier-up frames");
                    if (context.Time.TimeScale is > 0f and < 1f && !current.isPaused) Count("slow-motion frames");
                    if (runFrames > MaxRunFrames)
                    {
                        Count("runs cut short");
                        cut++;
                        Mix(Profile(context), mixer, bot.FinishedRuns + cut);
                        context.Scenes.LoadScene(SceneNames.Menu);
                        runner = null;
                    }
                }
                context.Frame(VariableFrames ? WindowFrame(jitter) : 1f / 60f);
                Frames++;
            }
            recorder.Finish();
            Count("shop visits", bot.ShopVisits);
            Count("bought by the bot", bot.AbilitiesBought + bot.CharactersBought);
            foreach (var (record, liveStart) in records) Check(record, liveStart, seed);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private void Check(RunRecord record, string liveStart, int seed)
    {
        var bytes = ReplayFormat.Write(record);
        string where = string.Create(CultureInfo.InvariantCulture, $"seed {seed} run {record.RunNumber}");
        if (!ReplayFormat.TryRead(bytes, out var read, out string problem))
        {
            Divergences.Add(where + ": unreadable record: " + problem);
            return;
        }
        using var replay = new RunReplayer(read!, ReplayHost.Instance);
        string rebuilt = Snapshot(replay.Context.Scene.Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>());
        string start = rebuilt == liveStart ? "" : "; start state differs: played " + liveStart + " / replayed " + rebuilt;
        while (replay.Step()) Frames++;
        Replayed++;
        if (replay.DivergedAt is int frame)
            Divergences.Add(string.Create(CultureInfo.InvariantCulture,
                $"{where}: diverged at frame {frame} of {record.FrameCount}: recorded {record.Outcome}, replayed {replay.Outcome}{start}"));
        else if (start.Length > 0) Divergences.Add(where + start);
    }

    // The shops' own calls: a purchase spends the price and unlocks, a switch puts in or out of use, a choice selects.
    private void Mix(UIControllerTitle? profile, Random random, int run)
    {
        if (profile is null) return;
        if (run % 4 == 2)
        {
            profile.Language = profile.Language == UIControllerTitle.English ? UIControllerTitle.Turkish : UIControllerTitle.English;
            Count("language " + profile.Language);
        }
        var characters = profile.AllCharacters;
        if (characters.Count > 0)
        {
            var next = characters[run % characters.Count];
            if (next.GetLockStatus() && Buy(profile, next.price)) profile.Unlock(next);
            if (!next.GetLockStatus() && next != profile.SelectedCharacter)
            {
                profile.SetInUse(next);
                Count("character " + next.CharacterID.ToString(CultureInfo.InvariantCulture));
            }
        }

        var abilities = profile.AllNonDefaultAbilities;
        var wanted = new HashSet<Ability>();
        if (run % 3 == 0 && abilities.Count > 0)
        {
            var alone = abilities[(run / 3 + random.Next(abilities.Count)) % abilities.Count];
            wanted.Add(alone);
            Count("alone " + alone.AbilityID.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            for (int i = 0; i < abilities.Count; i++) if (random.Next(3) == 0) wanted.Add(abilities[i]);
            Count("random sets");
        }
        var order = new List<Ability>(abilities);
        for (int i = order.Count - 1; i > 0; i--)
        {
            int k = random.Next(i + 1);
            (order[i], order[k]) = (order[k], order[i]);
        }
        foreach (var ability in order)
        {
            bool inUse = ability.GetOnUseStatus();
            if (inUse && !wanted.Contains(ability)) profile.SetInUse(ability, false);
            else if (!inUse && wanted.Contains(ability))
            {
                if (ability.GetLockStatus() && Buy(profile, ability.price))
                {
                    profile.Unlock(ability);
                    Count("abilities bought");
                }
                if (!ability.GetLockStatus()) profile.SetInUse(ability, true);
            }
        }
    }

    private static bool Buy(UIControllerTitle profile, int price)
    {
        while (profile.TotalGold < price) profile.GiveStar();
        return profile.TrySpend(price);
    }

    private void Press(GameContext context, ref bool pressed, string? what)
    {
        context.Input.KeyDown(Key.P);
        pressed = true;
        if (what is not null) Count(what);
    }

    private void Count(string what, int by = 1) => Seen[what] = Seen.GetValueOrDefault(what) + by;

    private static UIControllerTitle? Profile(GameContext context) =>
        context.Scene.Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();

    /// <summary>
    /// Everything of the profile a run may read, in the order it reads it: amounts, the identifier lists as
    /// recorded, the ability and character lists as the profile holds them, and each catalogue entry's flags.
    /// </summary>
    public static string Snapshot(UIControllerTitle? p)
    {
        if (p is null) return "no profile";
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"gold {p.TotalGold} best {BitConverter.SingleToInt32Bits(p.HighScore)} deaths {p.DeathCount} {p.Language}");
        s.Append(CultureInfo.InvariantCulture, $" character {p.SelecterCharacterID}/{p.SelectedCharacter?.CharacterID}");
        s.Append(" in use [");
        foreach (var a in p.AbilitiesonUse) s.Append(CultureInfo.InvariantCulture, $"{a.AbilityID} ");
        s.Append("] bought [");
        foreach (var a in p.UnlockedAbilities) s.Append(CultureInfo.InvariantCulture, $"{a.AbilityID} ");
        s.Append("] characters [");
        foreach (var c in p.CharactersUnlocked) s.Append(CultureInfo.InvariantCulture, $"{c.CharacterID} ");
        s.Append("] saved [");
        foreach (int id in p.AbilitiesonUseID) s.Append(CultureInfo.InvariantCulture, $"{id} ");
        s.Append("| ");
        foreach (int id in p.UnlockedAbilitiesID) s.Append(CultureInfo.InvariantCulture, $"{id} ");
        s.Append("| ");
        foreach (int id in p.CharactersUnlockedID) s.Append(CultureInfo.InvariantCulture, $"{id} ");
        s.Append("] flags ");
        foreach (var a in p.AllAbitilies) s.Append(a.GetLockStatus() ? 'L' : 'u').Append(a.GetOnUseStatus() ? 'O' : '-');
        s.Append(' ');
        foreach (var c in p.AllCharacters) s.Append(c.GetLockStatus() ? 'L' : 'u');
        return s.ToString();
    }

    /// <summary>Frame lengths like a real window's: mostly around 1/60 s with jitter, now and then a stall.</summary>
    public static float WindowFrame(GameRandom jitter)
    {
        float r = jitter.Value;
        if (r < 0.01f) return jitter.Range(0.05f, 0.1f);
        if (r < 0.2f) return jitter.Range(1f / 144f, 1f / 30f);
        return 1f / 60f + jitter.Range(-0.0015f, 0.0015f);
    }
}
