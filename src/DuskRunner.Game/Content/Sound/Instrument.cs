using System.Runtime.CompilerServices;

namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// A voice recipe: waveform, envelope and tone shaping. <see cref="Render"/> adds one note into a sample buffer;
/// the sequencer and the sound effects both play through it.
/// </summary>
public sealed class Instrument
{
    private const int ControlBlock = 32;

    public Waveform Waveform { get; init; } = Waveform.Sine;
    public Envelope Envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.1f);
    public float Gain { get; init; } = 1f;
    /// <summary>Low-pass cutoff in Hz; 0 leaves the tone unfiltered.</summary>
    public float LowPassHz { get; init; }
    /// <summary>High-pass cutoff in Hz; 0 leaves the lows in.</summary>
    public float HighPassHz { get; init; }
    /// <summary>Share of white noise mixed into the waveform, 0..1.</summary>
    public float NoiseMix { get; init; }
    /// <summary>A second voice this many cents sharp, for a wider, chorused tone; 0 for a single voice.</summary>
    public float DetuneCents { get; init; }
    /// <summary>Notes start this many times higher and fall to their pitch over <see cref="DropSeconds"/> (kicks, toms).</summary>
    public float DropRatio { get; init; } = 1f;
    public float DropSeconds { get; init; }
    public float VibratoHz { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>
    /// Adds a note to <paramref name="target"/> starting at <paramref name="startSample"/>, held for
    /// <paramref name="gateSamples"/> and then released. With <paramref name="wrap"/> the tail that runs past the
    /// end continues at the start, which keeps music loops seamless; otherwise it is cut.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(float[] target, long startSample, int gateSamples, PitchSweep pitch, float velocity, int sampleRate, bool wrap)
    {
        int length = target.Length;
        if (length == 0) return;
        float gate = (float)gateSamples / sampleRate;
        int total = (int)MathF.Ceiling(Envelope.Duration(gate) * sampleRate);
        uint seed = (uint)(startSample * 2654435761L) ^ 0x5bd1e995u;
        var main = new Oscillator(Waveform, seed);
        var second = DetuneCents != 0 ? new Oscillator(Waveform, seed ^ 0xA5A5A5A5u, 0.37) : null;
        var noise = NoiseMix > 0 ? new Oscillator(Waveform.Noise, seed * 747796405u + 1u) : null;
        var low = LowPassHz > 0 ? new LowPassFilter(LowPassHz, sampleRate) : null;
        var high = HighPassHz > 0 ? new LowPassFilter(HighPassHz, sampleRate) : null;
        double detune = Math.Pow(2.0, DetuneCents / 1200.0);
        float amplitude = Gain * velocity;
        float inverseRate = 1f / sampleRate;
        float vibratoScale = VibratoDepth * 0.05776f;
        if (!wrap && startSample >= length) return;
        Span<float> tone = stackalloc float[ControlBlock];
        Span<float> chorus = stackalloc float[ControlBlock];
        long index = startSample % length;
        if (index < 0) index += length;
        // Envelope, pitch and vibrato change slowly: they are computed once per block and the level is
        // interpolated inside it, which keeps rendering all the music fast.
        for (int block = 0; block < total; block += ControlBlock)
        {
            int count = Math.Min(ControlBlock, total - block);
            float blockTime = block * inverseRate;
            float levelFrom = Envelope.Level(blockTime, gate) * amplitude;
            float levelTo = Envelope.Level((block + count) * inverseRate, gate) * amplitude;
            float levelStep = (levelTo - levelFrom) / count;
            float middle = blockTime + count * 0.5f * inverseRate;
            double frequency = pitch.At(middle);
            if (DropSeconds > 0 && middle < DropSeconds)
            {
                double fall = 1.0 - middle / DropSeconds;
                frequency *= 1.0 + (DropRatio - 1.0) * fall * fall;
            }
            if (vibratoScale != 0)
                frequency *= 1.0 + vibratoScale * MathF.Sin(2f * MathF.PI * VibratoHz * middle) * MathF.Min(1f, middle * 4f);
            double step = frequency / sampleRate;
            Span<float> voice = tone[..count];
            main.Fill(voice, step);
            if (second != null)
            {
                Span<float> extra = chorus[..count];
                second.Fill(extra, step * detune);
                for (int i = 0; i < count; i++) voice[i] = 0.5f * (voice[i] + extra[i]);
            }
            if (noise != null)
                for (int i = 0; i < count; i++) voice[i] += (noise.NextNoise() - voice[i]) * NoiseMix;
            if (low != null)
                for (int i = 0; i < count; i++) voice[i] = low.Process(voice[i]);
            if (high != null)
                for (int i = 0; i < count; i++) voice[i] = high.HighPass(voice[i]);

            for (int i = 0; i < count; i++, index++)
            {
                if (index >= length)
                {
                    if (!wrap) return;
                    index -= length;
                }
                target[index] += voice[i] * (levelFrom + levelStep * i);
            }
        }
    }
}
