/*
 * Synthesises the game's short sounds in code, each public method building one sound and returning
 * it as a new array of samples. Most start from a silent buffer sized in seconds, layer
 * instruments into it through Tone, and hand it to Finish, which fades and levels it in place.
 * TierUp places its notes in beats through a Sequencer instead, while Fly, Slash and Thunder also
 * shape filtered noise sample by sample. No mutable state is kept between calls, and the random
 * generators have fixed seeds, so the scattered details repeat on a later call.
 */
using System.Runtime.CompilerServices;

namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// Renders the one-shot effects. Every effect is faded at its edges and levelled by its loudest 400 ms, K-weighted,
/// to the loudness it has in the mix; the game plays them at full volume, so this is the one place levels are set.
/// </summary>
public static class SoundEffects
{
    /// <summary>Loudness (LUFS, loudest 400 ms) of a game effect: clearly over the music.</summary>
    public const double Loudness = -14;
    /// <summary>Loudness of the interface's clicks and ticks, a little under the game's effects.</summary>
    public const double InterfaceLoudness = -16;
    /// <summary>Highest sample value an effect may reach.</summary>
    public const float MaxPeak = 0.95f;

    /// <summary>
    /// Shared by the conversions from seconds to samples, the filters and the levelling, which must
    /// agree on one rate or pitch and timing would drift apart.
    /// </summary>
    private static int Rate => GameSounds.SampleRate;

