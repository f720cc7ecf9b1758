using System.Buffers.Binary;
using System.Text;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Reads what <see cref="ReplayBufferWriter"/> wrote from bytes nobody vouches for: every read checks that the
/// bytes are there and that counts and lengths stay within the bounds given; the first failure sticks, and every
/// later read returns a harmless default, so the caller checks <see cref="Failed"/> once at the end of a section.
/// </summary>
internal ref struct ReplayBufferReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int at;

    public string? Problem { get; private set; }
    public readonly bool Failed => Problem is not null;
    public readonly bool AtEnd => at == data.Length;
    public readonly int Position => at;

    public void Fail(string problem) => Problem ??= problem;

    public byte Byte()
    {
        if (Failed) return 0;
        if (at >= data.Length) { Fail("the replay ends too early"); return 0; }
        return data[at++];
    }

    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) Fail("a flag is neither 0 nor 1");
        return b == 1;
    }

    public ulong UInt()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            if (Failed) return 0;
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        Fail("a number is longer than ten bytes");
        return 0;
    }

    public long Int()
    {
        ulong raw = UInt();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int IntIn(long min, long max, string what)
    {
        long v = Int();
        if (v < min || v > max) { Fail($"{what} is out of range"); return (int)Math.Clamp(0, min, max); }
        return (int)v;
    }

    /// <summary>A count from 0 to <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        ulong v = UInt();
        if (v > (ulong)max) { Fail($"{what} is too large"); return 0; }
        return (int)v;
    }

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float FloatIn(float min, float max, string what)
    {
        float v = Float();
        if (!(v >= min && v <= max)) { Fail($"{what} is out of range"); return min; }
        return v;
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double DoubleIn(double min, double max, string what)
    {
        double v = Double();
        if (!(v >= min && v <= max)) { Fail($"{what} is out of range"); return min; }
        return v;
    }

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public string Text(int maxBytes, string what)
    {
        int length = Count(maxBytes, what);
        var bytes = Take(length);
        if (Failed) return "";
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Fail($"{what} is not UTF-8 text");
            return "";
        }
    }

    public byte[] Bytes(int maxBytes, string what) => Take(Count(maxBytes, what)).ToArray();

    public List<int> Ints(int maxCount, string what)
    {
        int n = Count(maxCount, what);
        var list = new List<int>(Math.Min(n, 64));
        for (int i = 0; i < n && !Failed; i++) list.Add(IntIn(int.MinValue, int.MaxValue, what));
        return list;
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        if (Failed) return new byte[n <= 8 ? 8 : 0];
        if (n > data.Length - at) { Fail("the replay ends too early"); return new byte[n <= 8 ? 8 : 0]; }
        var slice = data.Slice(at, n);
        at += n;
        return slice;
    }
}
