/*
 * Writes clips to memory and reads the bytes back at fixed offsets, so that the header, the sample
 * conversion and the length are checked without the writer's own help. The data starts at byte 44,
 * and each sample takes two little-endian bytes.
 */
using System.Buffers.Binary;
using System.Text;
using DuskRunner.Engine.Audio;
using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Game.Tests.Content.Sound;

public class WavWriterTests
{
    [Fact]
    public void Writes_a_16_bit_mono_riff_header_with_matching_sizes()
    {
        var clip = new AudioClip("test", [0f, 0.5f, -0.5f, 1f, -1f], 22050);
        byte[] bytes = Write(clip);

        // Five samples of two bytes follow the 44-byte header, 54 bytes in all.
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own tag and size field, so it is 54 - 8 = 46 here.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes on one channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
    }

    /// <summary>
    /// Samples are clamped to -1..1 and scaled by 32767, so 0.5 gives 16383.5 and rounds to 16384.
    /// The lowest value is therefore -32767, not -32768, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_become_clamped_16_bit_values(float sample, short expected)
    {
        byte[] bytes = Write(new AudioClip("one", [sample], 8000));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
    }

    [Fact]
    public void A_long_clip_is_written_whole()
    {
        AudioClip clip = GameSounds.Shared.Choco;
        byte[] bytes = Write(clip);
        Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(44 + clip.Samples.Length * 2, bytes.Length);
        int last = clip.Samples.Length - 1;
        // Repeats the conversion for a sample 100 places before the end, so a writer that stops
        // early or shifts its data shows up. The clip must hold more than 100 samples.
        short expected = (short)MathF.Round(Math.Clamp(clip.Samples[last - 100], -1f, 1f) * short.MaxValue);
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (last - 100) * 2)));
    }

    private static byte[] Write(AudioClip clip)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, clip);
        return stream.ToArray();
    }
}
