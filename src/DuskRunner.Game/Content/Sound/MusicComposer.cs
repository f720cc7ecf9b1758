/*
 * Builds background loops and a short jingle by placing notes and drum hits, timed in beats, on a
 * Sequencer and then levelling the finished mix. RenderLoop takes everything from a MusicStyle: a
 * bar loop adds pads, bass and arpeggio, then Melody and Drums add their own passes. Harmony stays
 * in scale degrees until Note turns it into MIDI numbers, while SugarRush writes its MIDI numbers
 * directly. The class keeps no mutable state, and the melody's randomness comes from the style's
 * seed. Levelling must come last, since its gain is measured on the complete buffer.
 */
namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// Writes and renders the game's music: pad chords, bass, a generated lead melody and light drums over a
/// chord progression. Loops are rendered circularly so they repeat without a seam.
/// </summary>
public static class MusicComposer
{
    /// <summary>Integrated loudness (LUFS) of every music loop; effects sit clearly above it.</summary>
    public const double Loudness = -19;
    /// <summary>Integrated loudness of the sugar-rush jingle, over the music that ducks under it.</summary>
    public const double JingleLoudness = -17;
    /// <summary>
    /// Wins over Loudness when both can't be met. A loop measured at −25 LUFS with peak 0.6 needs a
    /// gain of about 2 to reach −19, but is held to 0.9 / 0.6 = 1.5 and ends near −21.5.
    /// </summary>
    public const float MaxPeak = 0.9f;

