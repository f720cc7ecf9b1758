using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Desktop.Audio;

/// <summary>
/// Mixes what the audio model says is playing into mono float samples: every active source's clip (restarted when
/// the model restarts it, looped when it loops, at its pitch and its volume after the mixer) and every one-shot.
/// Sources that leave the scene fall silent. Pure code, so it is tested without a sound device.
/// </summary>
public sealed class SoftwareMixer
{
    public const int SampleRate = 44100;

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
    }

    private struct ShotVoice
    {
        public SourceVoice Owner;
        public AudioClip Clip;
        public double Position;
        public float Volume;
    }

    private readonly Dictionary<AudioSource, SourceVoice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> stale = new();
    private readonly List<ShotVoice> shots = new();
    private long stamp;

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
        if (!voices.TryGetValue(s, out var voice))
        {
            voice = new SourceVoice { LastShotSerial = LatestShotSerial(s) };
            voices[s] = voice;
        }
        voice.Stamp = stamp;
        voice.Gain = s.EffectiveVolume * master;
        voice.Pitch = MathF.Abs(s.Pitch);
        voice.Loop = s.Loop;
        if (s.IsPlaying && s.Clip is not null)
        {
            if (voice.Serial != s.PlaySerial || !ReferenceEquals(voice.Clip, s.Clip))
            {
                voice.Clip = s.Clip;
                voice.Serial = s.PlaySerial;
                voice.Position = s.Time * s.Clip.SampleRate;
                voice.Finished = false;
            }
            voice.Playing = true;
        }
        else voice.Playing = false;

        var oneShots = s.ActiveOneShots;
        long newest = voice.LastShotSerial;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var shot = oneShots[i];
            if (shot.Serial <= voice.LastShotSerial) continue;
            shots.Add(new ShotVoice { Owner = voice, Clip = shot.Clip, Position = shot.Time * shot.Clip.SampleRate, Volume = shot.Volume });
            newest = Math.Max(newest, shot.Serial);
        }
        voice.LastShotSerial = newest;
    }

    // Sounds already under way when the backend first sees a source are not started late.
    private static long LatestShotSerial(AudioSource s)
    {
        long newest = 0;
        var oneShots = s.ActiveOneShots;
        for (int i = 0; i < oneShots.Count; i++) newest = Math.Max(newest, oneShots[i].Serial);
        return newest;
    }

    /// <summary>Mixes the next samples into <paramref name="mix"/> (overwriting it), clamped to −1..1.</summary>
    public void Fill(float[] mix)
    {
        Array.Clear(mix);
        foreach (var voice in voices.Values)
        {
            if (!voice.Playing || voice.Finished || voice.Clip is null) continue;
            voice.Finished = !Mix(mix, voice.Clip, ref voice.Position, voice.Pitch, voice.Gain, voice.Loop);
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var shot = shots[i];
            bool going = Mix(mix, shot.Clip, ref shot.Position, shot.Owner.Pitch, shot.Volume * shot.Owner.Gain, false);
            if (going) shots[i] = shot;
            else shots.RemoveAt(i);
        }
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
    }

    /// <summary>Adds a clip from <paramref name="position"/> (in clip samples); false when it has ended.</summary>
    private static bool Mix(float[] mix, AudioClip clip, ref double position, float pitch, float gain, bool loop)
    {
        var samples = clip.Samples;
        int length = samples.Length;
        if (length == 0 || pitch <= 0) return loop;
        double step = (double)clip.SampleRate / SampleRate * pitch;
        for (int i = 0; i < mix.Length; i++)
        {
            if (position >= length)
            {
                if (!loop) return false;
                position %= length;
            }
            int at = (int)position;
            float frac = (float)(position - at);
            float a = samples[at];
            float b = at + 1 < length ? samples[at + 1] : (loop ? samples[0] : 0f);
            mix[i] += (a + (b - a) * frac) * gain;
            position += step;
        }
        return position < length || loop;
    }

}
