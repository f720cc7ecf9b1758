namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// Attack–decay–sustain–release amplitude envelope, times in seconds, sustain as a level 0..1.
/// The attack always rises from silence and the release always falls to silence, so notes never click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    private const float MinimumEdge = 0.002f;

    /// <summary>A percussive shape: quick rise, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay, float attack = 0.003f) => new(attack, decay, 0f, 0.01f);

    /// <summary>Seconds the note sounds after its gate of <paramref name="gate"/> seconds closes.</summary>
    public float Tail => MathF.Max(Release, MinimumEdge);

    /// <summary>Total sounding time for a gate of <paramref name="gate"/> seconds.</summary>
    public float Duration(float gate) => gate + Tail;

    /// <summary>Amplitude at <paramref name="time"/> seconds after the note starts, for a gate of <paramref name="gate"/> seconds.</summary>
    public float Level(float time, float gate)
    {
        if (time < 0) return 0;
        if (time < gate) return Held(time);
        float x = (time - gate) / Tail;
        if (x >= 1) return 0;
        float fall = 1 - x;
        return Held(gate) * fall * fall;
    }

    private float Held(float time)
    {
        float attack = MathF.Max(Attack, MinimumEdge);
        if (time < attack) return time / attack;
        float x = Decay <= 0 ? 1 : (time - attack) / Decay;
        if (x >= 1) return Sustain;
        float fall = 1 - x;
        return Sustain + (1 - Sustain) * fall * fall;
    }
}
