using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Audio;

/// <summary>
/// A sound player. Playback is modelled here, advanced once per frame with unscaled time × <see cref="Pitch"/>,
/// so rules that wait for a sound work headless; the desktop plays the same clips when it can.
/// </summary>
public sealed class AudioSource : Component, IFrameTicked
{
    /// <summary>A clip started by <see cref="PlayOneShot"/>, with its own position.</summary>
    public struct OneShot
    {
        public AudioClip Clip;
        public float Volume;
        public float Time;
        public long Serial;
    }

    private readonly List<OneShot> oneShots = new();
    private float volume = 1f;
    private float pitch = 1f;
    private long serial;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public AudioMixer? Mixer { get; set; }

    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, -3f, 3f); }

    /// <summary>The main clip is playing (one-shots are not counted).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Position of the main clip in seconds.</summary>
    public float Time { get; set; }

    /// <summary>Changes each time <see cref="Play"/> (re)starts the main clip; backends use it to notice restarts.</summary>
    public long PlaySerial { get; private set; }

    public IReadOnlyList<OneShot> ActiveOneShots => oneShots;

    /// <summary>Volume after the mixer's level.</summary>
    public float EffectiveVolume => volume * (Mixer?.LinearGain ?? 1f);

    public void Play()
    {
        if (Clip is null) return;
        Time = 0;
        IsPlaying = true;
        PlaySerial = ++serial;
    }

    /// <summary>Stops the main clip and every one-shot still sounding.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
        oneShots.Clear();
    }

    public void Pause() => IsPlaying = false;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        oneShots.Add(new OneShot { Clip = clip, Volume = Math.Clamp(volumeScale, 0f, 1f), Serial = ++serial });
    }

    internal override void OnEnterScene(Scene scene)
    {
        scene.Components.Of<AudioSource>().Add(this);
        scene.Components.AddTicked(this);
    }

    internal override void OnLeaveScene(Scene scene)
    {
        scene.Components.Of<AudioSource>().Remove(this);
        scene.Components.RemoveTicked(this);
        IsPlaying = false;
        oneShots.Clear();
    }

    internal override void CopyEngineState(Component copy, ObjectCloner cloner)
    {
        var c = (AudioSource)copy;
        c.Clip = Clip; c.Loop = Loop; c.PlayOnAwake = PlayOnAwake; c.Mixer = Mixer;
        c.volume = volume; c.pitch = pitch;
    }

    int IFrameTicked.TickOrder => 3;

    void IFrameTicked.FrameTick(in FrameTick tick)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartIfPlayOnAwake();
        Tick(tick.UnscaledDeltaTime);
    }

    internal void StartIfPlayOnAwake()
    {
        if (PlayOnAwake && !IsPlaying && PlaySerial == 0) Play();
    }

    internal void Tick(float unscaledDt)
    {
        float advance = unscaledDt * MathF.Abs(pitch);
        if (IsPlaying && Clip is not null)
        {
            Time += advance;
            if (Time >= Clip.Length)
            {
                if (Loop && Clip.Length > 0) Time %= Clip.Length;
                else { IsPlaying = false; Time = 0; }
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.Time += advance;
            if (s.Time >= s.Clip.Length) oneShots.RemoveAt(i);
            else oneShots[i] = s;
        }
    }
}
