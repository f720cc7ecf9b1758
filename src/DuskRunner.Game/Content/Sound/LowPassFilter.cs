using System.Runtime.CompilerServices;

namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// Two cascaded one-pole low-pass stages (12 dB per octave). <see cref="HighPass"/> gives the complementary
/// high-pass of the same input, which is how hats and swishes get their air.
/// </summary>
public sealed class LowPassFilter
{
    private readonly int sampleRate;
    private float coefficient;
    private float stage1;
    private float stage2;

    public LowPassFilter(float cutoffHz, int sampleRate)
    {
        this.sampleRate = sampleRate;
        SetCutoff(cutoffHz);
    }

    /// <summary>Moves the cutoff; the filter keeps its state, so sweeps are smooth.</summary>
    public void SetCutoff(float cutoffHz)
    {
        float nyquist = sampleRate * 0.5f;
        float hz = Math.Clamp(cutoffHz, 1f, nyquist);
        coefficient = 1f - MathF.Exp(-2f * MathF.PI * hz / sampleRate);
    }

    /// <summary>Filters one sample and returns the low-passed value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        stage1 += coefficient * (input - stage1);
        stage2 += coefficient * (stage1 - stage2);
        return stage2;
    }

    /// <summary>Filters one sample and returns what the low-pass removed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float input) => input - Process(input);
}