    /// <summary>
    /// Semitones above the tonic by scale degree. Note divides degrees by 7, so both scales need
    /// exactly seven entries.
    /// </summary>
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];
    /// <summary>
    /// Offsets in scale degrees, not semitones: root, third, fifth and the root an octave up.
    /// Whether a chord comes out major or minor follows from the scale.
    /// </summary>
    private static readonly int[] ChordTones = [0, 2, 4, 7];
    /// <summary>
    /// Indices into ChordTones, giving degree offsets 0, 2, 4, 7, 4, 2, 4, 2. Eight entries make
    /// the figure run twice in a bar of 16 steps.
    /// </summary>
    private static readonly int[] ArpeggioOrder = [0, 1, 2, 3, 2, 1, 2, 1];

    // Two bars of eighth-note slots: 'x' starts a note, '-' holds it, '.' rests.
    private static readonly string[] CalmRhythms =
    [
        "x--x--x-x-------",
        "x-x-x---x--x----",
        "x---x-x-x-x-x---",
        "x--x--x-----x-x-",
    ];

    /// <summary>
    /// Used from intensity 2 up. Patterns need 16 slots, because Melody starts a new phrase every 8
    /// beats and a slot is half a beat.
    /// </summary>
    private static readonly string[] BusyRhythms =
    [
        "x-x-xx-.x-x-x---",
        "x.x.x-x-xx-.x---",
        "xx-x-x-.x-x-xx--",
        "x-xx-x-xx-x-x-x-",
    ];

    /// <summary>
    /// The last onset is slot 8, the first beat of the phrase's second bar, and it is held to the
    /// end.
    /// </summary>
    private const string EndingRhythm = "x-x-x-x-x-------";

    /// <summary>
    /// Rendering, length counts and loudness measurement share this rate; with different rates
    /// LoopLength would no longer match the buffer from RenderLoop.
    /// </summary>
    private static int Rate => GameSounds.SampleRate;

    /// <summary>The title screen's calm loop.</summary>
    public static MusicStyle TitleStyle { get; } = new(92, 8, 53, false, [0, 5, 3, 4, 0, 5, 1, 4], 0, 3);

    /// <summary>The loop of run level 0 to 3: faster each level, minor on the night levels 1 and 3.</summary>
    public static MusicStyle LevelStyle(int level) => level switch
    {
        0 => new MusicStyle(100, 8, 48, false, [0, 4, 5, 3], 1, 11),
        1 => new MusicStyle(112, 8, 45, true, [0, 5, 2, 6], 2, 23),
        2 => new MusicStyle(124, 16, 50, false, [0, 3, 5, 4, 0, 3, 1, 4, 3, 4, 5, 2, 3, 1, 4, 4], 3, 37),
        _ => new MusicStyle(136, 16, 52, true, [0, 5, 6, 0, 0, 3, 5, 6, 3, 5, 6, 0, 3, 5, 6, 6], 4, 41),
    };

    /// <summary>The number of samples <see cref="RenderLoop"/> makes for <paramref name="style"/>.</summary>
    public static int LoopLength(MusicStyle style) => Sequencer.LengthInSamples(style.BeatsPerMinute, style.Bars * 4, Rate);

    /// <summary>Renders a seamless loop of <paramref name="style"/>, levelled to <see cref="Loudness"/>.</summary>
    public static float[] RenderLoop(MusicStyle style)
    {
        var sequencer = new Sequencer(style.BeatsPerMinute, style.Bars * 4, Rate, loop: true);
        // Minor styles get the darker sound: lower low-pass cutoffs on pad, bass and lead, a saw
        // bass and a triangle lead.
        bool night = style.Minor;
        var pad = new Instrument { Waveform = Waveform.Saw, Envelope = new(0.15f, 0.6f, 0.7f, 0.4f), LowPassHz = night ? 900f : 1500f, DetuneCents = 9f, Gain = 0.09f };
        var bass = new Instrument { Waveform = night ? Waveform.Saw : Waveform.Square, Envelope = new(0.005f, 0.15f, 0.6f, 0.05f), LowPassHz = night ? 420f : 520f, Gain = 0.32f };
        var lead = night
            ? new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.015f, 0.2f, 0.6f, 0.15f), LowPassHz = 2000f, DetuneCents = 6f, VibratoHz = 5f, VibratoDepth = 0.15f, Gain = 0.3f }
            : new Instrument { Waveform = Waveform.Square, Envelope = new(0.01f, 0.15f, 0.55f, 0.12f), LowPassHz = 2600f, VibratoHz = 5.5f, VibratoDepth = 0.12f, Gain = 0.17f };
        var arp = new Instrument { Waveform = Waveform.Triangle, Envelope = Envelope.Pluck(0.12f), LowPassHz = 4000f, Gain = 0.11f };

        for (int bar = 0; bar < style.Bars; bar++)
        {
            int chord = ChordAt(style, bar);
            double start = bar * 4;
            // Stacks degrees 0, 2 and 4 on the chord. In F major (key 53), chord 5 asks for
            // degrees 5, 7 and 9 above 65, which gives 74, 77 and 81, a D minor triad.
            for (int tone = 0; tone < 3; tone++)
                sequencer.Note(pad, start, 3.85, Note(style, chord + ChordTones[tone], style.Key + 12), 1f);
            Bass(sequencer, bass, style, chord, start);
            if (style.Intensity >= 3)
            {
                for (int step = 0; step < 16; step++)
                {
                    int tone = ChordTones[ArpeggioOrder[step % ArpeggioOrder.Length]];
                    sequencer.Note(arp, start + step * 0.25, 0.2, Note(style, chord + tone, style.Key + 24), step % 4 == 0 ? 1f : 0.7f);
                }
            }
        }

        Melody(sequencer, lead, style);
        Drums(sequencer, style);
        // Anything added to the mix after this would escape both the loudness target and the peak
        // limit.
        SampleMath.NormalizeIntegrated(sequencer.Samples, Loudness, MaxPeak, Rate);
        return sequencer.Samples;
    }

    /// <summary>
    /// The sugar-rush jingle: exactly 6 seconds (16 beats at 160 BPM), because the rush lasts as long as it plays.
    /// </summary>
    /// <summary>The number of samples <see cref="SugarRush"/> makes.</summary>
    public static int SugarRushLength => Sequencer.LengthInSamples(SugarRushTempo, SugarRushBeats, Rate);

    /// <summary>
    /// 16 beats × 60 / 160 = 6 seconds. The beat positions in SugarRush are written for 16 beats,
    /// so changing either number means revisiting them.
    /// </summary>
    private const int SugarRushTempo = 160, SugarRushBeats = 16;

    /// <summary>
    /// The tune runs for 14 beats, then lead, bass and chord land together on a closing G at beat
    /// 14 and last 1.5 beats, leaving half a beat for the sound to die away.
    /// </summary>
    public static float[] SugarRush()
    {
        var sequencer = new Sequencer(SugarRushTempo, SugarRushBeats, Rate, loop: false);
        var lead = new Instrument { Waveform = Waveform.Square, Envelope = new(0.005f, 0.08f, 0.5f, 0.06f), LowPassHz = 3500f, Gain = 0.2f };
        var bass = new Instrument { Waveform = Waveform.Square, Envelope = new(0.004f, 0.1f, 0.5f, 0.04f), LowPassHz = 600f, Gain = 0.3f };
        var stab = new Instrument { Waveform = Waveform.Saw, Envelope = new(0.01f, 0.2f, 0.5f, 0.3f), LowPassHz = 2200f, DetuneCents = 10f, Gain = 0.1f };

        ReadOnlySpan<int> melody =
        [
            67, 71, 74, 79, 74, 71, 74, 79,
            72, 76, 79, 84, 79, 76, 79, 84,
            74, 78, 81, 86, 81, 78, 81, 86,
            83, 81, 78, 81,
        ];
        // 28 notes of half a beat fill beats 0 to 14, right up to the closing note.
        sequencer.Pattern(lead, 0, 0.5, melody, 1f, 0.8);
        sequencer.Note(lead, 14, 1.5, 79);
        ReadOnlySpan<int> roots = [43, 48, 50, 43];
        for (int bar = 0; bar < 4; bar++)
        {
            // The second condition ends the last bar after four steps, so the running bass doesn't
            // overlap the long note placed at beat 14.
            for (int step = 0; step < 8 && bar * 4 + step * 0.5 < 14; step++)
                sequencer.Note(bass, bar * 4 + step * 0.5, 0.4, roots[bar] + (step % 2 == 1 ? 12 : 0));
            // A major triad an octave above the bar's root. In the last bar it waits two beats, so
            // that it falls on beat 14 with the closing notes.
            foreach (int offset in (ReadOnlySpan<int>)[12, 16, 19])
                sequencer.Note(stab, bar * 4 + (bar == 3 ? 2 : 0), bar == 3 ? 1.5 : 0.6, roots[bar] + offset);
        }
        sequencer.Note(bass, 14, 1.5, 43);

        var kick = Kick();
        var snare = Snare();
        var hat = Hat(0.03f);
        // Stops after beat 14, so the final beat has no drums under the fading chord.
        for (int beat = 0; beat < 15; beat++)
        {
            sequencer.Hit(kick, beat, 31, 0.9f);
            if (beat % 2 == 1) sequencer.Hit(snare, beat, 55, 0.8f);
            for (int sub = 0; sub < 4; sub++) sequencer.Hit(hat, beat + sub * 0.25, 1, sub == 2 ? 0.8f : 0.45f);
        }

        var samples = sequencer.Samples;
        // Fading comes before levelling, so the loudness is measured on the shape that is played.
        // The first and last samples become zero.
        SampleMath.FadeEdges(samples, SampleMath.Count(0.002, Rate), SampleMath.Count(0.08, Rate));
        // Uses the peak limit of the sound effects, not the one for music loops.
        SampleMath.NormalizeIntegrated(samples, JingleLoudness, SoundEffects.MaxPeak, Rate);
        return samples;
    }

    /// <summary>
    /// Fills one bar of four beats; in the patterns, step times note count must stay 4 (1 × 4 or
    /// 0.5 × 8).
    /// </summary>
    private static void Bass(Sequencer sequencer, Instrument bass, MusicStyle style, int chord, double start)
    {
        int root = Note(style, chord, style.Key - 12);
        // Counted in the scale instead of adding 7 semitones, so it stays in key: on degree 1 in
        // minor it lies only 6 semitones above the root.
        int fifth = Note(style, chord + 4, style.Key - 12);
        switch (style.Intensity)
        {
            case 0:
                sequencer.Note(bass, start, 1.8, root);
                sequencer.Note(bass, start + 2, 1.8, fifth, 0.85f);
                break;
            case 1:
                sequencer.Pattern(bass, start, 1, [root, root, fifth, root], 1f, 0.8);
                break;
            case 2:
                sequencer.Pattern(bass, start, 0.5, [root, root + 12, root, root + 12, fifth, fifth + 12, root, root + 12], 1f, 0.5);
                break;
            default:
                sequencer.Pattern(bass, start, 0.5, [root, root, root + 12, root, fifth, root, root + 12, fifth], 1f, 0.55);
                if (style.Intensity >= 4) sequencer.Note(bass, start + 3.75, 0.2, root + 12, 0.7f);
                break;
        }
    }

    private static void Drums(Sequencer sequencer, MusicStyle style)
    {
        var kick = Kick();
        var snare = Snare();
        var hat = Hat(0.035f);
        var openHat = Hat(0.16f);
        var crash = new Instrument { Waveform = Waveform.Noise, Envelope = Envelope.Pluck(1.2f, 0.002f), HighPassHz = 4000f, Gain = 0.13f };
        int intensity = style.Intensity;
        for (int bar = 0; bar < style.Bars; bar++)
        {
            double start = bar * 4;
            // In a 16-bar loop the crash marks bars 0 and 8.
            if (intensity >= 3 && bar % 8 == 0) sequencer.Hit(crash, start, 1);
            for (int beat = 0; beat < 4; beat++)
            {
                double at = start + beat;
                bool kickHere = intensity switch
                {
                    0 => beat == 0,
                    1 or 2 => beat % 2 == 0,
                    _ => true,
                };
                if (kickHere) sequencer.Hit(kick, at, 31, intensity == 0 ? 0.6f : 0.9f);
                if (intensity >= 1 && beat % 2 == 1) sequencer.Hit(snare, at, 55, intensity == 1 ? 0.6f : 0.8f);
                if (intensity == 0)
                {
                    sequencer.Hit(hat, at + 0.5, 1, 0.35f);
                }
                else if (intensity <= 2)
                {
                    sequencer.Hit(hat, at, 1, 0.4f);
                    // The open hat replaces the closed one on the bar's last off-beat.
                    if (intensity == 2 && beat == 3) sequencer.Hit(openHat, at + 0.5, 1, 0.5f);
                    else sequencer.Hit(hat, at + 0.5, 1, 0.7f);
                }
                else
                {
                    for (int sub = 0; sub < 4; sub++) sequencer.Hit(hat, at + sub * 0.25, 1, sub == 2 ? 0.75f : 0.4f);
                }
            }
            if (intensity == 2) sequencer.Hit(kick, start + 2.5, 31, 0.7f);
            // A kick and a soft snare at the end of every second bar lead into the next one.
            if (intensity >= 4 && bar % 2 == 1)
            {
                sequencer.Hit(kick, start + 3.5, 31, 0.7f);
                sequencer.Hit(snare, start + 3.75, 55, 0.4f);
            }
        }
    }

    private static void Melody(Sequencer sequencer, Instrument lead, MusicStyle style)
    {
        // The same seed gives the same melody, but only while the draws below keep their number
        // and order; one more or one fewer changes what follows it.
        var random = new Random(style.Seed);
        string[] rhythms = style.Intensity >= 2 ? BusyRhythms : CalmRhythms;
        int phrases = Math.Max(1, style.Bars / 2);
        var shapes = new Dictionary<int, (string Rhythm, int[] Tones)>();
        // Phrase shapes by id, two bars each. Eight bars play 0, 1, 0, 2; sixteen add 3, 4, 3, 2,
        // so both halves close with the ending phrase.
        int[] plan = [0, 1, 0, 2, 3, 4, 3, 2];
        for (int phrase = 0; phrase < phrases; phrase++)
        {
            int id = plan[phrase % plan.Length];
            bool ending = id == 2;
            // A shape is drawn once and then reused. Its tones are relative to the chord, so a
            // repeat keeps its contour but follows the chords of its new bars.
            if (!shapes.TryGetValue(id, out var shape))
            {
                string rhythm = ending ? EndingRhythm : rhythms[random.Next(rhythms.Length)];
                var tones = new int[rhythm.Length];
                int tone = random.Next(1, 3);
                for (int slot = 0; slot < rhythm.Length; slot++)
                {
                    if (rhythm[slot] != 'x') continue;
                    // Moves by at most one chord tone per note; the clamp keeps the index inside
                    // ChordTones.
                    tone = Math.Clamp(tone + random.Next(-1, 2), 0, 3);
                    // Off the beat the melody may step to a neighbour of the chord tone.
                    int neighbour = slot % 4 != 0 && random.Next(3) == 0 ? (random.Next(2) == 0 ? -1 : 1) : 0;
                    tones[slot] = ChordTones[tone] + neighbour;
                }
                int last = rhythm.LastIndexOf('x');
                // Ends on the chord's root, overriding the drawn tone so the phrase sounds
                // finished.
                if (ending) tones[last] = 0;
                shape = (rhythm, tones);
                shapes[id] = shape;
            }
            PlayPhrase(sequencer, lead, style, phrase * 8, shape.Rhythm, shape.Tones);
        }
    }

    private static void PlayPhrase(Sequencer sequencer, Instrument lead, MusicStyle style, double start, string rhythm, int[] tones)
    {
        for (int slot = 0; slot < rhythm.Length; slot++)
        {
            if (rhythm[slot] != 'x') continue;
            // Counts the holds after the onset. "x--" spans 3 slots, or 1.5 beats, and sounds for
            // 90 % of that, 1.35 beats, which separates it from the next note.
            int end = slot + 1;
            while (end < rhythm.Length && rhythm[end] == '-') end++;
            double beat = start + slot * 0.5;
            // Looked up for every note, because a phrase spans two bars and the chord may change
            // halfway.
            int chord = ChordAt(style, (int)(beat / 4));
            int degree = chord + tones[slot];
            // Drops high notes an octave to keep the lead in a narrow range: chord 5 with tone 7
            // makes 12, played as 5.
            if (degree > 9) degree -= 7;
            float accent = slot % 4 == 0 ? 1f : 0.8f;
            sequencer.Note(lead, beat, (end - slot) * 0.5 * 0.9, Note(style, degree, style.Key + 12), accent);
        }
    }

    /// <summary>
    /// Wraps round, so bar 5 of a four-chord progression takes entry 1. The progression must not be
    /// empty.
    /// </summary>
    private static int ChordAt(MusicStyle style, int bar) => style.Progression[bar % style.Progression.Length];

    /// <summary>
    /// Turns a scale degree, which may be negative or above 6, into a MIDI note. Degree 9 in major
    /// is octave 1, step 2: tonic + 12 + 4.
    /// </summary>
    private static int Note(MusicStyle style, int degree, int tonic)
    {
        int[] scale = style.Minor ? MinorScale : MajorScale;
        // Floor rather than integer division, which would round −1 to octave 0 and leave a
        // negative index. Degree −1 becomes octave −1, step 6, just below the tonic.
        int octave = (int)Math.Floor(degree / 7.0);
        int step = degree - octave * 7;
        return tonic + octave * 12 + scale[step];
    }

    private static Instrument Kick() =>
        new() { Waveform = Waveform.Sine, Envelope = Envelope.Pluck(0.28f, 0.002f), DropRatio = 4f, DropSeconds = 0.06f, Gain = 0.85f };

    private static Instrument Snare() =>
        new() { Waveform = Waveform.Triangle, Envelope = Envelope.Pluck(0.14f, 0.001f), NoiseMix = 0.75f, HighPassHz = 900f, Gain = 0.28f };

    /// <summary>
    /// Closed and open hats differ only in decay.
    /// </summary>
    private static Instrument Hat(float decay) =>
        new() { Waveform = Waveform.Noise, Envelope = Envelope.Pluck(decay, 0.001f), HighPassHz = 7000f, Gain = 0.22f };
}
