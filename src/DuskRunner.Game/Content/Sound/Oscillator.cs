/*
 * Produces raw waveform samples for the sound code, one span at a time. Fill picks the formula for
 * the waveform, walks the phase forward sample by sample and stores it back, so consecutive calls
 * continue the same wave even when the step changes between them. Noise comes from NextNoise,
 * which has its own state and leaves the phase alone. Both calls change the instance, so voices
 * that sound together need separate oscillators.
 */
using System.Runtime.CompilerServices;

namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// A phase-accumulating oscillator. Square and saw are band-limited with PolyBLEP so bright notes
/// do not alias at the game's low sample rate; noise is a seeded xorshift, so every render is repeatable.
/// </summary>
public sealed class Oscillator
{
    private const int SineTableSize = 4096;
    /// <summary>
    /// One entry longer than a cycle, so interpolation can read index + 1 at the last index, 4095.
    /// </summary>
    private static readonly float[] SineTable = BuildSineTable();

    private readonly Waveform waveform;
    private double phase;
    private uint noiseState;

    public Oscillator(Waveform waveform, uint seed = 0x9E3779B9u, double startPhase = 0)
    {
        this.waveform = waveform;
        // Xorshift maps zero to zero, so a zero seed would repeat one value forever; it is swapped
        // for the default.
        noiseState = seed == 0 ? 0x9E3779B9u : seed;
        phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>
    /// Writes the next samples into <paramref name="destination"/>, advancing the phase by <paramref name="dt"/>
    /// cycles per sample (frequency ÷ sample rate).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> destination, double dt)
    {
        // At half a cycle per sample or less, one subtraction in Wrap is enough and the two
        // PolyBlep zones cannot overlap.
        dt = Math.Clamp(dt, 0.0, 0.5);
        double p = phase;
        switch (waveform)
        {
            case Waveform.Sine:
                float[] table = SineTable;
                for (int i = 0; i < destination.Length; i++)
                {
                    double position = p * SineTableSize;
                    int index = (int)position;
                    float fraction = (float)(position - index);
                    destination[i] = table[index] + (table[index + 1] - table[index]) * fraction;
                    p = Wrap(p + dt);
                }
                break;
            case Waveform.Square:
                for (int i = 0; i < destination.Length; i++)
                {
                    // The upward jump sits at phase 0 and the downward one at 0.5, hence the
                    // second correction, shifted half a cycle and subtracted.
                    destination[i] = (float)((p < 0.5 ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep(Wrap(p + 0.5), dt));
                    p = Wrap(p + dt);
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < destination.Length; i++)
                {
                    destination[i] = (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
                    p = Wrap(p + dt);
                }
                break;
            case Waveform.Saw:
                for (int i = 0; i < destination.Length; i++)
                {
                    destination[i] = (float)(2.0 * p - 1.0 - PolyBlep(p, dt));
                    p = Wrap(p + dt);
                }
                break;
            default:
                for (int i = 0; i < destination.Length; i++) destination[i] = NextNoise();
                break;
        }
        phase = p;
    }

    /// <summary>White noise in −1..1, independent of the phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextNoise()
    {
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        // The top 24 bits fit a float exactly: 0 gives −1 and 16777215 gives just under 1.
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Wrap(double p) => p >= 1.0 ? p - 1.0 : p;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double dt)
    {
        // Just after a jump: t = 0 returns −1, which pulls the square from 1 to the jump's
        // midpoint, 0. With dt = 0 neither branch runs, so nothing divides by zero.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    private static float[] BuildSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) table[i] = MathF.Sin(2f * MathF.PI * i / SineTableSize);
        return table;
    }
}
