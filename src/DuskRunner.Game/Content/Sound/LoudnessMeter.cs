namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// Loudness as the ear hears it, after ITU-R BS.1770: K-weighting (a high shelf near 1.7 kHz and a high-pass near
/// 38 Hz), mean square, −0.691 + 10·log10 of it, in LUFS (mono).
/// </summary>
public static class LoudnessMeter
{
    /// <summary>Length of a short-term window, as used for short effects.</summary>
    public const double WindowSeconds = 0.4;

    /// <summary>Loudness of silence, returned instead of −∞.</summary>
    public const double Silent = -120;

    /// <summary>The samples K-weighted at <paramref name="sampleRate"/>.</summary>
    public static float[] KWeighted(ReadOnlySpan<float> samples, int sampleRate)
    {
        var output = new float[samples.Length];
        // Stage 1: the head's high shelf, +4 dB above about 1.7 kHz.
        double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416), q = 0.7071752369554196;
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // Stage 2: the high-pass that leaves out what is too low to be heard as loud.
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        for (int i = 0; i < samples.Length; i++) output[i] = (float)highPass.Process(shelf.Process(samples[i]));
        return output;
    }

    /// <summary>Loudness of the whole buffer, ungated.</summary>
    public static double Overall(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.IsEmpty) return Silent;
        var weighted = KWeighted(samples, sampleRate);
        double sum = 0;
        foreach (float s in weighted) sum += (double)s * s;
        return ToLufs(sum / weighted.Length);
    }

    /// <summary>
    /// Loudness of the loudest <see cref="WindowSeconds"/> window: how loud a short effect sounds. A clip shorter than
    /// the window is measured over the window with silence after it, so a brief click counts as the brief sound it is.
    /// </summary>
    public static double LoudestWindow(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.IsEmpty) return Silent;
        var weighted = KWeighted(samples, sampleRate);
        int window = (int)Math.Round(WindowSeconds * sampleRate);
        double sum = 0, best = 0;
        for (int i = 0; i < weighted.Length; i++)
        {
            sum += (double)weighted[i] * weighted[i];
            if (i >= window) sum -= (double)weighted[i - window] * weighted[i - window];
            best = Math.Max(best, sum);
        }
        return ToLufs(Math.Max(0, best) / window);
    }

    /// <summary>Integrated loudness: 400 ms blocks, 75 % overlapped, gated at −70 LUFS and then 10 LU under their mean.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = KWeighted(samples, sampleRate);
        int block = (int)Math.Round(WindowSeconds * sampleRate), hop = block / 4;
        if (weighted.Length < block) return Overall(samples, sampleRate);
        var powers = new List<double>();
        for (int start = 0; start + block <= weighted.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += (double)weighted[i] * weighted[i];
            powers.Add(sum / block);
        }
        double absolute = MeanAbove(powers, FromLufs(-70));
        if (absolute <= 0) return Silent;
        double relative = MeanAbove(powers, absolute * FromLufs(-10) / FromLufs(0));
        return ToLufs(relative);
    }

    /// <summary>Peak in dBFS (0 is full scale).</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = SampleMath.Peak(samples);
        return peak <= 0 ? Silent : 20 * Math.Log10(peak);
    }

    private static double MeanAbove(List<double> powers, double threshold)
    {
        double sum = 0;
        int count = 0;
        foreach (double p in powers)
            if (p > threshold) { sum += p; count++; }
        return count == 0 ? 0 : sum / count;
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? Silent : Math.Max(Silent, -0.691 + 10 * Math.Log10(meanSquare));

    private static double FromLufs(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double z1, z2;

        public double Process(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
