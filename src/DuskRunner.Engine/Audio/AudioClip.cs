namespace DuskRunner.Engine.Audio;

/// <summary>A sound made by the game's own code: mono 32-bit float PCM samples at a sample rate.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Process-wide identity used by backends to cache the uploaded sound.</summary>
    public int Id { get; }
    public string Name { get; }
    /// <summary>Mono samples in −1..1.</summary>
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;
}
