namespace DuskRunner.Engine.Audio;

/// <summary>
/// A sound made by the game's own code: mono 32-bit float PCM samples at a sample rate. A clip may be rendered
/// lazily: its length is known up front and its samples are made the first time anything reads them, so a
/// headless game, which only needs lengths, never renders them.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;
    private Func<float[]>? render;
    private float[]? samples;
    private readonly Lock renderLock = new();

    public AudioClip(string name, float[] samples, int sampleRate = 44100) : this(name, samples.Length, sampleRate)
    {
        this.samples = samples;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes on first read.</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> render, int sampleRate = 44100) : this(name, sampleCount, sampleRate)
    {
        this.render = render;
    }

    private AudioClip(string name, int sampleCount, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        Length = (float)sampleCount / sampleRate;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Process-wide identity used by backends to cache the uploaded sound.</summary>
    public int Id { get; }
    public string Name { get; }
    /// <summary>Mono samples in −1..1.</summary>
    public float[] Samples => Volatile.Read(ref samples) ?? Render();
    public int SampleCount { get; }
    public int SampleRate { get; }

    /// <summary>True once the samples exist.</summary>
    public bool IsRendered => Volatile.Read(ref samples) is not null;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    private float[] Render()
    {
        lock (renderLock)
        {
            if (samples is null)
            {
                var made = render!();
                if (made.Length != SampleCount) throw new InvalidOperationException($"'{Name}' was rendered with {made.Length} samples, not {SampleCount}");
                Volatile.Write(ref samples, made);
                render = null;
            }
            return samples;
        }
    }
}