    public static float[] Jump()
    {
        // The buffer must hold the gate plus the envelope's release: here 0.12 + 0.04 = 0.16 s
        // fits in 0.17 s. Lengthening a tone in any effect means checking this sum again.
        var buffer = Buffer(0.17);
        var blip = new Instrument { Waveform = Waveform.Square, Envelope = new(0.004f, 0.09f, 0.25f, 0.04f), LowPassHz = 3200f, Gain = 0.6f };
        var body = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.004f, 0.1f, 0.3f, 0.04f), Gain = 0.5f };
        Tone(buffer, 0, 0.12, blip, new PitchSweep(300, 780, 0.12));
        // Both ends of this sweep are half those of the blip (150 to 300, 390 to 780), so the body
        // stays an octave below it.
        Tone(buffer, 0, 0.12, body, new PitchSweep(150, 390, 0.12));
        return Finish(buffer);
    }

    public static float[] Star()
    {
        var buffer = Buffer(0.5);
        var ding = new Instrument { Waveform = Waveform.Square, Envelope = new(0.002f, 0.06f, 0.6f, 0.02f), LowPassHz = 5000f, Gain = 0.45f };
        // The first note is a short gated tone and this one a pluck that rings on. It starts at
        // 0.065 s, just as the first gate closes, so the two notes join without a gap.
        var ring = new Instrument { Waveform = Waveform.Square, Envelope = Envelope.Pluck(0.4f, 0.002f), LowPassHz = 5000f, Gain = 0.45f };
        var sparkle = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.3f, 0.002f), Gain = 0.3f };
        Tone(buffer, 0, 0.065, ding, PitchSweep.Constant(PitchSweep.MidiToHz(83)));
        Tone(buffer, 0.065, 0.4, ring, PitchSweep.Constant(PitchSweep.MidiToHz(88)));
        // Note 100 is 12 semitones above 88, so the sparkle doubles the ringing note an octave
        // higher.
        Tone(buffer, 0.065, 0.3, sparkle, PitchSweep.Constant(PitchSweep.MidiToHz(100)));
        return Finish(buffer);
    }

    public static float[] Hit()
    {
        var buffer = Buffer(0.36);
        var thud = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.26f, 0.002f), Gain = 0.45f };
        var crunch = new Instrument { Waveform = Waveform.Noise, Envelope = Envelope.Pluck(0.13f, 0.001f), LowPassHz = 2600f, Gain = 0.9f };
        var grit = new Instrument { Waveform = Waveform.Square, Envelope = Envelope.Pluck(0.12f, 0.002f), LowPassHz = 900f, Gain = 0.35f };
        // The knock carries the hit on small speakers, which play little of the thud.
        var knock = new Instrument { Waveform = Waveform.Square, Envelope = Envelope.Pluck(0.1f, 0.002f), LowPassHz = 2000f, Gain = 0.45f };
        Tone(buffer, 0, 0.26, thud, new PitchSweep(170, 45, 0.2));
        // The noise layers have no melody and pass a constant 1 as their pitch; their colour comes
        // from the instrument's filters.
        Tone(buffer, 0, 0.13, crunch, PitchSweep.Constant(1));
        Tone(buffer, 0.01, 0.12, grit, new PitchSweep(110, 70, 0.12));
        Tone(buffer, 0, 0.1, knock, new PitchSweep(440, 260, 0.1));
        return Finish(buffer);
    }

    public static float[] ShieldHit()
    {
        var buffer = Buffer(0.75);
        // The fixed seed makes the shards below land at the same times and pitches on each call.
        var random = new Random(7);
        ReadOnlySpan<double> partials = [1870, 2730, 3940, 5210, 6600];
        // Higher partials are quieter and die sooner: index 0 has decay 0.55 s and gain 0.35,
        // index 4 has 0.27 s and 0.19. The list cannot grow freely, since at index 8 the decay
        // would be 0.55 - 0.56, below zero. The frequencies are not whole multiples of the first,
        // which gives a glassy clang instead of a note.
        for (int i = 0; i < partials.Length; i++)
        {
            var glass = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.55f - i * 0.07f, 0.001f), Gain = 0.35f - i * 0.04f };
            Tone(buffer, 0, 0.6, glass, PitchSweep.Constant(partials[i]));
        }
        var crack = new Instrument { Waveform = Waveform.Noise, Envelope = Envelope.Pluck(0.06f, 0.001f), HighPassHz = 3500f, Gain = 0.9f };
        Tone(buffer, 0, 0.06, crack, PitchSweep.Constant(1));
        var shard = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.05f, 0.001f), Gain = 0.25f };
        // Seven shards start between 0.04 and 0.34 s at 3000 to 6500 Hz, with velocity falling
        // from 1 to 0.4. Arguments are evaluated left to right, so the start time is drawn before
        // the pitch; swapping the draws changes the sound.
        for (int i = 0; i < 7; i++)
            Tone(buffer, 0.04 + random.NextDouble() * 0.3, 0.05, shard, PitchSweep.Constant(3000 + random.NextDouble() * 3500), 1f - i * 0.1f);
        return Finish(buffer);
    }

    public static float[] Death()
    {
        var buffer = Buffer(1.25);
        // No decay and full sustain hold the level steady while the pitch falls, so the fade comes
        // from the 0.25 s release alone: 0.95 + 0.25 = 1.2 s of the 1.25 s buffer.
        var fall = new Instrument { Waveform = Waveform.Square, Envelope = new(0.01f, 0f, 1f, 0.25f), LowPassHz = 2000f, VibratoHz = 6f, VibratoDepth = 0.6f, Gain = 0.5f };
        var under = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.01f, 0f, 1f, 0.25f), Gain = 0.5f };
        Tone(buffer, 0, 0.95, fall, new PitchSweep(660, 110, 0.95));
        Tone(buffer, 0, 0.95, under, new PitchSweep(330, 55, 0.95));
        return Finish(buffer);
    }

    public static float[] TierUp()
    {
        // At 150 beats per minute a beat lasts 0.4 s, so 4.2 beats give 1.68 s. Looping is off
        // because a wrapped tail would sound over the opening notes.
        var sequencer = new Sequencer(150, 4.2, Rate, loop: false);
        var brass = new Instrument { Waveform = Waveform.Saw, Envelope = new(0.015f, 0.1f, 0.75f, 0.25f), LowPassHz = 2800f, DetuneCents = 8f, Gain = 0.35f };
        var pad = new Instrument { Waveform = Waveform.Saw, Envelope = new(0.04f, 0.2f, 0.7f, 0.35f), LowPassHz = 1400f, DetuneCents = 10f, Gain = 0.2f };
        // Three pickup notes share the first beat as a triplet. The division must be in floating
        // point, as 1 / 3 on integers is 0 and would put them all on beat 0.
        double third = 1.0 / 3.0;
        sequencer.Note(brass, 0, third * 0.8, 67);
        sequencer.Note(brass, third, third * 0.8, 72);
        sequencer.Note(brass, 2 * third, third * 0.8, 76);
        sequencer.Note(brass, 1, 0.4, 79);
        sequencer.Note(brass, 1.5, 2, 84);
        // The chord enters with the last brass note at beat 1.5 and holds as long, 2 beats or 0.8
        // s.
        foreach (int note in (ReadOnlySpan<int>)[60, 64, 67, 72])
            sequencer.Note(pad, 1.5, 2, note);
        return Finish(sequencer.Samples);
    }

    public static float[] Click()
    {
        var buffer = Buffer(0.09);
        var tick = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.06f, 0.001f), Gain = 0.8f };
        var snap = new Instrument { Waveform = Waveform.Noise, Envelope = Envelope.Pluck(0.012f, 0.001f), HighPassHz = 3000f, Gain = 0.5f };
        Tone(buffer, 0, 0.06, tick, new PitchSweep(1700, 1200, 0.06));
        Tone(buffer, 0, 0.012, snap, PitchSweep.Constant(1));
        // Interface sounds pass their own target, 2 dB under the default that Finish uses
        // otherwise.
        return Finish(buffer, InterfaceLoudness);
    }

    public static float[] Purchase()
    {
        var buffer = Buffer(0.95);
        var drawer = new Instrument { Waveform = Waveform.Noise, Envelope = Envelope.Pluck(0.07f, 0.001f), HighPassHz = 2500f, LowPassHz = 9000f, Gain = 0.45f };
        Tone(buffer, 0, 0.07, drawer, PitchSweep.Constant(1));
        // The second rattle starts 10 ms after the first one's gate closes, and softer, so the
        // pair is heard as two knocks before the bells.
        Tone(buffer, 0.08, 0.07, drawer, PitchSweep.Constant(1), 0.8f);
        Bell(buffer, 0.12, PitchSweep.MidiToHz(91), 0.7f, 0.6f);
        Bell(buffer, 0.2, PitchSweep.MidiToHz(96), 0.6f, 0.55f);
        return Finish(buffer);
    }

    public static float[] Denied()
    {
        var buffer = Buffer(0.45);
        var buzz = new Instrument { Waveform = Waveform.Square, Envelope = new(0.006f, 0.05f, 0.8f, 0.03f), LowPassHz = 900f, DetuneCents = 25f, Gain = 0.6f };
        // These are frequencies in hertz, not MIDI notes; a note number would have to go through
        // MidiToHz first. The first buzz is over at 0.14 + 0.03 = 0.17 s, which leaves a 30 ms gap
        // before the second.
        Tone(buffer, 0, 0.14, buzz, PitchSweep.Constant(98));
        Tone(buffer, 0.2, 0.18, buzz, PitchSweep.Constant(92));
        return Finish(buffer);
    }

    /// <summary>
    /// Asks the JIT for fully optimised code from the first call, since nearly all the time goes
    /// into one long loop over the samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fly()
    {
        var buffer = Buffer(0.9);
        var noise = new Oscillator(Waveform.Noise, 11);
        var filter = new LowPassFilter(400, Rate);
        var envelope = new Envelope(0.4f, 0.2f, 0.6f, 0.3f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / Rate;
            // The cutoff rises tenfold every 0.6 s: 400 Hz at the start, about 1265 Hz at 0.3 s
            // and 4000 Hz at 0.6 s. It keeps climbing through the release. The filter carries
            // state from sample to sample, so the loop must run in order.
            filter.SetCutoff(400f * MathF.Pow(10f, t / 0.6f));
            buffer[i] += filter.Process(noise.NextNoise()) * envelope.Level(t, 0.6f);
        }
        var lift = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.3f, 0.2f, 0.5f, 0.3f), Gain = 0.25f };
        // The sweep lasts 0.8 s but the gate only 0.6 s, so the pitch is still rising as the tone
        // fades.
        Tone(buffer, 0, 0.6, lift, new PitchSweep(200, 800, 0.8));
        return Finish(buffer);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Slash()
    {
        var buffer = Buffer(0.3);
        var noise = new Oscillator(Waveform.Noise, 23);
        // These cutoffs are only starting values; the loop sets both before the first sample is
        // processed.
        var top = new LowPassFilter(5000, Rate);
        var bottom = new LowPassFilter(2500, Rate);
        var envelope = new Envelope(0.03f, 0.16f, 0f, 0.05f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / Rate;
            // The centre falls from 5500 Hz to 15% of that, 825 Hz, at 0.22 s. The clamp then
            // holds it there while the buffer runs out.
            float centre = 5500f * MathF.Pow(0.15f, MathF.Min(1f, t / 0.22f));
            top.SetCutoff(centre * 1.5f);
            bottom.SetCutoff(centre * 0.6f);
            float input = noise.NextNoise();
            // Subtracting the lower low-pass from the upper one leaves the band between them, 3300
            // to 8250 Hz at the start. Both filters must get the same noise sample, or the low
            // part would not cancel.
            buffer[i] = (top.Process(input) - bottom.Process(input)) * envelope.Level(t, 0.22f);
        }
        return Finish(buffer);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Thunder()
    {
        var buffer = Buffer(2.1);
        var random = new Random(31);
        var crackle = new Instrument { Waveform = Waveform.Noise, Envelope = Envelope.Pluck(0.06f, 0.001f), HighPassHz = 600f, Gain = 0.9f };
        // The first crack falls exactly at 0 and draws no random number; the other five scatter
        // over 0.3 s. Velocity drops from 1 to 0.35.
        for (int i = 0; i < 6; i++)
            Tone(buffer, i == 0 ? 0 : random.NextDouble() * 0.3, 0.06, crackle, PitchSweep.Constant(1), 1f - i * 0.13f);

        var noise = new Oscillator(Waveform.Noise, 97);
        var rumbleFilter = new LowPassFilter(160, Rate);
        var swellFilter = new LowPassFilter(3, Rate);
        var envelope = new Envelope(0.06f, 1.9f, 0f, 0.05f);
        float brown = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / Rate;
            // Summing noise gives a deep rumble, and the 0.995 leak keeps the sum from wandering
            // off: a steady input of 1 would settle at 0.1 / 0.005 = 20.
            brown = brown * 0.995f + noise.NextNoise() * 0.1f;
            // A 3 Hz low-pass on a second noise draw gives a slow, uneven swell. The absolute
            // value keeps it at 0.6 or more, so the rumble never drops out or flips sign. Two
            // draws are taken per sample, in this order, from one oscillator.
            float swell = 0.6f + 3f * MathF.Abs(swellFilter.Process(noise.NextNoise()));
            // Adds to the buffer, because the cracks are already in it.
            buffer[i] += rumbleFilter.Process(brown) * swell * envelope.Level(t, 2f) * 6f;
        }
        // The brown noise runs mostly below hearing: keep what a speaker plays.
        SampleMath.HighPass(buffer, 45, Rate);
        // A second pass makes the cut below 45 Hz steeper. The filtering comes before Finish so
        // that the levelling measures what will be heard.
        SampleMath.HighPass(buffer, 45, Rate);
        SampleMath.RemoveDc(buffer);
        return Finish(buffer);
    }

    public static float[] ShieldUp()
    {
        var buffer = Buffer(0.85);
        var chime = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.02f, 0.35f, 0.15f, 0.15f), VibratoHz = 14f, VibratoDepth = 0.15f, Gain = 0.35f };
        ReadOnlySpan<int> notes = [84, 88, 91, 96];
        // Notes start 60 ms apart but hold for 0.4 s, so from 0.18 s the four sound together as a
        // chord.
        for (int i = 0; i < notes.Length; i++)
            Tone(buffer, i * 0.06, 0.4, chime, PitchSweep.Constant(PitchSweep.MidiToHz(notes[i])));
        var rise = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.15f, 0.3f, 0.2f, 0.2f), LowPassHz = 3000f, Gain = 0.3f };
        Tone(buffer, 0, 0.45, rise, new PitchSweep(500, 1500, 0.45));
        return Finish(buffer);
    }

    public static float[] SlowMotion()
    {
        var buffer = Buffer(1.05);
        var sweep = new Instrument { Waveform = Waveform.Saw, Envelope = new(0.02f, 0f, 1f, 0.22f), LowPassHz = 2500f, DetuneCents = 12f, Gain = 0.4f };
        var sub = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.02f, 0f, 1f, 0.22f), Gain = 0.5f };
        // As the gate closes at 0.75 s the sweep still has 0.05 s to go, so the pitch sinks on
        // into the release.
        Tone(buffer, 0, 0.75, sweep, new PitchSweep(900, 110, 0.8));
        Tone(buffer, 0, 0.75, sub, new PitchSweep(220, 55, 0.8));
        return Finish(buffer);
    }

    public static float[] StoneSkin()
    {
        var buffer = Buffer(0.5);
        var random = new Random(5);
        var thud = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.2f, 0.002f), Gain = 0.35f };
        var crack = new Instrument { Waveform = Waveform.Square, Envelope = Envelope.Pluck(0.07f, 0.002f), LowPassHz = 1800f, Gain = 0.35f };
        Tone(buffer, 0, 0.2, thud, new PitchSweep(130, 60, 0.15));
        Tone(buffer, 0, 0.07, crack, new PitchSweep(340, 220, 0.07));
        // Nine grains, each with its own instrument because decay (0.02 to 0.05 s) and cutoff
        // (1200 to 2700 Hz) are drawn anew. The draws run decay, cutoff, start time; reordering
        // them changes the sound. Velocity falls from 1 to 0.36.
        for (int i = 0; i < 9; i++)
        {
            var grain = new Instrument { Waveform = Waveform.Noise, Envelope = Envelope.Pluck(0.02f + (float)random.NextDouble() * 0.03f, 0.001f), LowPassHz = 1200f + (float)random.NextDouble() * 1500f, Gain = 0.9f };
            Tone(buffer, random.NextDouble() * 0.33, 0.04, grain, PitchSweep.Constant(1), 1f - i * 0.08f);
        }
        return Finish(buffer);
    }

    public static float[] Regenerate()
    {
        var buffer = Buffer(0.95);
        var soft = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.02f, 0.3f, 0.3f, 0.3f), LowPassHz = 3000f, Gain = 0.4f };
        ReadOnlySpan<int> notes = [72, 76, 79, 84, 88];
        // The notes climb in loudness as well as pitch, from velocity 0.7 to 0.7 + 4 * 0.075 = 1.
        // The last starts at 0.36 s and ends its release at 0.81 s, inside the buffer.
        for (int i = 0; i < notes.Length; i++)
            Tone(buffer, i * 0.09, 0.15, soft, PitchSweep.Constant(PitchSweep.MidiToHz(notes[i])), 0.7f + i * 0.075f);
        return Finish(buffer);
    }

    public static float[] Countdown()
    {
        var buffer = Buffer(0.13);
        var beep = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.09f, 0.002f), Gain = 0.8f };
        var edge = new Instrument { Waveform = Waveform.Square, Envelope = Envelope.Pluck(0.05f, 0.002f), LowPassHz = 4000f, Gain = 0.15f };
        Tone(buffer, 0, 0.09, beep, PitchSweep.Constant(880));
        // Twice the beep's 880 Hz, so the edge sharpens the start without adding a second note.
        Tone(buffer, 0, 0.05, edge, PitchSweep.Constant(1760));
        return Finish(buffer, InterfaceLoudness);
    }

    /// <summary>
    /// The overtone sits at 2.76 times the pitch, not a whole multiple, which makes the tone
    /// metallic. Its decay is 40% of the strike's, so the bell starts bright and ends nearly pure:
    /// with decay 0.7 the overtone gets 0.28 s.
    /// </summary>
    private static void Bell(float[] buffer, double at, double hz, float decay, float velocity)
    {
        var strike = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(decay, 0.001f), Gain = 0.5f };
        var overtone = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(decay * 0.4f, 0.001f), Gain = 0.2f };
        Tone(buffer, at, decay, strike, PitchSweep.Constant(hz), velocity);
        Tone(buffer, at, decay, overtone, PitchSweep.Constant(hz * 2.76), velocity);
    }

    /// <summary>
    /// A new array is all zeros, the silence that layers are added to.
    /// </summary>
    private static float[] Buffer(double seconds) => new float[SampleMath.Count(seconds, Rate)];

    /// <summary>
    /// Takes start and gate in seconds and converts them to samples, unlike the Sequencer, which
    /// counts in beats. Wrapping is off because a one-shot must not carry its tail back to its
    /// start.
    /// </summary>
    private static void Tone(float[] buffer, double at, double gate, Instrument instrument, PitchSweep pitch, float velocity = 1f) =>
        instrument.Render(buffer, SampleMath.Count(at, Rate), SampleMath.Count(gate, Rate), pitch, velocity, Rate, wrap: false);

    /// <summary>
    /// Changes the given array and returns that same one. Since the level is set here, an
    /// instrument's gain mainly balances it against the other layers of its effect.
    /// </summary>
    private static float[] Finish(float[] buffer, double loudness = Loudness)
    {
        // Fades of 2 ms and 12 ms keep the edges from clicking. They come before the levelling so
        // that the loudness is measured on the faded sound.
        SampleMath.FadeEdges(buffer, SampleMath.Count(0.002, Rate), SampleMath.Count(0.012, Rate));
        SampleMath.NormalizeLoudness(buffer, loudness, MaxPeak, Rate);
        return buffer;
    }
}
