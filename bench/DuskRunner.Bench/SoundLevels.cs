/*
 * Prints a report on the game's sounds to the console in four stages: a table of clip
 * measurements, the onset of each effect, random effects piled over music, and a mixed run of the
 * built-in player. The stages that mix keep one order for each frame: play what is due, step the
 * game, let the mixer follow the scene, then fill one frame of samples. Each of them builds its
 * own game context and mixer, so they share only the loaded sounds. Nothing is judged against a
 * limit, so the exit code is 0 whenever the run completes.
 */
using System.Globalization;
using DuskRunner.Desktop.Audio;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Bench;

/// <summary>
/// <c>--sound-levels [minutes]</c>: measures the game's sound with its own code, no device needed. Per clip: peak,
/// clipped samples, DC, share of energy below 60 and 250 Hz, and loudness (effects by their loudest 400 ms,
/// music integrated) as rendered and after the mixer's headroom. Per effect, where the mixer starts it against the
/// frame it is played on. Then the built-in player's run mixed by the Desktop's mixer for the given minutes (one
/// by default): how often each effect played, the mix's peak, clipped samples and loudness.
/// </summary>
public static class SoundLevels
{
    private const int Rate = SoftwareMixer.SampleRate;
    /// <summary>
    /// Mixed samples in one frame at 60 frames a second. Each Fill gets a buffer of this length,
    /// which keeps the mix in step with the game.
    /// </summary>
    private const int FrameSamples = Rate / 60;

    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        var sounds = GameSounds.Shared;
        // The mixer's gain in decibels, which can simply be added to a loudness: a gain of 0.5
        // would be about -6.0 dB, so -14 LUFS would become -20.
        double headroom = 20 * Math.Log10(SoftwareMixer.Headroom);

