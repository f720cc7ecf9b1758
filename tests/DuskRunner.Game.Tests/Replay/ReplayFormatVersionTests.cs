/*
 * Tests how ReplayFormat treats its version byte and the run flags, which tell a bot's run from a
 * person's. FormatPayloadWithoutFlags finds the flag byte by comparing two written payloads and
 * cuts it out, giving the older layout; Payload unpacks a file and File packs a payload again
 * under a chosen version. The recorded run is shared and its PlayedByBot is changed in place, so a
 * test that depends on that value must set it first.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Tests.Replay.Assessment;

namespace DuskRunner.Game.Tests.Replay;

public sealed class ReplayFormatVersionTests
{
    private static readonly Lazy<RunRecord> Played = new(() => NoisyBotGame.Play(7, NoisyBotGame.HumanLike(7)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_flag_is_kept(bool bot)
    {
        var record = Played.Value;
        record.PlayedByBot = bot;
        Assert.True(ReplayFormat.TryRead(ReplayFormat.Write(record), out var read, out var problem), problem);
        Assert.Equal(bot, read!.PlayedByBot);
    }

    [Fact]
    public void A_replay_of_the_format_before_the_flags_still_reads_as_played_by_a_person()
    {
        var record = Played.Value;
        // The flag's position is taken from the current format, so this test needs no fixed
        // offset.
        var (v2, flagAt) = FormatPayloadWithoutFlags(record);

        // The highest version without flags is the one just below FirstVersionWithRunFlags.
        Assert.True(ReplayFormat.TryRead(File(ReplayFormat.FirstVersionWithRunFlags - 1, v2), out var read, out var problem), problem);

        Assert.False(read!.PlayedByBot);
        Assert.Equal(record.Seed, read.Seed);
        Assert.Equal(record.FrameCount, read.FrameCount);
        Assert.Equal(record.Changes.Count, read.Changes.Count);
        Assert.Equal(record.Hashes, read.Hashes);
        Assert.True(record.Outcome!.Matches(read.Outcome!));
        // The same payload claiming the current format lacks its flag byte: refused, not misread.
        Assert.False(ReplayFormat.TryRead(File(ReplayFormat.Version, v2), out _, out _));
        Assert.True(flagAt > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(ReplayFormat.Version + 1)]
    [InlineData(255)]
    public void An_unknown_format_version_is_refused(byte version)
    {
        // The payload is well formed and its checksum right, so the version byte is what the
        // reader has to object to. The cases are 0, the first number after the current version,
        // and the largest byte.
        var (v2, _) = FormatPayloadWithoutFlags(Played.Value);
        Assert.False(ReplayFormat.TryRead(File(version, v2), out var read, out var problem));
        Assert.Null(read);
        Assert.Contains("version", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_run_flags_are_refused()
    {
        var record = Played.Value;
        record.PlayedByBot = true;
        var payload = Payload(ReplayFormat.Write(record));
        var (_, flagAt) = FormatPayloadWithoutFlags(record);
        // The payload is packed again with a new checksum, so the changed byte reaches the flags
        // check instead of being refused as damage.
        payload[flagAt] = 0x81;
        Assert.False(ReplayFormat.TryRead(File(ReplayFormat.Version, payload), out _, out var problem));
        Assert.Contains("flags", problem, StringComparison.Ordinal);
    }

    // The payload as the format before the run flags wrote it (no flag byte), and where the current format keeps the flag.
    private static (byte[] Payload, int FlagAt) FormatPayloadWithoutFlags(RunRecord record)
    {
        // The record is shared, so its value is put back once both payloads are written.
        bool was = record.PlayedByBot;
        record.PlayedByBot = false;
        var person = Payload(ReplayFormat.Write(record));
        record.PlayedByBot = true;
        var bot = Payload(ReplayFormat.Write(record));
        record.PlayedByBot = was;
        // The payloads differ first at the flag, and the loop relies on such a difference. If they
        // are a b X c and a b Y c, it stops at 2 and the result is a b c.
        int at = 0;
        while (person[at] == bot[at]) at++;
        return ([.. person[..at], .. person[(at + 1)..]], at);
    }

    private static byte[] Payload(byte[] file)
    {
        // The data starts after five fixed bytes, two lengths that each end at a byte with a clear
        // high bit, and four checksum bytes.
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

    private static byte[] File(byte version, byte[] payload)
    {
        using var file = new MemoryStream();
        file.Write("DRRP"u8);
        file.WriteByte(version);
        using var packed = new MemoryStream();
        // Disposing the deflate stream writes its last block, so this has to happen before the
        // packed length is taken.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(payload);
        VarInt(file, (ulong)payload.Length);
        VarInt(file, (ulong)packed.Length);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, System.IO.Hashing.Crc32.HashToUInt32(payload));
        file.Write(crc);
        file.Write(packed.ToArray());
        return file.ToArray();
    }

    private static void VarInt(Stream s, ulong n)
    {
        // Low seven bits first, with the high bit set while more follow: 5000 becomes 0x88 0x27.
        while (n >= 0x80) { s.WriteByte((byte)(n | 0x80)); n >>= 7; }
        s.WriteByte((byte)n);
    }
}
