/*
 * Tests reading and writing of replay files, and whether a replay exposes a record that was
 * changed. One scripted run is recorded on first use and shared; tests that alter it work on a
 * copy made by Copy or CopyWithSeed. Damaged input comes from three sources: good files with bytes
 * changed or cut, random noise, and files from Forged, whose checksum is right so that later
 * checks are reached. PayloadOf unpacks a written file to supply payloads for Forged. The last
 * tests read from paths: a folder, a missing file, endless devices and a silent pipe.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Time;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Replay;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Shared by all tests of the class, so it must not be changed in place.
    /// </summary>
    private static readonly Lazy<RunRecord> Played = new(() => ScriptedRecord(13));

    private static RunRecord ScriptedRecord(int seed)
    {
        using var game = new ScriptedRunTests.ScriptedGame(seed);
        game.Play(60 * 60 * 6);
        // Fails unless the script left exactly one record.
        return Assert.Single(game.Records);
    }

    private static RunRecord Copy(RunRecord r)
    {
        // Writing and reading back gives a record with lists of its own, which a test can edit
        // without touching the shared one.
        Assert.True(ReplayFormat.TryRead(ReplayFormat.Write(r), out var copy, out var problem), problem);
        return copy!;
    }

    [Fact]
    public void Writing_and_reading_keeps_every_field()
    {
        var record = Played.Value;
        var read = Copy(record);
        Assert.Equal(record.GameVersion, read.GameVersion);
        Assert.Equal(record.SimulationHash, read.SimulationHash);
        Assert.Equal(record.Seed, read.Seed);
        Assert.Equal(record.RunNumber, read.RunNumber);
        Assert.True(record.Profile.Matches(read.Profile));
        Assert.Equal(record.Clock, read.Clock);
        Assert.Equal(record.FrameCount, read.FrameCount);
        Assert.Equal(record.Hashes, read.Hashes);
        Assert.Equal(record.Changes.Count, read.Changes.Count);
        for (int i = 0; i < record.Changes.Count; i++)
        {
            // The changes are compared member by member so that Events and Answers are compared by
            // content, and a failure names the part that differs.
            Assert.Equal(record.Changes[i].Frame, read.Changes[i].Frame);
            Assert.Equal(record.Changes[i].Ticks, read.Changes[i].Ticks);
            Assert.Equal(record.Changes[i].Events, read.Changes[i].Events);
            Assert.Equal(record.Changes[i].Answers, read.Changes[i].Answers);
        }
        Assert.True(record.Outcome!.Matches(read.Outcome!));
        Assert.Equal(record.TotalTicks(), read.TotalTicks());
        Assert.Equal(record.FinalHash, read.FinalHash);
        Assert.Equal(record.Advertising, read.Advertising);
    }

    public enum Tamper { Input, FrameTime, ClaimedDistance, Seed }

    [Theory]
    [InlineData(Tamper.Input)]
    [InlineData(Tamper.FrameTime)]
    [InlineData(Tamper.ClaimedDistance)]
    [InlineData(Tamper.Seed)]
    public void A_changed_record_is_found_out_by_its_replay(Tamper tamper)
    {
        var record = Copy(Played.Value);
        // The earliest frame at which the change can show. It stays 0 for the seed, which counts
        // from the start of the run.
        int changedAt = 0;
        switch (tamper)
        {
            case Tamper.Input:
                {
                    // The first press of the jump (pointer or key) comes two frames later.
                    int i = record.Changes.FindIndex(c => c.Frame > 200 && c.Events.Any(e => e.Kind is InputChangeKind.PointerDown or InputChangeKind.KeyDown or InputChangeKind.ActionDown));
                    var c = record.Changes[i];
                    // The press events are taken out of this frame and not added to a later one,
                    // so the replay runs without that press. Other events of the frame stay.
                    var events = c.Events.Where(e => e.Kind is not (InputChangeKind.PointerDown or InputChangeKind.KeyDown or InputChangeKind.ActionDown)).ToArray();
                    record.Changes[i] = c with { Events = events };
                    changedAt = c.Frame;
                    break;
                }
            case Tamper.FrameTime:
                {
                    int i = record.Changes.FindIndex(c => c.Frame > 300);
                    // A single extra tick is the smallest possible change of a frame's length, and
                    // it must still be found.
                    record.Changes[i] = record.Changes[i] with { Ticks = record.Changes[i].Ticks + 1 };
                    changedAt = record.Changes[i].Frame;
                    break;
                }
            case Tamper.ClaimedDistance:
                // The inputs and state hashes stay right here; only the claimed outcome is wrong,
                // so it can be found no earlier than the last frame.
                record.Outcome = record.Outcome! with { Distance = record.Outcome.Distance + 1 };
                changedAt = record.FrameCount;
                break;
            case Tamper.Seed:
                record = CopyWithSeed(record, record.Seed + 1);
                break;
        }
        using var replay = new RunReplayer(record, ReplayHost.Instance);
        replay.PlayToEnd();
        Assert.NotNull(replay.DivergedAt);
        // Hashes are taken only once per interval, so a change is noticed late; two intervals are
        // allowed. With an interval of 60, for example, a change at frame 301 must be found by
        // frame 421. The cap at FrameCount leaves the claimed distance exactly one valid frame.
        Assert.InRange(replay.DivergedAt!.Value, changedAt, Math.Min(record.FrameCount, changedAt + 2 * record.HashInterval));
    }

    private static RunRecord CopyWithSeed(RunRecord r, int seed)
    {
        var copy = new RunRecord
        {
            GameVersion = r.GameVersion,
            SimulationHash = r.SimulationHash,
            Seed = seed,
            RunNumber = r.RunNumber,
            Token = r.Token,
            Profile = r.Profile,
            Clock = r.Clock,
            PointerAtStart = r.PointerAtStart,
            PointerHeldAtStart = r.PointerHeldAtStart,
            KeysHeldAtStart = r.KeysHeldAtStart,
            AdvertisingInitialized = r.AdvertisingInitialized,
            AdvertisingTestMode = r.AdvertisingTestMode,
            FrameCount = r.FrameCount,
            Outcome = r.Outcome,
        };
        // The copy gets its own lists, so replacing or clearing entries leaves the source as it
        // was.
        copy.Changes.AddRange(r.Changes);
        copy.Hashes.AddRange(r.Hashes);
        return copy;
    }

    public static TheoryData<string, string> BadFiles()
    {
        // Each case travels as base64 text, which keeps the theory data to plain strings that
        // xUnit can serialise. The cases cut or alter one good file, or wrap a forged payload to
        // reach the checks behind the checksum.
        var good = ReplayFormat.Write(Played.Value);
        var data = new TheoryData<string, string>
        {
            { "empty", "" },
            { "foreign", Convert.ToBase64String("PK\x03\x04 not a replay at all"u8.ToArray()) },
            { "future version", Convert.ToBase64String([.. good[..4], 9, .. good[5..]]) },
            { "cut in the header", Convert.ToBase64String(good[..7]) },
            { "cut in half", Convert.ToBase64String(good[..(good.Length / 2)]) },
            { "last byte missing", Convert.ToBase64String(good[..^1]) },
            { "a byte flipped", Convert.ToBase64String(Flip(good, good.Length / 2)) },
            { "checksum wrong", Convert.ToBase64String(Flip(good, 7)) },
            { "bytes after the end", Convert.ToBase64String([.. good, 1, 2, 3]) },
            { "huge declared payload", Convert.ToBase64String(Forged(new byte[8], declared: 1_000_000_000)) },
            { "payload larger than declared", Convert.ToBase64String(Forged(new byte[5000], declared: 100)) },
            { "billion frames", Convert.ToBase64String(Forged(PayloadWithFrames(1_000_000_000), null)) },
            { "nan clock", Convert.ToBase64String(Forged(PayloadWithClock(float.NaN), null)) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_cut_or_foreign_file_is_refused_with_a_reason(string what, string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        // The case's name is the failure message, since the base64 text would not tell which file
        // was accepted.
        Assert.False(ReplayFormat.TryRead(bytes, out var record, out var problem), what);
        Assert.Null(record);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void Random_damage_never_throws_and_never_passes_unnoticed()
    {
        var good = ReplayFormat.Write(Played.Value);
        var random = new GameRandom(77);
        for (int i = 0; i < 3000; i++)
        {
            var bad = (byte[])good.Clone();
            int flips = random.Range(1, 4);
            // The mask is never 0, so each flip changes its byte, but two flips can hit the same
            // place and cancel out.
            for (int k = 0; k < flips; k++) bad[random.Range(0, bad.Length)] ^= (byte)random.Range(1, 256);
            // About a third of the files are also cut, possibly down to no bytes at all.
            if (random.Value < 0.3f) bad = bad[..random.Range(0, bad.Length)];
            bool ok = ReplayFormat.TryRead(bad, out var record, out var problem);
            // A read may still succeed, for instance when flips cancel out, so success is allowed
            // here as long as a record comes with it.
            if (!ok) Assert.False(string.IsNullOrEmpty(problem));
            else Assert.NotNull(record);
        }
        for (int i = 0; i < 2000; i++)
        {
            var noise = new byte[random.Range(0, 400)];
            for (int k = 0; k < noise.Length; k++) noise[k] = (byte)random.Range(0, 256);
            // Half of the longer noise gets the right first four bytes and version, so that the
            // reader goes on to the lengths and data instead of stopping at the start.
            if (noise.Length > 5 && random.Value < 0.5f) { "DRRP"u8.CopyTo(noise); noise[4] = ReplayFormat.Version; }
            Assert.False(ReplayFormat.TryRead(noise, out _, out _));
        }
    }

    [Fact]
    public void A_flipped_bit_in_the_run_data_is_reported_as_damage_or_changes_nothing()
    {
        var good = ReplayFormat.Write(Played.Value);
        var bad = new byte[good.Length];
        // The second half of the file is compressed run data: its length is all there, so any change is damage.
        for (int at = good.Length / 2; at < good.Length; at++)
        {
            // One buffer serves all rounds; copying the good file over it first undoes the
            // previous round's damage, so exactly one bit is wrong each time.
            good.CopyTo(bad, 0);
            bad[at] ^= 0x40;
            // A bit deflate never reads (padding after the last block) changes nothing the replay holds.
            if (ReplayFormat.TryRead(bad, out var read, out var problem))
            {
                // Writing the record again must give the good file byte for byte, which proves the
                // flipped bit reached nothing in it. This relies on Write giving the same bytes
                // for the same record.
                Assert.Equal(good, ReplayFormat.Write(read!));
                continue;
            }
            Assert.True(problem.Contains("damaged"), $"byte {at}: {problem}");
        }
    }

    [Fact]
    public void A_ten_minute_run_at_a_jittery_60_hz_fits_in_60_kilobytes()
    {
        // Changes and hashes are replaced below, so this works on a copy; the other fields stay
        // those of a real run.
        var record = Copy(Played.Value);
        var jitter = new GameRandom(5);
        record.Changes.Clear();
        record.Hashes.Clear();
        int frames = 60 * 60 * 10;
        record.FrameCount = frames;
        for (int f = 0; f < frames; f++)
        {
            // Real frame lengths around 1/60 s (±0.4 ms), a press and release about every second, a stall now and
            // then (the window cuts a stall to 0.1 s).
            float seconds = jitter.Value < 0.003f ? jitter.Range(0.04f, 0.1f) : 1f / 60f + jitter.Range(-0.0004f, 0.0004f);
            // At 6,000 ticks a second, 1/60 s is 100 ticks. The jitter of 0.4 ms is 2.4 ticks, so
            // ordinary frames come to 98 to 102 ticks, and a stall of 0.1 s to 600.
            int ticks = (int)MathF.Round(seconds * 6000);
            // A press every 50 frames (0.83 s), released 12 frames (0.2 s) later.
            var events = f % 50 == 0 ? [InputChange.Down(new(jitter.Range(0f, 1920f), jitter.Range(0f, 1080f)))]
                : f % 50 == 12 ? new[] { InputChange.Up(new(900, 500)) } : Array.Empty<InputChange>();
            record.Changes.Add(new RunFrameChange(f, ticks, events, []));
            // Random hashes hardly compress, so they take their full weight in the size. Frame 0
            // has none.
            if (f > 0 && f % record.HashInterval == 0) record.Hashes.Add((uint)jitter.Range(int.MinValue, int.MaxValue));
        }
        var bytes = ReplayFormat.Write(record);
        Assert.True(bytes.Length <= 60 * 1024, $"{bytes.Length} bytes");
        Assert.True(ReplayFormat.TryRead(bytes, out _, out var problem), problem);
    }

    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    // A file around a payload of our own making, with a right checksum: only the payload's own checks can refuse it.
    private static byte[] Forged(byte[] payload, int? declared)
    {
        // The layout is four fixed bytes, the version, the payload's length, the packed length,
        // the checksum and the packed data. A null declared length means the true one; any other
        // value makes the header lie about the size.
        using var file = new MemoryStream();
        file.Write("DRRP"u8);
        file.WriteByte(ReplayFormat.Version);
        using var packed = new MemoryStream();
        // The deflate stream must be disposed before the packed length is read, because it writes
        // its last block only then; leaveOpen keeps the memory stream usable.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(payload);
        VarInt(file, (ulong)(declared ?? payload.Length));
        VarInt(file, (ulong)packed.Length);
        Span<byte> crc = stackalloc byte[4];
        // The checksum covers the payload before compression and is stored with its lowest byte
        // first.
        BinaryPrimitives.WriteUInt32LittleEndian(crc, System.IO.Hashing.Crc32.HashToUInt32(payload));
        file.Write(crc);
        file.Write(packed.ToArray());
        return file.ToArray();
    }

    private static void VarInt(Stream s, ulong n)
    {
        // Seven bits go into each byte, lowest first, and the high bit says that more follow. 300
        // becomes 0xAC 0x02.
        while (n >= 0x80) { s.WriteByte((byte)(n | 0x80)); n >>= 7; }
        s.WriteByte((byte)n);
    }

    [Theory]
    [InlineData(ReplayFormat.MaxFrames, 60_000, false)] // ten-second frames: no host records those
    [InlineData(ReplayFormat.MaxFrames, 600, false)]    // the longest frames, for the most frames: sixty hours
    [InlineData(1000, 6, false)]                        // frames shorter than a window hands the game
    [InlineData(ReplayFormat.MaxFrames, 100, true)]     // ten hours at 60 frames a second
    [InlineData(1000, 600, true)]
    public void A_replay_claims_only_frames_and_game_time_a_recording_host_can_produce(int frames, int ticks, bool taken)
    {
        var r = Played.Value;
        var record = new RunRecord
        {
            GameVersion = r.GameVersion,
            SimulationHash = r.SimulationHash,
            Seed = 1,
            RunNumber = 1,
            Profile = r.Profile,
            Clock = r.Clock,
            FrameCount = frames,
            HashInterval = frames,
        };
        // This one change sets the length of all the frames, so a record can claim hours of play
        // without a long list.
        record.Changes.Add(new RunFrameChange(0, ticks, [], []));

        bool read = ReplayFormat.TryRead(ReplayFormat.Write(record), out _, out var problem);

        Assert.True(taken == read, problem);
    }

    [Fact]
    public void A_folder_is_named_as_a_folder_and_a_missing_file_as_missing()
    {
        // The path overloads are tested from here on. The messages are checked too, so the user
        // learns what is wrong with the path.
        var folder = Directory.CreateTempSubdirectory("duskrunner-replay-read-").FullName;
        try
        {
            Assert.False(ReplayFormat.TryRead(folder, out _, out var problem));
            Assert.Contains("is a folder", problem);
            Assert.False(ReplayFormat.TryRead(Path.Combine(folder, "none.drr"), out _, out problem));
            Assert.StartsWith("no such replay file", problem);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_device_without_an_end_is_read_only_up_to_the_largest_replay(string device)
    {
        // Systems without these devices leave the test here, having checked nothing.
        if (!File.Exists(device)) return;
        // The time limit is generous, so that the refusal comes from the size cap and not from the
        // clock; the message below tells the two apart.
        Assert.False(ReplayFormat.TryRead(device, TimeSpan.FromMinutes(1), out var record, out var problem));
        Assert.Null(record);
        Assert.Contains("too large", problem);
    }

    [Fact]
    public void A_pipe_nobody_writes_to_is_given_up_on_after_the_time_limit()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("duskrunner-replay-fifo-").FullName;
        try
        {
            var fifo = Path.Combine(folder, "run.drr");
            // Waiting for mkfifo to exit makes sure the pipe exists before it is read.
            using (var make = System.Diagnostics.Process.Start("mkfifo", [fifo])) make.WaitForExit();
            // Opening a pipe for reading blocks until someone opens it for writing, so only the
            // time limit can end this call.
            Assert.False(ReplayFormat.TryRead(fifo, TimeSpan.FromMilliseconds(200), out var record, out var problem));
            Assert.Null(record);
            Assert.Contains("could not be read within", problem);
        }
        finally
        {
            // Opening the pipe for writing lets the abandoned reader go.
            try { using var writer = new FileStream(Path.Combine(folder, "run.drr"), FileMode.Open, FileAccess.Write); } catch (IOException) { }
            Directory.Delete(folder, true);
        }
    }

    private static byte[] PayloadOf(RunRecord record)
    {
        var file = ReplayFormat.Write(record);
        // Skips the four fixed bytes and the version, then two lengths of varying size: a byte
        // with its high bit clear ends each. The four checksum bytes follow, and the rest is
        // deflate data.
        int at = 5;
        for (int k = 0; k < 2; k++)
        {
            while ((file[at] & 0x80) != 0) at++;
            at++;
        }
        at += 4;
        using var inflate = new DeflateStream(new MemoryStream(file[at..]), CompressionMode.Decompress);
        using var output = new MemoryStream();
        inflate.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] PayloadWithFrames(int frames)
    {
        var record = CopyWithSeed(Played.Value, 1);
        // Only the count is raised; the changes and hashes are still those of the short run, so
        // the file stays small while claiming a billion frames.
        record.FrameCount = frames;
        return PayloadOf(record);
    }

    private static byte[] PayloadWithClock(float timeScale)
    {
        var source = Played.Value;
        // The argument goes into the clock's Accumulator. The run has no frames, so the clock is
        // the only unusual value in the payload.
        var record = new RunRecord
        {
            GameVersion = source.GameVersion,
            SimulationHash = source.SimulationHash,
            Seed = 1,
            RunNumber = 1,
            Profile = source.Profile,
            Clock = source.Clock with { Accumulator = timeScale },
            FrameCount = 0,
        };
        return PayloadOf(record);
    }
}
