namespace DuskRunner.Game.Content.Sound;

/// <summary>Level measurement and clean-up for rendered sample buffers.</summary>
public static class SampleMath
{
    /// <summary>Largest absolute sample value.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root mean square over the whole buffer.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return 0;
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>RMS of the loudest window of <paramref name="windowSamples"/>: how loud a short effect sounds.</summary>
    public static float LoudestWindowRms(ReadOnlySpan<float> samples, int windowSamples)
    {
        if (samples.IsEmpty) return 0;
        int window = Math.Clamp(windowSamples, 1, samples.Length);
        double sum = 0;
        for (int i = 0; i < window; i++) sum += samples[i] * samples[i];
        double best = sum;
        for (int i = window; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i] - samples[i - window] * samples[i - window];
            if (sum > best) best = sum;
        }
        return (float)Math.Sqrt(Math.Max(0, best) / window);
    }

    /// <summary>Linear fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(Span<float> samples, int fadeInSamples, int fadeOutSamples)
    {
        int fadeIn = Math.Min(fadeInSamples, samples.Length);
        for (int i = 0; i < fadeIn; i++) samples[i] *= (float)i / fadeIn;
        int fadeOut = Math.Min(fadeOutSamples, samples.Length);
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= (float)i / fadeOut;
    }

    /// <summary>
    /// Scales the buffer so its loudest 50 ms window has RMS <paramref name="targetLoudness"/>, then lowers it
    /// further if that would push the peak above <paramref name="maxPeak"/>.
    /// </summary>
    public static void Normalize(Span<float> samples, float targetLoudness, float maxPeak, int sampleRate)
    {
        float loudness = LoudestWindowRms(samples, sampleRate / 20);
        float peak = Peak(samples);
        if (loudness <= 0 || peak <= 0) return;
        float gain = MathF.Min(targetLoudness / loudness, maxPeak / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Scales the buffer to an overall RMS of <paramref name="targetRms"/>, never above <paramref name="maxPeak"/>; for music.</summary>
    public static void NormalizeRms(Span<float> samples, float targetRms, float maxPeak)
    {
        float rms = Rms(samples);
        float peak = Peak(samples);
        if (rms <= 0 || peak <= 0) return;
        float gain = MathF.Min(targetRms / rms, maxPeak / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>
    /// Levels a short effect so its loudest 400 ms reach <paramref name="targetLufs"/> (K-weighted, see
    /// <see cref="LoudnessMeter"/>). Where the gain would push the peak past <paramref name="maxPeak"/>, the peaks are
    /// rounded off by <see cref="SoftLimit"/> instead, at most <paramref name="maxSoftening"/> dB of it; the effect
    /// then stays that much short of the target.
    /// </summary>
    public static void NormalizeLoudness(Span<float> samples, double targetLufs, float maxPeak, int sampleRate, double maxSoftening = 6)
    {
        double loudness = LoudnessMeter.LoudestWindow(samples, sampleRate);
        float peak = Peak(samples);
        if (loudness <= LoudnessMeter.Silent || peak <= 0) return;
        var original = samples.ToArray();
        double ceiling = 20 * Math.Log10(maxPeak / peak);
        double gainDb = targetLufs - loudness;
        for (int round = 0; round < 6; round++)
        {
            double applied = Math.Min(gainDb, ceiling + maxSoftening);
            float gain = (float)Math.Pow(10, applied / 20);
            for (int i = 0; i < samples.Length; i++) samples[i] = original[i] * gain;
            if (applied <= ceiling) return;
            SoftLimit(samples, maxPeak);
            double reached = LoudnessMeter.LoudestWindow(samples, sampleRate);
            if (Math.Abs(targetLufs - reached) < 0.1 || applied >= ceiling + maxSoftening) return;
            gainDb += targetLufs - reached;
        }
    }

    /// <summary>Scales music so its integrated loudness is <paramref name="targetLufs"/>, never above <paramref name="maxPeak"/>.</summary>
    public static void NormalizeIntegrated(Span<float> samples, double targetLufs, float maxPeak, int sampleRate)
    {
        double loudness = LoudnessMeter.Integrated(samples, sampleRate);
        float peak = Peak(samples);
        if (loudness <= LoudnessMeter.Silent || peak <= 0) return;
        float gain = MathF.Min((float)Math.Pow(10, (targetLufs - loudness) / 20), maxPeak / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>
    /// Leaves samples below half of <paramref name="ceiling"/> alone and bends louder ones smoothly towards it, so no
    /// sample reaches the ceiling.
    /// </summary>
    public static void SoftLimit(Span<float> samples, float ceiling)
    {
        float knee = ceiling * 0.5f, room = ceiling - knee;
        for (int i = 0; i < samples.Length; i++)
        {
            float level = MathF.Abs(samples[i]);
            if (level <= knee) continue;
            samples[i] = MathF.CopySign(knee + room * MathF.Tanh((level - knee) / room), samples[i]);
        }
    }

    /// <summary>Second-order Butterworth high-pass at <paramref name="hz"/>: takes out rumble below hearing and any DC.</summary>
    public static void HighPass(Span<float> samples, double hz, int sampleRate)
    {
        double k = Math.Tan(Math.PI * hz / sampleRate), q = Math.Sqrt(0.5), norm = 1 / (1 + k / q + k * k);
        double b0 = norm, b1 = -2 * norm, a1 = 2 * (k * k - 1) * norm, a2 = (1 - k / q + k * k) * norm;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            double y = b0 * x + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            samples[i] = (float)y;
        }
    }

    /// <summary>
    /// Share of the energy below <paramref name="hz"/>: what passes a fourth-order Butterworth low-pass against the
    /// whole. Below 250 Hz is what a phone or laptop speaker hardly plays.
    /// </summary>
    public static double ShareBelow(ReadOnlySpan<float> samples, double hz, int sampleRate)
    {
        double k = Math.Tan(Math.PI * hz / sampleRate), q = Math.Sqrt(0.5), norm = 1 / (1 + k / q + k * k);
        double b0 = k * k * norm, b1 = 2 * b0, a1 = 2 * (k * k - 1) * norm, a2 = (1 - k / q + k * k) * norm;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, u1 = 0, u2 = 0, v1 = 0, v2 = 0, low = 0, all = 0;
        foreach (float s in samples)
        {
            double y = b0 * s + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = s; y2 = y1; y1 = y;
            double v = b0 * y + b1 * u1 + b0 * u2 - a1 * v1 - a2 * v2;
            u2 = u1; u1 = y; v2 = v1; v1 = v;
            low += v * v;
            all += (double)s * s;
        }
        return all <= 0 ? 0 : low / all;
    }

    /// <summary>Subtracts the mean, so the buffer has no DC offset.</summary>
    public static void RemoveDc(Span<float> samples)
    {
        if (samples.IsEmpty) return;
        double sum = 0;
        foreach (float s in samples) sum += s;
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    /// <summary>Number of samples in <paramref name="seconds"/>.</summary>
    public static int Count(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);
}