        Console.WriteLine($"{"clip",-12} {"ms",6} {"peak dB",8} {"clip#",6} {"DC",8} {"<60Hz",6} {"<250Hz",7} {"LUFS",7} {"in mix",7} {"vs med",7}");
        var effectLoudness = new List<double>();
        foreach (var clip in sounds.Effects) effectLoudness.Add(LoudnessMeter.LoudestWindow(clip.Samples, clip.SampleRate));
        var sorted = effectLoudness.Order().ToList();
        // With an even number of effects this is the upper of the two middle values: index 2 of 4.
        // There must be at least one effect.
        double median = sorted[sorted.Count / 2];
        foreach (var clip in sounds.All)
        {
            bool music = sounds.Music.Contains(clip);
            // Music is compared with the effects' median too, though the two loudness figures are
            // measured differently; the last column marks those rows.
            double lufs = music ? LoudnessMeter.Integrated(clip.Samples, clip.SampleRate) : LoudnessMeter.LoudestWindow(clip.Samples, clip.SampleRate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{clip.Name,-12} {clip.Length * 1000,6:0} {LoudnessMeter.PeakDb(clip.Samples),8:0.0} {Clipped(clip.Samples, 1f),6} {Mean(clip.Samples),8:0.0000} ") + string.Create(CultureInfo.InvariantCulture,
                $"{100 * SampleMath.ShareBelow(clip.Samples, 60, clip.SampleRate),5:0}% {100 * SampleMath.ShareBelow(clip.Samples, 250, clip.SampleRate),6:0}% {lufs,7:0.0} {lufs + headroom,7:0.0} {lufs - median,7:+0.0;-0.0}") +
                (music ? "  (integrated)" : ""));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"effects: loudest-400 ms spread {sorted[^1] - sorted[0]:0.0} LU, median {median:0.0} LUFS; jump {LoudnessMeter.LoudestWindow(sounds.Jump.Samples, GameSounds.SampleRate) - LoudnessMeter.Integrated(sounds.LevelMusic[0].Samples, GameSounds.SampleRate):+0.0;-0.0} LU against level 1 music"));

        Console.WriteLine();
        Console.WriteLine("onset: clip milliseconds skipped by the mixer when the effect is played on a frame");
        foreach (var clip in sounds.Effects)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clip.Name,-12} {SkippedMilliseconds(clip),6:0.0} ms"));

        Console.WriteLine();
        for (int count = 2; count <= 4; count++) Overlaps(count, 300);
        Console.WriteLine();
        MixAutoplay(minutes);
        return 0;
    }

    private static int Clipped(ReadOnlySpan<float> samples, float fullScale)
    {
        int n = 0;
        foreach (float s in samples) if (MathF.Abs(s) >= fullScale) n++;
        return n;
    }

    private static double Mean(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s;
        // Without the check an empty clip would give 0/0, which is NaN.
        return samples.IsEmpty ? 0 : sum / samples.Length;
    }

    // Plays the clip as a one-shot on a frame, steps the model as the game does, and finds where in the clip the
    // first mixed samples come from.
    private static double SkippedMilliseconds(AudioClip clip)
    {
        using var context = new GameContext(new GameOptions { DataFolder = Path.GetTempPath(), Seed = 7, LogFile = false });
        AudioSource? source = null;
        // The callback hands the source out through the captured variable, so the scene has to be
        // loaded before the source is used below.
        context.Scenes.Register("Probe", scene => source = scene.CreateObject("Speaker").AddComponent<AudioSource>());
        context.Scenes.LoadImmediately("Probe");
        var host = new HeadlessHost(context);
        var mixer = new SoftwareMixer();
        var mix = new float[FrameSamples];
        // The mixer sees the idle source for a frame first, so the clip is met as a new shot in a
        // running mix and not as part of the mixer's first look at the scene.
        mixer.Follow(context.Scene, 1f);
        mixer.Fill(mix);
        source!.PlayOneShot(clip);
        host.Step();
        mixer.Follow(context.Scene, 1f);
        mixer.Fill(mix);
        var samples = clip.Samples;
        // Clip samples per mixed sample. At a ratio of 0.5, mixed sample 10 is compared with clip
        // sample offset + 5.
        double ratio = (double)clip.SampleRate / Rate;
        int best = 0;
        double bestError = double.MaxValue;
        // Slides the clip against the mixed frame and keeps the offset with the smallest squared
        // error. Only the first tenth of a second is searched, so the result stays below 100 ms,
        // and on a tie the earliest offset wins. The 400 compared samples have to fit in one
        // frame.
        for (int offset = 0; offset < clip.SampleRate / 10; offset++)
        {
            double error = 0;
            for (int i = 0; i < 400; i++)
            {
                int at = offset + (int)(i * ratio);
                // Past its end the clip counts as silence. The fit expects the clip to be scaled
                // by the headroom alone.
                float want = at < samples.Length ? samples[at] * SoftwareMixer.Headroom : 0f;
                error += (mix[i] - want) * (mix[i] - want);
            }
            if (error < bestError) { bestError = error; best = offset; }
        }
        return best * 1000.0 / clip.SampleRate;
    }

    // Random effects within a quarter of a second over the first level's music, each trial mixed for a second.
    private static void Overlaps(int count, int trials)
    {
        // Seeded by the count, so the same trials come up again and results can be compared
        // between runs.
        var random = new Random(count);
        var effects = GameSounds.Shared.Effects;
        int clipped = 0, limited = 0;
        double loudest = LoudnessMeter.Silent;
        using var context = new GameContext(new GameOptions { DataFolder = Path.GetTempPath(), Seed = 7, LogFile = false });
        var sources = new List<AudioSource>();
        context.Scenes.Register("Overlaps", scene =>
        {
            // One source more than there are effects: source 0 plays the music, sources 1 to count
            // play one effect each.
            for (int i = 0; i <= count; i++) sources.Add(scene.CreateObject("Speaker" + i).AddComponent<AudioSource>());
        });
        context.Scenes.LoadImmediately("Overlaps");
        var host = new HeadlessHost(context);
        var chunk = new float[FrameSamples];
        for (int t = 0; t < trials; t++)
        {
            var mixer = new SoftwareMixer();
            var music = sources[0];
            music.Clip = GameSounds.Shared.LevelMusic[0];
            music.Loop = true;
            music.Play();
            // Starts anywhere up to one second before the music's end, so trials meet different
            // passages.
            music.Time = (float)(random.NextDouble() * (music.Clip.Length - 1));
            mixer.Follow(context.Scene, 1f);
            var at = new int[count];
            // Frames 0 to 14, which is 15/60 = 0.25 s.
            for (int i = 0; i < count; i++) at[i] = random.Next(15);
            float peak = 0;
            for (int frame = 0; frame < 60; frame++)
            {
                for (int i = 0; i < count; i++)
                    if (at[i] == frame) sources[i + 1].PlayOneShot(effects[random.Next(effects.Count)]);
                host.Step();
                mixer.Follow(context.Scene, 1f);
                mixer.Fill(chunk);
                peak = MathF.Max(peak, SampleMath.Peak(chunk));
            }
            // The sources outlive the trial while the mixer does not, so they are silenced before
            // the next one.
            foreach (var source in sources) source.Stop();
            if (peak >= 0.999f) clipped++;
            // The small margin lets a peak held at the ceiling count despite float rounding. A
            // trial can count both here and as clipped.
            if (peak >= SoftwareMixer.Ceiling - 1e-4f) limited++;
            loudest = Math.Max(loudest, 20 * Math.Log10(peak));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} effects within 0.25 s over music: {100.0 * clipped / trials:0}% of {trials} trials at full scale, {100.0 * limited / trials:0}% held by the limiter, peak {loudest:0.0} dBFS"));
    }

    private static void MixAutoplay(double minutes)
    {
        using var session = new AutoplaySession("duskrunner-sound-");
        var mixer = new SoftwareMixer { DuckUnder = GameSounds.Shared.Choco };
        // Minutes × 60 seconds × 60 frames: one minute is 3,600 frames. At least one frame is
        // needed for the median and percentile at the end.
        int frames = (int)(minutes * 60 * 60);
        // The whole mix is kept because integrated loudness and the step statistics need all of
        // it. The product is taken as long so that many minutes do not overflow an int.
        var output = new float[(long)frames * FrameSamples];
        var chunk = new float[FrameSamples];
        var seen = new Dictionary<AudioSource, long>(ReferenceEqualityComparer.Instance);
        var plays = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var loops = new Dictionary<AudioSource, (AudioClip? Clip, long Serial)>(ReferenceEqualityComparer.Instance);
        var changes = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            session.Frame();
            var scene = session.Context.Scene;
            foreach (var source in scene.Sources)
            {
                seen.TryGetValue(source, out long last);
                long newest = last;
                foreach (var shot in source.ActiveOneShots)
                {
                    // Compared with the last frame's highest serial, not with the running one, so
                    // shots begun together all count: after 5, serials 7 and 6 are both new in
                    // either order, and 7 is remembered.
                    if (shot.Serial <= last) continue;
                    plays[shot.Clip.Name] = plays.GetValueOrDefault(shot.Clip.Name) + 1;
                    newest = Math.Max(newest, shot.Serial);
                }
                seen[source] = newest;
                if (!source.Loop || !source.IsPlaying) continue;
                var now = (source.Clip, source.PlaySerial);
                // A source's first loop is no change. A new serial with the same clip is one, so
                // restarts count as well.
                if (loops.TryGetValue(source, out var before) && before != now) changes.Add(f);
                loops[source] = now;
            }
            mixer.Follow(scene, session.Context.Audio.MasterVolume);
            mixer.Fill(chunk);
            chunk.CopyTo(output, (long)f * FrameSamples);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay mix, {minutes:0.##} min: peak {LoudnessMeter.PeakDb(output):0.00} dBFS, {Clipped(output, 0.999f)} samples at full scale, ") + string.Create(CultureInfo.InvariantCulture,
            $"{LoudnessMeter.Integrated(output, Rate):0.0} LUFS integrated"));
        Console.WriteLine("plays: " + string.Join(", ", plays.Select(p => $"{p.Key} {p.Value}")));
        // The largest step from one sample to the next around each change of a looping clip, against frames' usual.
        var usual = new List<float>();
        for (int f = 0; f < frames; f++) usual.Add(LargestStep(output, (long)f * FrameSamples, FrameSamples));
        usual.Sort();
        // Each change is searched from the frame before it to the frame after: for frame 100,
        // frames 99 to 101. A step well above the usual ones points to an audible click.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"music changes: {changes.Count}; largest step around each: {string.Join(" ", changes.Select(f => LargestStep(output, (long)(f - 1) * FrameSamples, 3 * FrameSamples).ToString("0.000", CultureInfo.InvariantCulture)))}; " +
            $"per frame usually {usual[usual.Count / 2]:0.000}, 99th percentile {usual[usual.Count * 99 / 100]:0.000}"));
    }

    private static float LargestStep(float[] samples, long start, int count)
    {
        float largest = 0;
        // Sample 0 has no predecessor, so the search starts at 1 at the earliest. The first step
        // reaches back to the sample before the range, so jumps on frame borders are included.
        for (long i = Math.Max(1, start); i < Math.Min(samples.Length, start + count); i++)
            largest = MathF.Max(largest, MathF.Abs(samples[i] - samples[i - 1]));
        return largest;
    }
}
