using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Desktop.Audio;

/// <summary>
/// Mixes what the audio model says is playing into mono float samples: every active source's clip (restarted when
/// the model restarts it, looped when it loops, at its pitch and its volume after the mixer) and every one-shot.
/// A one-shot starts at its first sample in the next mixed samples, however far the model has moved it since. The
/// sum goes through <see cref="Headroom"/> and a peak limiter, so the output never passes <see cref="Ceiling"/>;
/// at most <see cref="MaxCopiesOfOneClip"/> copies of one clip sound at once, each repeat a little quieter. A
/// looping clip that is changed or restarted crossfades into its new start; a stopped or paused clip and a stopped
/// one-shot fade out within 10 ms rather than click. Sources that leave the scene fall silent. Pure code, so it is tested without a sound device. Not thread-safe: a caller that mixes on the sound
/// device's thread holds one lock around <see cref="Follow"/> and <see cref="Fill"/>.
/// </summary>
public sealed class SoftwareMixer
{
    public const int SampleRate = 44100;

    /// <summary>Gain on the sum before the limiter, about −4.4 dB: room for a few effects over the music.</summary>
    public const float Headroom = 0.6f;

    /// <summary>Highest absolute value the output reaches, about −1 dBFS.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Most copies of one clip that sound at once; a further copy fades out the oldest.</summary>
    public const int MaxCopiesOfOneClip = 3;

    /// <summary>Gain of a copy per copy of the same clip already sounding (about −3 dB each).</summary>
    public const float RepeatGain = 0.7f;

    /// <summary>Gain of looping sources while <see cref="DuckUnder"/> sounds (about −8 dB).</summary>
    public const float DuckGain = 0.4f;

    private const float ReleaseSeconds = 0.15f;
    private const float EndSlackSeconds = 0.12f;
    private const float CrossfadeSeconds = 0.4f;
    private const float DuckSeconds = 0.25f;

    private const float StopStep = 1f / (0.01f * SampleRate);
    private const float CrossfadeStep = 1f / (CrossfadeSeconds * SampleRate);
    private static readonly float ReleaseCoefficient = 1f - MathF.Exp(-1f / (ReleaseSeconds * SampleRate));

    private sealed class SourceVoice
    {
        public AudioClip? Clip;
        public double Position;
        public long Serial;
        public long LastShotSerial;
        /// <summary>The model says the main clip is playing.</summary>
        public bool Playing;
        /// <summary>The mixer has played the clip to its end (the model may notice a frame later).</summary>
        public bool Finished;
        public bool Loop;
        public float Gain;
        public float Pitch;
        public long Stamp;
        /// <summary>Level of the main clip, rising to 1 after a crossfade.</summary>
        public float Fade = 1f;
        /// <summary>The clip being faded out after a change or restart; null when none.</summary>
        public AudioClip? OldClip;
        public double OldPosition;
        public bool OldLoop;
        public float OldFade;
        /// <summary>Change of <see cref="OldFade"/> a sample: a crossfade's, or a quick one after a stop.</summary>
        public float OldStep;
    }

    private struct ShotVoice
    {
        public SourceVoice Owner;
        public AudioClip Clip;
        public double Position;
        public float Volume;
        public long Serial;
        public float Fade;
        /// <summary>Negative once the shot gives way to a newer copy of its clip.</summary>
        public float FadeStep;
    }

    private readonly Dictionary<AudioSource, SourceVoice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> stale = new();
    private readonly List<ShotVoice> shots = new();
    private long stamp;
    private float limiterGain = 1f;
    private float duck = 1f;

    /// <summary>While this clip sounds (as a one-shot or a source's clip), looping sources are lowered to <see cref="DuckGain"/>.</summary>
    public AudioClip? DuckUnder { get; set; }

