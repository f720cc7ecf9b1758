using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>
/// Dips a music player for a moment so an effect stands out (the death), then brings it back, on real time so a
/// paused or slowed game ducks the same.
/// </summary>
public sealed class MusicDuck : Behaviour
{
    /// <summary>The music player ducked.</summary>
    public AudioSource? Source;
    /// <summary>Share of the volume left while ducked.</summary>
    public float Depth = 0.3f;
    /// <summary>Seconds the music stays down before it starts to come back.</summary>
    public float Hold = 0.8f;
    /// <summary>Seconds over which it comes back.</summary>
    public float Release = 1.2f;

    private float restore;
    private float elapsed = -1;

    /// <summary>The music is ducked now.</summary>
    public bool IsDucking => elapsed >= 0;

    public void Duck()
    {
        if (Source is null) return;
        if (!IsDucking) restore = Source.Volume;
        elapsed = 0;
        Source.Volume = restore * Depth;
    }

    public override void Update()
    {
        if (!IsDucking || Source is null) return;
        elapsed += Time.UnscaledDeltaTime;
        float share = elapsed <= Hold ? Depth : Depth + (1 - Depth) * Math.Clamp((elapsed - Hold) / Release, 0f, 1f);
        Source.Volume = restore * share;
        if (elapsed >= Hold + Release) elapsed = -1;
    }
}
