/*
 * Collects a replay's fields in memory, one after another, until ToArray hands them over as one
 * array. Nothing marks a field's type or name, so ReplayBufferReader has to read the same kinds in
 * the same order.
 */
using System.Buffers.Binary;
using System.Text;

namespace DuskRunner.Game.Replay;

/// <summary>Writes the pieces of a replay: variable-length integers (7 bits a byte), zigzag for signed ones, little-endian floats and short texts.</summary>
internal sealed class ReplayBufferWriter
{
    private readonly MemoryStream stream = new();

    public void Byte(byte value) => stream.WriteByte(value);

    public void Bool(bool value) => stream.WriteByte(value ? (byte)1 : (byte)0);

    public void UInt(ulong value)
    {
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits, and 0x80 marks that more bytes follow: 300
            // becomes AC 02.
            stream.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        stream.WriteByte((byte)value);
    }

    /// <summary>
    /// Zigzag folds the sign into bit 0, so small negatives stay short: -3 becomes 5 and 3 becomes
    /// 6.
    /// </summary>
    public void Int(long value) => UInt((ulong)((value << 1) ^ (value >> 63)));

    public void Float(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        stream.Write(b);
    }

    public void Double(double value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(b, value);
        stream.Write(b);
    }

    public void UInt32(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        stream.Write(b);
    }

    public void Text(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        // The prefix counts UTF-8 bytes, not characters.
        UInt((ulong)bytes.Length);
        stream.Write(bytes);
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        UInt((ulong)value.Length);
        stream.Write(value);
    }

    /// <summary>
    /// Writes no length, so the reader must learn the extent some other way.
    /// </summary>
    public void Raw(ReadOnlySpan<byte> value) => stream.Write(value);

    public void Ints(IReadOnlyList<int> values)
    {
        UInt((ulong)values.Count);
        for (int i = 0; i < values.Count; i++) Int(values[i]);
    }

    public byte[] ToArray() => stream.ToArray();
}
