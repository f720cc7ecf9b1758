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

    /// <summary>Number of samples in <paramref name="seconds"/>.</summary>
    public static int Count(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);
}
