namespace DuskRunner.Engine.Audio;

/// <summary>A mixer group with one exposed parameter in decibels, <see cref="VolumeParameter"/>, that attenuates its sources.</summary>
public sealed class AudioMixer(string name, string volumeParameter, float volumeDb = 0f)
{
    private float volume = volumeDb;
    private float linearGain = GainOf(volumeDb);

    public string Name { get; } = name;
    /// <summary>The exposed parameter that sets this group's level.</summary>
    public string VolumeParameter { get; } = volumeParameter;

    /// <summary>Sets an exposed parameter; false when the mixer has no such parameter.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (parameter != VolumeParameter) return false;
        volume = float.IsNaN(value) ? -80f : Math.Clamp(value, -80f, 20f);
        linearGain = GainOf(volume);
        return true;
    }

    /// <summary>Reads an exposed parameter; false when the mixer has no such parameter.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        value = parameter == VolumeParameter ? volume : 0f;
        return parameter == VolumeParameter;
    }

    /// <summary>Linear gain of the group's level: 10^(dB/20), silent at −80 dB.</summary>
    public float LinearGain => linearGain;

    private static float GainOf(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
}
