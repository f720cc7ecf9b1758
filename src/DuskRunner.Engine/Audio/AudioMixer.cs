namespace DuskRunner.Engine.Audio;

/// <summary>A mixer group with exposed parameters in decibels; <see cref="VolumeParameter"/> attenuates its sources.</summary>
public sealed class AudioMixer(string name, string volumeParameter, float volumeDb = 0f)
{
    private readonly Dictionary<string, float> parameters = new() { [volumeParameter] = volumeDb };

    public string Name { get; } = name;
    /// <summary>The exposed parameter that sets this group's level.</summary>
    public string VolumeParameter { get; } = volumeParameter;

    /// <summary>Sets an exposed parameter; false when the mixer has no such parameter.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!parameters.ContainsKey(parameter)) return false;
        parameters[parameter] = float.IsNaN(value) ? -80f : Math.Clamp(value, -80f, 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float value) => parameters.TryGetValue(parameter, out value);

    /// <summary>Linear gain of the group's level: 10^(dB/20), silent at −80 dB.</summary>
    public float LinearGain
    {
        get
        {
            float db = parameters[VolumeParameter];
            return db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
        }
    }
}
