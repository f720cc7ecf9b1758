/*
 * Turns float samples into a complete WAV stream: a 44-byte header, then the samples as
 * little-endian 16-bit values. The sizes are worked out from the sample count before anything is
 * written, so the stream need not be seekable. The clip and file overloads only unpack their
 * arguments and end in the span overload.
 */
using System.Buffers.Binary;
using DuskRunner.Engine.Audio;

namespace DuskRunner.Game.Content.Sound;

/// <summary>Writes clips as 16-bit PCM mono WAV files, for listening to the game's sounds outside the game.</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    /// <summary>Writes <paramref name="clip"/> to <paramref name="stream"/>; samples outside −1..1 are clamped.</summary>
    public static void Write(Stream stream, AudioClip clip) => Write(stream, clip.Samples, clip.SampleRate);

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        // Computed as long so a huge span reaches the size check instead of overflowing int.
        long dataSize = (long)samples.Length * blockAlign;
        if (dataSize > int.MaxValue - HeaderSize) throw new ArgumentException("Too many samples for a WAV file.", nameof(samples));

        Span<byte> header = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples give 2000 data bytes and
        // 2036 here.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], (int)(HeaderSize - 8 + dataSize));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], bitsPerSample);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], (int)dataSize);
        stream.Write(header);

        Span<byte> chunk = stackalloc byte[4096];
        int filled = 0;
        foreach (float sample in samples)
        {
            // Math.Clamp passes NaN through, and NaN has no matching short, so it is written as
            // silence.
            float clamped = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
            // Scaling by 32767 keeps both ends symmetric: −1 becomes −32767, and 1 does not
            // overflow.
            BinaryPrimitives.WriteInt16LittleEndian(chunk[filled..], (short)MathF.Round(clamped * short.MaxValue));
            filled += 2;
            // The chunk length is even, so two-byte steps land exactly on its end, after 2048
            // samples.
            if (filled == chunk.Length)
            {
                stream.Write(chunk);
                filled = 0;
            }
        }
        // Writes the remainder, which is empty when the sample count is a multiple of 2048.
        stream.Write(chunk[..filled]);
    }

    /// <summary>Writes <paramref name="clip"/> to the file at <paramref name="path"/>, replacing it.</summary>
    public static void WriteFile(string path, AudioClip clip)
    {
        using var file = File.Create(path);
        Write(file, clip);
    }
}
