namespace DuskRunner.Game.Content.Sound;

/// <summary>A pitch that glides exponentially from <see cref="From"/> Hz to <see cref="To"/> Hz over <see cref="Seconds"/>, then holds.</summary>
public readonly record struct PitchSweep(double From, double To, double Seconds)
{
    /// <summary>A steady pitch.</summary>
    public static PitchSweep Constant(double hz) => new(hz, hz, 0);

    /// <summary>Frequency in Hz at <paramref name="time"/> seconds.</summary>
    public double At(double time)
    {
        if (time <= 0 || From == To) return From;
        if (Seconds <= 0 || time >= Seconds) return To;
        return From * Math.Pow(To / From, time / Seconds);
    }

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);
}
