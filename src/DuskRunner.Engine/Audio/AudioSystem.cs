namespace DuskRunner.Engine.Audio;

/// <summary>The mixers of one game; they live for the whole application, across scenes.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioMixer> mixers = new();

    public AudioMixer AddMixer(AudioMixer mixer)
    {
        mixers[mixer.Name] = mixer;
        return mixer;
    }

    public AudioMixer? GetMixer(string name) => mixers.TryGetValue(name, out var m) ? m : null;

    public IEnumerable<AudioMixer> Mixers => mixers.Values;

    /// <summary>Master gain for every source (the desktop can mute).</summary>
    public float MasterVolume { get; set; } = 1f;
}
