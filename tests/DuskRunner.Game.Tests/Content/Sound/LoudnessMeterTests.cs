using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Game.Tests.Content.Sound;

public class LoudnessMeterTests
{
    private static float[] Sine(double hz, double seconds, int rate, float amplitude = 1f) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate)).ToArray();

    [Theory]
    [InlineData(22050)]
    [InlineData(44100)]
    public void A_full_scale_tone_near_1_kHz_reads_minus_3_LUFS(int rate)
    {
        var tone = Sine(997, 3, rate);
        Assert.Equal(-3.01, LoudnessMeter.Integrated(tone, rate), 1);
        Assert.Equal(-3.01, LoudnessMeter.LoudestWindow(tone, rate), 1);
        Assert.Equal(-3.01 - 20, LoudnessMeter.Integrated(Sine(997, 3, rate, 0.1f), rate), 1);
    }

    [Fact]
    public void Deep_bass_counts_for_little_and_a_short_sound_for_its_length()
    {
        const int rate = 22050;
        Assert.True(LoudnessMeter.Integrated(Sine(20, 3, rate), rate) < -3.01 - 8);
        // 100 ms in a 400 ms window: a quarter of the energy, 6 dB down.
        Assert.Equal(-3.01 - 6.02, LoudnessMeter.LoudestWindow(Sine(997, 0.1, rate), rate), 1);
    }

    [Fact]
    public void Integrated_loudness_leaves_out_silence()
    {
        const int rate = 22050;
        var tone = Sine(997, 2, rate);
        var withSilence = tone.Concat(new float[rate * 4]).ToArray();
        // Silence would take the ungated figure 4.8 dB down; the gate leaves only the edge blocks to count.
        Assert.Equal(LoudnessMeter.Overall(tone, rate) - 4.77, LoudnessMeter.Overall(withSilence, rate), 1);
        Assert.InRange(LoudnessMeter.Integrated(withSilence, rate), LoudnessMeter.Integrated(tone, rate) - 0.5, LoudnessMeter.Integrated(tone, rate));
    }

    [Fact]
    public void Levelling_reaches_the_loudness_and_soft_limiting_keeps_peaks_under_the_ceiling()
    {
        const int rate = 22050;
        // A short click can only get loud by rounding its peaks off.
        var click = Sine(1500, 0.05, rate, 0.2f);
        SampleMath.NormalizeLoudness(click, -16, 0.95f, rate);
        Assert.Equal(-16, LoudnessMeter.LoudestWindow(click, rate), 0);
        Assert.True(SampleMath.Peak(click) < 0.95f);
    }
}
