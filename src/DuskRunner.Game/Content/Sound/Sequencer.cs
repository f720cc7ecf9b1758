namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// A tiny beat-based sequencer: notes are placed in beats at a tempo and rendered straight into one buffer.
/// In loop mode the buffer is exactly the pattern's length and tails wrap round to the start, so the last
/// sample flows into the first.
/// </summary>
public sealed class Sequencer
{
    /// <summary>Marks a rest in a step pattern.</summary>
    public const int Rest = int.MinValue;

    private readonly bool loop;

    public Sequencer(double beatsPerMinute, double lengthInBeats, int sampleRate, bool loop)
    {
        if (beatsPerMinute <= 0) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute));
        if (lengthInBeats <= 0) throw new ArgumentOutOfRangeException(nameof(lengthInBeats));
        BeatsPerMinute = beatsPerMinute;
        SampleRate = sampleRate;
        this.loop = loop;
        Samples = new float[LengthInSamples(beatsPerMinute, lengthInBeats, sampleRate)];
    }

    /// <summary>The number of samples a sequence of this tempo and length holds.</summary>
    public static int LengthInSamples(double beatsPerMinute, double lengthInBeats, int sampleRate) =>
        (int)Math.Round(lengthInBeats * 60.0 / beatsPerMinute * sampleRate);

    public double BeatsPerMinute { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public double SecondsPerBeat => 60.0 / BeatsPerMinute;

    /// <summary>Sample index at which <paramref name="beat"/> falls.</summary>
    public long SampleAt(double beat) => (long)Math.Round(beat * SecondsPerBeat * SampleRate);

    /// <summary>Plays MIDI note <paramref name="note"/> for <paramref name="lengthInBeats"/> beats from <paramref name="beat"/>.</summary>
    public void Note(Instrument instrument, double beat, double lengthInBeats, double note, float velocity = 1f)
    {
        long start = SampleAt(beat);
        int gate = (int)Math.Max(1, SampleAt(beat + lengthInBeats) - start);
        instrument.Render(Samples, start, gate, PitchSweep.Constant(PitchSweep.MidiToHz(note)), velocity, SampleRate, loop);
    }

    /// <summary>
    /// Plays a step pattern: one entry per step of <paramref name="stepInBeats"/>, each a MIDI note or <see cref="Rest"/>.
    /// Each note holds for <paramref name="gateShare"/> of its step.
    /// </summary>
    public void Pattern(Instrument instrument, double beat, double stepInBeats, ReadOnlySpan<int> notes, float velocity = 1f, double gateShare = 0.9)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            if (notes[i] == Rest) continue;
            Note(instrument, beat + i * stepInBeats, stepInBeats * gateShare, notes[i], velocity);
        }
    }

    /// <summary>Plays a drum hit: the gate stays open for the envelope's attack and decay.</summary>
    public void Hit(Instrument drum, double beat, double note, float velocity = 1f) =>
        Note(drum, beat, (drum.Envelope.Attack + drum.Envelope.Decay) / SecondsPerBeat, note, velocity);
}
