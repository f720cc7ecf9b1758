using System.Text;

namespace DuskRunner.Game.Replay;

/// <summary>
/// A verified run's score as it waits in the data folder to be sent: the board, the member, the score, the run
/// token and the replay, when it was written (Unix milliseconds) and how often sending it has failed.
/// </summary>
public sealed record RunSubmission(string LeaderboardKey, string MemberId, int Score, string Token, byte[] Replay, long WrittenAt, int Failures)
{
    private const uint Magic = 0x53425344; // "DSBS"
    private const byte Version = 1;
    private const int MaxText = 4096;

    /// <summary>The file's whole content.</summary>
    public byte[] ToBytes()
    {
        using var memory = new MemoryStream(Replay.Length + 256);
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Version);
            writer.Write(LeaderboardKey);
            writer.Write(MemberId);
            writer.Write(Score);
            writer.Write(Token);
            writer.Write(WrittenAt);
            writer.Write(Failures);
            writer.Write(Replay.Length);
            writer.Write(Replay);
        }
        return memory.ToArray();
    }

    /// <summary>Reads a file's content; null when it is not a whole submission of this version.</summary>
    public static RunSubmission? FromBytes(byte[] bytes, int maxReplayBytes)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            if (reader.ReadUInt32() != Magic || reader.ReadByte() != Version) return null;
            string key = reader.ReadString(), member = reader.ReadString();
            int score = reader.ReadInt32();
            string token = reader.ReadString();
            long writtenAt = reader.ReadInt64();
            int failures = reader.ReadInt32();
            int length = reader.ReadInt32();
            if (key.Length > MaxText || member.Length > MaxText || token.Length is 0 or > MaxText) return null;
            if (length < 0 || length > maxReplayBytes || length != bytes.Length - reader.BaseStream.Position) return null;
            return new RunSubmission(key, member, score, token, reader.ReadBytes(length), writtenAt, failures);
        }
        catch (EndOfStreamException) { return null; }
        catch (FormatException) { return null; }
        catch (DecoderFallbackException) { return null; }
    }
}
