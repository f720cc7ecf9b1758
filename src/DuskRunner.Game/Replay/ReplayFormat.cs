using System.IO.Compression;
using System.Numerics;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Time;

namespace DuskRunner.Game.Replay;

/// <summary>
/// The replay file: "DRRP", a format version byte, the payload's length, the compressed length and the payload's
/// CRC-32, then the payload compressed with deflate. The payload holds the header (versions, seed, token, profile, clock, input at the
/// start), the changed frames only (gap to the previous change, what changed, the frame length as a difference,
/// the input events and outside answers), the state hashes and the outcome; numbers are variable-length.
/// <see cref="TryRead"/> takes any bytes: it checks every length and count against fixed bounds and answers a
/// damaged, cut, foreign or too large file with a clear reason, never with an exception (see <see cref="Version"/> for
/// what each version keeps).
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// The version written. Version 2 keeps the actions the keys meant (and those held at the start) beside the keys;
    /// version 1 kept the keys alone, which replay through the default bindings. Version 3 adds the date of a daily
    /// run after the token; version 4 a byte of run flags after the advertising kind (who played the run). Files
    /// before version 4 read as played by a person.
    /// </summary>
    public const byte Version = 4;
    /// <summary>The oldest format version still read.</summary>
    public const byte OldestVersion = 1;
    /// <summary>The version that first kept actions.</summary>
    public const byte FirstVersionWithActions = 2;
    /// <summary>The version that first kept the daily run's date.</summary>
    public const byte FirstVersionWithDaily = 3;
    /// <summary>The version that first kept the run flags.</summary>
    public const byte FirstVersionWithRunFlags = 4;
    public const string Extension = ".drr";
    private static ReadOnlySpan<byte> Magic => "DRRP"u8;

    /// <summary>Largest replay file read (a ten-hour run is far smaller).</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>Largest payload once decompressed.</summary>
    public const int MaxPayloadBytes = 16 << 20;
    /// <summary>Longest run, in frames: ten hours at 60 frames a second.</summary>
    public const int MaxFrames = 10 * 60 * 60 * 60;
    /// <summary>Most game time a replay may claim: the frames above at 60 a second.</summary>
    public const long MaxGameTicks = (long)MaxFrames * GameContext.TicksPerSecond / 60;
    // The frame lengths the recording host hands the game.
    private static readonly ReplayLimits RecordedFrames = new();
    public const int MaxEventsPerFrame = 256;
    public const int MaxAnswersPerFrame = 32;
    public const int MaxTextBytes = 256;
    public const int MaxListCount = 1024;

    private const float PointerBound = 1e6f;
    private const byte TicksChanged = 1, HasEvents = 2, HasAnswers = 4;
    private const byte PlayedByBotFlag = 1, KnownRunFlags = PlayedByBotFlag;

    public static byte[] Write(RunRecord record)
    {
        var w = new ReplayBufferWriter();
        w.Text(record.GameVersion);
        w.Bytes(record.SimulationHash);
        w.Int(record.Seed);
        w.UInt((ulong)record.RunNumber);
        w.Text(record.Token);
        // Only the current layout (the one with actions) carries the day; the first one never had a daily run.
        if (record.ActionsRecorded) w.Text(record.Daily);

        var p = record.Profile;
        w.Int(p.Gold);
        w.Float(p.HighScore);
        w.Ints(p.UnlockedCharacters);
        w.Ints(p.UnlockedAbilities);
        w.Ints(p.AbilitiesOnUse);
        w.Int(p.SelectedCharacter);
        w.Int(p.DeathCount);
        w.Text(p.Language);

        var c = record.Clock;
        w.Float(c.TimeScale);
        w.Float(c.FixedDeltaTime);
        w.Float(c.MaximumDeltaTime);
        w.Float(c.Accumulator);
        w.Double(c.Clock);
        w.Double(c.UnscaledClock);
        w.Int(c.FrameCount);

        w.Float(record.PointerAtStart.X);
        w.Float(record.PointerAtStart.Y);
        w.Bool(record.PointerHeldAtStart);
        w.UInt((ulong)record.KeysHeldAtStart.Count);
        for (int i = 0; i < record.KeysHeldAtStart.Count; i++) w.UInt((ulong)record.KeysHeldAtStart[i]);
        // An older record of keys alone stays one, so it goes on replaying through the default bindings.
        if (record.ActionsRecorded)
        {
            w.UInt((ulong)record.ActionsHeldAtStart.Count);
            for (int i = 0; i < record.ActionsHeldAtStart.Count; i++) w.UInt((ulong)record.ActionsHeldAtStart[i]);
        }
        w.Bool(record.AdvertisingInitialized);
        w.Bool(record.AdvertisingTestMode);
        w.Byte((byte)record.Advertising);
        if (record.ActionsRecorded) w.Byte(record.PlayedByBot ? PlayedByBotFlag : (byte)0);

        w.UInt((ulong)record.FrameCount);
        w.UInt((ulong)record.HashInterval);
        int previousFrame = 0, previousTicks = 0, written = 0;
        var changes = new ReplayBufferWriter();
        foreach (var change in record.Changes)
        {
            byte flags = 0;
            // The first frame always states its length.
            if (change.Ticks != previousTicks || written == 0) flags |= TicksChanged;
            if (change.Events.Length > 0) flags |= HasEvents;
            if (change.Answers.Length > 0) flags |= HasAnswers;
            // The gap to the previous change and what changed share one number: usually a single byte.
            if (flags == 0) continue;
            changes.UInt(((ulong)(change.Frame - previousFrame) << 3) | flags);
            if ((flags & TicksChanged) != 0) changes.Int(change.Ticks - previousTicks);
            if ((flags & HasEvents) != 0)
            {
                changes.UInt((ulong)change.Events.Length);
                foreach (var e in change.Events) WriteEvent(changes, e);
            }
            if ((flags & HasAnswers) != 0)
            {
                changes.UInt((ulong)change.Answers.Length);
                foreach (var a in change.Answers)
                {
                    changes.Byte((byte)a.Kind);
                    changes.Text(a.Placement);
                    changes.Int(a.Code);
                    changes.Text(a.Message);
                }
            }
            previousFrame = change.Frame;
            previousTicks = change.Ticks;
            written++;
        }
        w.UInt((ulong)written);
        w.Raw(changes.ToArray());

        w.UInt((ulong)record.Hashes.Count);
        foreach (var h in record.Hashes) w.UInt32(h);

        w.Bool(record.Outcome is not null);
        if (record.Outcome is { } o)
        {
            w.Float(o.Distance);
            w.Int(o.Gold);
            w.Int(o.Tier);
            w.Ints(o.Abilities);
            w.Int(o.Deaths);
            w.UInt32(record.FinalHash);
            w.Byte((byte)record.End);
        }

        var payload = w.ToArray();
        using var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(record.ActionsRecorded ? Version : (byte)1);
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(payload);
        var head = new ReplayBufferWriter();
        head.UInt((ulong)payload.Length);
        head.UInt((ulong)packed.Length);
        head.UInt32(System.IO.Hashing.Crc32.HashToUInt32(payload));
        file.Write(head.ToArray());
        packed.Position = 0;
        packed.CopyTo(file);
        return file.ToArray();
    }

    private static void WriteEvent(ReplayBufferWriter w, in InputChange e)
    {
        w.Byte((byte)e.Kind);
        switch (e.Kind)
        {
            case InputChangeKind.PointerMove or InputChangeKind.PointerDown or InputChangeKind.PointerUp:
                w.Float(e.Position.X);
                w.Float(e.Position.Y);
                break;
            case InputChangeKind.KeyDown or InputChangeKind.KeyUp:
                w.UInt((ulong)e.Key);
                break;
            case InputChangeKind.Type:
                w.UInt(e.Character);
                break;
            case InputChangeKind.ActionDown or InputChangeKind.ActionUp:
                w.UInt((ulong)e.Action);
                break;
        }
    }

    /// <summary>Longest a replay file may take to read: a pipe or device that never ends or never answers is given up on.</summary>
    public static readonly TimeSpan ReadTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Reads a replay file; false with the reason when it is not one this game can play.</summary>
    public static bool TryRead(string path, out RunRecord? record, out string problem) => TryRead(path, ReadTimeLimit, out record, out problem);

    /// <summary>
    /// Reads a replay file within <paramref name="timeLimit"/>. At most <see cref="MaxFileBytes"/> are read from
    /// anything, so a device or pipe that claims no length (or never ends) is refused as too large, and one that
    /// never answers as too slow.
    /// </summary>
    public static bool TryRead(string path, TimeSpan timeLimit, out RunRecord? record, out string problem)
    {
        record = null;
        try
        {
            if (Directory.Exists(path)) { problem = "the replay is a folder, not a replay file: " + path; return false; }
            if (!File.Exists(path)) { problem = "no such replay file: " + path; return false; }
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) { problem = $"the replay is too large ({info.Length} bytes; at most {MaxFileBytes})"; return false; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "the replay file cannot be read: " + e.Message;
            return false;
        }
        // Opening a pipe waits for a writer and reading it waits for data: both happen off this thread, so the
        // game can give up on them (the waiting thread ends with the process).
        var reading = Task.Factory.StartNew(() => ReadBounded(path), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!reading.Wait(timeLimit))
        {
            problem = $"the replay file could not be read within {timeLimit.TotalSeconds:0.#} s: {path}";
            return false;
        }
        var (bytes, readProblem) = reading.Result;
        if (bytes is null) { problem = readProblem; return false; }
        return TryRead(bytes, out record, out problem);
    }

    private static (byte[]? Bytes, string Problem) ReadBounded(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0);
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxFileBytes) return (null, $"the replay is too large (more than {MaxFileBytes} bytes)");
            return (buffer[..total], "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, "the replay file cannot be read: " + e.Message);
        }
    }

    /// <summary>Reads replay bytes; false with the reason when they are not a replay this game can play.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out RunRecord? record, out string problem)
    {
        record = null;
        if (bytes.Length > MaxFileBytes) { problem = $"the replay is too large ({bytes.Length} bytes; at most {MaxFileBytes})"; return false; }
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic)) { problem = "not a Dusk Runner replay"; return false; }
        byte version = bytes[Magic.Length];
        if (version is < OldestVersion or > Version) { problem = $"replay format version {version} is not known (this game reads versions {OldestVersion} to {Version})"; return false; }

        var head = new ReplayBufferReader(bytes[(Magic.Length + 1)..]);
        ulong declared = head.UInt();
        ulong packedLength = head.UInt();
        uint crc = head.UInt32();
        if (head.Failed) { problem = "the replay is cut short"; return false; }
        if (declared > MaxPayloadBytes) { problem = "the replay declares a payload that is too large"; return false; }
        var packed = bytes[(Magic.Length + 1 + head.Position)..];
        if ((ulong)packed.Length < packedLength) { problem = "the replay is cut short"; return false; }
        if ((ulong)packed.Length > packedLength) { problem = "the replay is damaged: bytes after its end"; return false; }

        byte[]? payload = Inflate(packed.ToArray(), (int)declared, out problem);
        if (payload is null) return false;
        if (System.IO.Hashing.Crc32.HashToUInt32(payload) != crc) { problem = "the replay is damaged (checksum mismatch)"; return false; }

        var r = new ReplayBufferReader(payload);
        record = ReadPayload(ref r, version);
        if (r.Failed || record is null)
        {
            problem = "the replay is damaged: " + (r.Problem ?? "unreadable");
            record = null;
            return false;
        }
        if (!r.AtEnd)
        {
            problem = "the replay is damaged: bytes after its end";
            record = null;
            return false;
        }
        problem = "";
        return true;
    }

    private static byte[]? Inflate(byte[] compressed, int declared, out string problem)
    {
        try
        {
            using var input = new MemoryStream(compressed, writable: false);
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            // The declared length is only a claim at this point, so at most 64 KiB is reserved up
            // front and the stream grows as data really arrives.
            var output = new MemoryStream(Math.Min(declared, 1 << 16));
            var chunk = new byte[16384];
            while (true)
            {
                int n = deflate.Read(chunk, 0, chunk.Length);
                if (n == 0) break;
                // Tested before each chunk is stored, so the output never outgrows the declared
                // length, however far a small input would expand.
                if (output.Length + n > declared) { problem = "the replay is damaged: more data than it declares"; return null; }
                output.Write(chunk, 0, n);
            }
            // Every compressed byte is there (its length was checked), so data that ends early was changed, not cut.
            if (output.Length != declared) { problem = "the replay is damaged: its data ends before its declared length"; return null; }
            problem = "";
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            problem = "the replay is damaged (its compressed data cannot be unpacked)";
            return null;
        }
    }

    private static RunRecord? ReadPayload(ref ReplayBufferReader r, byte version)
    {
        string gameVersion = r.Text(MaxTextBytes, "the game version");
        byte[] simulation = r.Bytes(64, "the simulation hash");
        int seed = r.IntIn(int.MinValue, int.MaxValue, "the seed");
        int runNumber = r.Count(int.MaxValue, "the run number");
        string token = r.Text(MaxTextBytes, "the run token");
        string daily = version >= FirstVersionWithDaily ? r.Text(MaxTextBytes, "the daily date") : "";
        if (daily.Length > 0 && Run.DailyChallenge.ParseDate(daily) is null) { r.Fail("the daily date is not a date"); return null; }

        int gold = r.IntIn(int.MinValue, int.MaxValue, "the gold");
        float highScore = r.FloatIn(0f, float.MaxValue, "the high score");
        var characters = r.Ints(MaxListCount, "the unlocked characters");
        var unlocked = r.Ints(MaxListCount, "the unlocked abilities");
        var onUse = r.Ints(MaxListCount, "the abilities in use");
        int selected = r.IntIn(int.MinValue, int.MaxValue, "the selected character");
        int deaths = r.IntIn(0, int.MaxValue, "the death count");
        string language = r.Text(MaxTextBytes, "the language");

        var clock = new ClockState(
            r.FloatIn(0f, 100f, "the time scale"),
            r.FloatIn(0.0001f, 1f, "the physics step"),
            r.FloatIn(0f, 10f, "the longest frame"),
            r.FloatIn(0f, 10f, "the clock's carried time"),
            r.DoubleIn(0, 1e9, "the clock"),
            r.DoubleIn(0, 1e9, "the real-time clock"),
            r.IntIn(0, long.MaxValue, "the frame count"));
        float px = r.FloatIn(-PointerBound, PointerBound, "the pointer"), py = r.FloatIn(-PointerBound, PointerBound, "the pointer");
        bool pointerHeld = r.Bool();
        int keyCount = r.Count((int)Key.Count, "the keys held at the start");
        var keys = new List<Key>(keyCount);
        for (int i = 0; i < keyCount && !r.Failed; i++) keys.Add(ReadKey(ref r));
        bool withActions = version >= FirstVersionWithActions;
        var actions = new List<GameAction>();
        if (withActions)
        {
            int actionCount = r.Count((int)GameAction.Count, "the actions held at the start");
            for (int i = 0; i < actionCount && !r.Failed; i++) actions.Add(ReadAction(ref r));
        }
        bool advertising = r.Bool();
        bool advertisingTestMode = r.Bool();
        byte advertisingKind = r.Byte();
        if (advertisingKind > (byte)RecordedAdvertising.House) r.Fail("an unknown advertising service");
        byte runFlags = version >= FirstVersionWithRunFlags ? r.Byte() : (byte)0;
        if ((runFlags & ~KnownRunFlags) != 0) r.Fail("unknown run flags");

        int frames = r.Count(MaxFrames, "the number of frames");
        int interval = r.Count(MaxFrames, "the hash interval");
        if (interval == 0) r.Fail("the hash interval is zero");
        int changeCount = r.Count(frames, "the number of changed frames");
        if (r.Failed) return null;

        var record = new RunRecord
        {
            GameVersion = gameVersion,
            SimulationHash = simulation,
            Seed = seed,
            RunNumber = runNumber,
            Token = token,
            Daily = daily,
            Profile = new RunProfile(gold, highScore, characters, unlocked, onUse, selected, deaths, language),
            Clock = clock,
            PointerAtStart = new Vector2(px, py),
            PointerHeldAtStart = pointerHeld,
            KeysHeldAtStart = keys,
            ActionsRecorded = withActions,
            ActionsHeldAtStart = actions,
            AdvertisingInitialized = advertising,
            AdvertisingTestMode = advertisingTestMode,
            Advertising = (RecordedAdvertising)advertisingKind,
            PlayedByBot = (runFlags & PlayedByBotFlag) != 0,
            HashInterval = interval,
            FrameCount = frames,
        };

        int frame = 0, ticks = 0;
        long gameTicks = 0;
        for (int i = 0; i < changeCount && !r.Failed; i++)
        {
            int step = r.Count(MaxFrames << 3 | 7, "a frame gap");
            int gap = step >> 3;
            byte flags = (byte)(step & 7);
            if (i > 0 && gap == 0) r.Fail("two changes name the same frame");
            if (flags == 0) r.Fail("a change that changes nothing");
            frame += gap;
            if (frame >= frames) r.Fail("a change lies after the last frame");
            if ((flags & TicksChanged) != 0) ticks += r.IntIn(-GameContext.MaxFrameTicks, GameContext.MaxFrameTicks, "a frame length");
            // The recording host hands the game frames within these bounds, so no recorded run holds others.
            if (ticks < RecordedFrames.MinFrameTicks || ticks > RecordedFrames.MaxFrameTicks)
                r.Fail($"a frame lasts {ticks} ticks; recorded frames last {RecordedFrames.MinFrameTicks} to {RecordedFrames.MaxFrameTicks} ticks");
            if (i > 0) gameTicks += (long)record.Changes[^1].Ticks * (frame - record.Changes[^1].Frame);
            if (gameTicks > MaxGameTicks) r.Fail("the run claims more game time than a recording can hold");
            var events = Array.Empty<InputChange>();
            if ((flags & HasEvents) != 0)
            {
                int n = r.Count(MaxEventsPerFrame, "the input events of a frame");
                events = new InputChange[n];
                for (int k = 0; k < n && !r.Failed; k++) events[k] = ReadEvent(ref r, withActions);
            }
            var answers = Array.Empty<AdvertAnswer>();
            if ((flags & HasAnswers) != 0)
            {
                int n = r.Count(MaxAnswersPerFrame, "the answers of a frame");
                answers = new AdvertAnswer[n];
                for (int k = 0; k < n && !r.Failed; k++)
                {
                    byte kind = r.Byte();
                    if (kind is < (byte)AdvertAnswerKind.InitializationComplete or > (byte)AdvertAnswerKind.ShowComplete) r.Fail("an answer of unknown kind");
                    answers[k] = new AdvertAnswer((AdvertAnswerKind)kind, r.Text(MaxTextBytes, "a placement"), r.IntIn(int.MinValue, int.MaxValue, "an answer code"), r.Text(MaxTextBytes, "an answer message"));
                }
            }
            record.Changes.Add(new RunFrameChange(frame, ticks, events, answers));
        }
        if (!r.Failed && frames > 0 && (changeCount == 0 || record.Changes[0].Frame != 0)) r.Fail("the first frame has no length");
        if (!r.Failed && changeCount > 0 && gameTicks + (long)record.Changes[^1].Ticks * (frames - record.Changes[^1].Frame) > MaxGameTicks)
            r.Fail("the run claims more game time than a recording can hold");

        int hashCount = r.Count(frames, "the number of state hashes");
        if (!r.Failed && hashCount != (frames - 1) / interval) r.Fail("the number of state hashes does not fit the number of frames");
        for (int i = 0; i < hashCount && !r.Failed; i++) record.Hashes.Add(r.UInt32());

        if (r.Bool())
        {
            float distance = r.FloatIn(-1e9f, 1e9f, "the outcome's distance");
            int outcomeGold = r.IntIn(int.MinValue, int.MaxValue, "the outcome's gold");
            int tier = r.IntIn(0, 1000, "the outcome's level");
            var abilities = r.Ints(MaxListCount, "the outcome's abilities");
            int outcomeDeaths = r.IntIn(0, int.MaxValue, "the outcome's deaths");
            record.Outcome = new RunOutcome(distance, outcomeGold, tier, abilities, outcomeDeaths);
            record.FinalHash = r.UInt32();
            byte end = r.Byte();
            if (end > (byte)RunEnd.Closed) r.Fail("the run ends in an unknown way");
            record.End = (RunEnd)end;
        }
        return r.Failed ? null : record;
    }

    private static Key ReadKey(ref ReplayBufferReader r)
    {
        ulong k = r.UInt();
        // Compared as an unsigned 64-bit number before the cast, so a huge value cannot wrap round
        // to a valid key. Key.Count itself is refused.
        if (k >= (ulong)Key.Count) { r.Fail("an unknown key"); return default; }
        return (Key)k;
    }

    private static GameAction ReadAction(ref ReplayBufferReader r)
    {
        ulong a = r.UInt();
        if (a >= (ulong)GameAction.Count) { r.Fail("an unknown action"); return default; }
        return (GameAction)a;
    }

    private static InputChange ReadEvent(ref ReplayBufferReader r, bool withActions)
    {
        byte kind = r.Byte();
        switch ((InputChangeKind)kind)
        {
            case InputChangeKind.PointerMove or InputChangeKind.PointerDown or InputChangeKind.PointerUp:
                return new InputChange((InputChangeKind)kind, new Vector2(r.FloatIn(-PointerBound, PointerBound, "a pointer position"), r.FloatIn(-PointerBound, PointerBound, "a pointer position")));
            case InputChangeKind.KeyDown or InputChangeKind.KeyUp:
                return new InputChange((InputChangeKind)kind, Key: ReadKey(ref r));
            case InputChangeKind.ActionDown or InputChangeKind.ActionUp when withActions:
                return new InputChange((InputChangeKind)kind, Action: ReadAction(ref r));
            case InputChangeKind.Type:
                ulong c = r.UInt();
                if (c > char.MaxValue) r.Fail("a typed character is out of range");
                return InputChange.Typed((char)c);
            default:
                r.Fail("an input event of unknown kind");
                return default;
        }
    }
}