    /// <summary>Takes up what the scene's sources play now; call once per frame.</summary>
    public void Follow(Scene scene, float masterVolume)
    {
        stamp++;
        var sources = scene.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.GameObject.IsDestroyed || !s.GameObject.ActiveInHierarchy) continue;
            Follow(s, masterVolume);
        }
        foreach (var (source, voice) in voices)
            if (voice.Stamp != stamp) stale.Add(source);
        foreach (var source in stale) voices.Remove(source);
        stale.Clear();
        for (int i = shots.Count - 1; i >= 0; i--)
            if (shots[i].Owner.Stamp != stamp) shots.RemoveAt(i);
    }

    private void Follow(AudioSource s, float master)
    {
        bool known = voices.TryGetValue(s, out var voice);
        if (!known)
        {
            voice = new SourceVoice { LastShotSerial = LatestShotSerial(s) };
            voices[s] = voice;
        }
        voice!.Stamp = stamp;
        voice.Gain = s.EffectiveVolume * master;
        voice.Pitch = MathF.Abs(s.Pitch);
        voice.Loop = s.Loop;
        if (s.IsPlaying && s.Clip is not null)
        {
            if (voice.Serial != s.PlaySerial || !ReferenceEquals(voice.Clip, s.Clip))
                Start(voice, s, known);
            voice.Playing = true;
        }
        else
        {
            if (voice.Playing && !voice.Finished && voice.Clip is not null) FadeOut(voice, voice.Clip, voice.Position, voice.Loop, voice.Fade, -StopStep);
            voice.Playing = false;
        }

        var oneShots = s.ActiveOneShots;
        long newest = voice.LastShotSerial;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var shot = oneShots[i];
            if (shot.Serial <= voice.LastShotSerial) continue;
            AddShot(voice, shot.Clip, shot.Volume, shot.Serial);
            newest = Math.Max(newest, shot.Serial);
        }
        voice.LastShotSerial = newest;
        StopDropped(voice, oneShots);
    }

    // The model ends a one-shot about a frame before the mixer, which started it a frame later; one it drops well
    // before its end was stopped, and fades out at once.
    private void StopDropped(SourceVoice voice, IReadOnlyList<AudioSource.OneShot> listed)
    {
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (!ReferenceEquals(shot.Owner, voice) || shot.FadeStep < 0) continue;
            bool found = false;
            for (int j = 0; j < listed.Count && !found; j++) found = listed[j].Serial == shot.Serial;
            if (found) continue;
            double left = (shot.Clip.SampleCount - shot.Position) / shot.Clip.SampleRate;
            if (left <= EndSlackSeconds * Math.Max(1f, voice.Pitch)) continue;
            shot.FadeStep = -StopStep;
            shots[i] = shot;
        }
    }

    private static void FadeOut(SourceVoice voice, AudioClip clip, double position, bool loop, float fade, float step)
    {
        voice.OldClip = clip;
        voice.OldPosition = position;
        voice.OldLoop = loop;
        voice.OldFade = fade;
        voice.OldStep = step;
    }

    // A source met for the first time is joined where the model has it; a start or change seen later begins at the
    // clip's first sample (the model has already moved it by a frame), and a looping clip crossfades into it.
    private static void Start(SourceVoice voice, AudioSource s, bool known)
    {
        var clip = s.Clip!;
        bool sounding = voice.Playing && !voice.Finished && voice.Clip is not null && voice.Gain > 0;
        if (known && sounding && (s.Loop || voice.Loop))
        {
            FadeOut(voice, voice.Clip!, voice.Position, voice.Loop, voice.Fade, -CrossfadeStep);
            voice.Fade = 0f;
        }
        else
        {
            if (known && sounding) FadeOut(voice, voice.Clip!, voice.Position, voice.Loop, voice.Fade, -StopStep);
            voice.Fade = 1f;
        }
        _ = clip.Samples;   // rendered here, on the game's thread, never while mixing
        voice.Clip = clip;
        voice.Serial = s.PlaySerial;
        voice.Position = known ? 0 : s.Time * clip.SampleRate;
        voice.Finished = false;
    }

    private void AddShot(SourceVoice owner, AudioClip clip, float volume, long serial)
    {
        _ = clip.Samples;
        int copies = 0, oldest = -1;
        for (int i = 0; i < shots.Count; i++)
        {
            if (!ReferenceEquals(shots[i].Clip, clip) || shots[i].FadeStep < 0) continue;
            copies++;
            if (oldest < 0 || shots[i].Position > shots[oldest].Position) oldest = i;
        }
        if (copies >= MaxCopiesOfOneClip)
        {
            var gone = shots[oldest];
            gone.FadeStep = -StopStep;
            shots[oldest] = gone;
            copies--;
        }
        float repeat = 1f;
        for (int i = 0; i < copies; i++) repeat *= RepeatGain;
        shots.Add(new ShotVoice { Owner = owner, Clip = clip, Position = 0, Volume = volume * repeat, Serial = serial, Fade = 1f });
    }

    // Sounds already under way when the backend first sees a source are not started late.
    private static long LatestShotSerial(AudioSource s)
    {
        long newest = 0;
        var oneShots = s.ActiveOneShots;
        for (int i = 0; i < oneShots.Count; i++) newest = Math.Max(newest, oneShots[i].Serial);
        return newest;
    }

    /// <summary>
    /// Mixes the next samples into <paramref name="mix"/> (overwriting it), with headroom and the limiter, so every
    /// sample is within ±<see cref="Ceiling"/>.
    /// </summary>
    public void Fill(Span<float> mix)
    {
        mix.Clear();
        if (mix.Length == 0) return;
        float duckTarget = DuckSounding() ? DuckGain : 1f;
        float duckEnd = duck + Math.Clamp(duckTarget - duck, -(float)mix.Length / (DuckSeconds * SampleRate), (float)mix.Length / (DuckSeconds * SampleRate));
        float duckStep = (duckEnd - duck) / mix.Length;
        foreach (var voice in voices.Values)
        {
            if (voice.OldClip is not null)
            {
                float oldFrom = voice.OldLoop ? duck : 1f, oldStep = voice.OldLoop ? duckStep : 0f;
                bool going = Mix(mix, voice.OldClip, ref voice.OldPosition, voice.Pitch, voice.Gain, voice.OldLoop, ref voice.OldFade, voice.OldStep, oldFrom, oldStep);
                if (!going) voice.OldClip = null;
            }
            if (!voice.Playing || voice.Finished || voice.Clip is null) continue;
            float from = voice.Loop ? duck : 1f, step = voice.Loop ? duckStep : 0f;
            voice.Finished = !Mix(mix, voice.Clip, ref voice.Position, voice.Pitch, voice.Gain, voice.Loop, ref voice.Fade, CrossfadeStep, from, step);
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var shot = shots[i];
            bool going = Mix(mix, shot.Clip, ref shot.Position, shot.Owner.Pitch, shot.Volume * shot.Owner.Gain, false, ref shot.Fade, shot.FadeStep, 1f, 0f);
            if (going) shots[i] = shot;
            else shots.RemoveAt(i);
        }
        duck = duckEnd;
        Limit(mix);
    }

    private bool DuckSounding()
    {
        var clip = DuckUnder;
        if (clip is null) return false;
        for (int i = 0; i < shots.Count; i++)
            if (ReferenceEquals(shots[i].Clip, clip)) return true;
        foreach (var voice in voices.Values)
            if (voice.Playing && !voice.Finished && ReferenceEquals(voice.Clip, clip)) return true;
        return false;
    }

    // Instant attack, so no sample passes the ceiling; the gain comes back over about ReleaseSeconds.
    private void Limit(Span<float> mix)
    {
        float gain = limiterGain;
        for (int i = 0; i < mix.Length; i++)
        {
            float x = mix[i] * Headroom;
            float level = MathF.Abs(x);
            if (level * gain > Ceiling) gain = Ceiling / level;
            else gain += (1f - gain) * ReleaseCoefficient;
            mix[i] = Math.Clamp(x * gain, -Ceiling, Ceiling);
        }
        limiterGain = gain;
    }

    /// <summary>
    /// Adds a clip from <paramref name="position"/> (in clip samples) at <paramref name="gain"/> × a fade level that
    /// moves by <paramref name="fadeStep"/> a sample within 0..1 × a duck level ramping from <paramref name="duckFrom"/>;
    /// false when it has ended or faded out.
    /// </summary>
    private static bool Mix(Span<float> mix, AudioClip clip, ref double position, float pitch, float gain, bool loop,
        ref float fade, float fadeStep, float duckFrom, float duckStep)
    {
        var samples = clip.Samples;
        int length = samples.Length;
        if (length == 0 || pitch <= 0) return loop && !(fadeStep < 0 && fade <= 0);
        double step = (double)clip.SampleRate / SampleRate * pitch;
        float level = fade;
        for (int i = 0; i < mix.Length; i++)
        {
            if (position >= length)
            {
                if (!loop) { fade = level; return false; }
                position %= length;
            }
            if (fadeStep < 0 && level <= 0) { fade = 0; return false; }
            int at = (int)position;
            float frac = (float)(position - at);
            float a = samples[at];
            float b = at + 1 < length ? samples[at + 1] : (loop ? samples[0] : 0f);
            mix[i] += (a + (b - a) * frac) * gain * level * (duckFrom + duckStep * i);
            position += step;
            level = Math.Clamp(level + fadeStep, 0f, 1f);
        }
        fade = level;
        return (position < length || loop) && !(fadeStep < 0 && level <= 0);
    }
}
