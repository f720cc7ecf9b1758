/*
 * Checks the game's generated sounds by measuring their samples: range, silence at the ends, loop
 * joins, tempo, loudness and energy by frequency. The tests read one shared set of clips through
 * GameSounds.Shared, and compare it with the composer's styles and the target loudness constants.
 * Music and one-shots are held to different rules, because loops must join end to start while
 * effects must begin and end quietly.
 */
using DuskRunner.Engine.Audio;
using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Game.Tests.Content.Sound;

public class GameSoundsTests
{
    private static GameSounds Sounds => GameSounds.Shared;

    [Fact]
    public void Every_clip_has_finite_samples_within_range_at_the_game_rate()
    {
        // The parts are one loop per level, the title music, the sugar rush jingle and the
        // effects. A clip added outside these groups breaks the sum.
        Assert.Equal(GameSounds.LevelCount + 1 + 1 + Sounds.Effects.Count, Sounds.All.Count);
        foreach (AudioClip clip in Sounds.All)
        {
            Assert.True(clip.Samples.Length > 0, clip.Name + " is empty");
            Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s), clip.Name + " has a non-finite sample"));
            Assert.True(SampleMath.Peak(clip.Samples) <= 0.98f, clip.Name + " peaks above 0.98");
            Assert.True(SampleMath.Rms(clip.Samples) > 0.01f, clip.Name + " is nearly silent");
        }
    }

    [Fact]
    public void One_shots_start_and_end_in_silence()
    {
        // The jingle is not among the effects, so it is appended here to be held to the same rule.
        foreach (AudioClip clip in Sounds.Effects.Append(Sounds.Choco))
        {
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, clip.Name + " starts with a click");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, clip.Name + " ends with a click");
        }
    }

    [Fact]
    public void The_sugar_rush_jingle_lasts_six_seconds()
    {
        Assert.InRange(Sounds.Choco.Length, 5.95f, 6.05f);
    }

    [Fact]
    public void Music_loops_join_without_a_jump_and_last_whole_bars()
    {
        Assert.Equal(GameSounds.LevelCount, Sounds.LevelMusic.Length);
        // The title comes first and the levels follow in order, to match Sounds.Music index by
        // index. Another order would compare clips with the wrong tempo.
        MusicStyle[] styles = [MusicComposer.TitleStyle, .. Enumerable.Range(0, GameSounds.LevelCount).Select(MusicComposer.LevelStyle)];
        for (int i = 0; i < styles.Length; i++)
        {
            AudioClip clip = Sounds.Music[i];
            float[] s = clip.Samples;
            // When the clip loops, the last sample is followed by the first, so this is the step
            // heard at the join. It is judged against the clip's own median step, which suits
            // quiet and loud music alike.
            float join = MathF.Abs(s[^1] - s[0]);
            float typical = MedianStep(s);
            Assert.True(join <= 2 * typical, $"{clip.Name} jumps by {join} at the loop point; a typical step is {typical}");
            // Bars of four beats, turned into seconds. At 100 beats per minute a bar lasts 2.4 s,
            // so the limits of 16 to 32 s below leave room for 7 to 13 whole bars.
            double expected = styles[i].Bars * 4 * 60.0 / styles[i].BeatsPerMinute;
            Assert.InRange(clip.Length, expected - 0.001, expected + 0.001);
            Assert.InRange(clip.Length, 16f, 32f);
        }
    }

    /// <summary>
    /// The median keeps a few sharp attacks from raising the typical step. Samples 0, 1, 3, 3 give
    /// steps 1, 2, 0, sorted 0, 1, 2, so the result is 1. At least two samples are needed, or there
    /// is no step to pick.
    /// </summary>
    private static float MedianStep(float[] samples)
    {
        var steps = new float[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        return steps[steps.Length / 2];
    }

    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(1, 112, true)]
    [InlineData(2, 124, false)]
    [InlineData(3, 136, true)]
    public void Levels_get_faster_and_night_levels_are_minor(int level, int beatsPerMinute, bool minor)
    {
        MusicStyle style = MusicComposer.LevelStyle(level);
        Assert.Equal(beatsPerMinute, style.BeatsPerMinute);
        Assert.Equal(minor, style.Minor);
        Assert.Same(Sounds.LevelMusic[level], Sounds.MusicForLevel(level));
    }

    [Fact]
    public void Effects_are_within_three_LU_of_one_loudness_and_the_jump_is_clearly_over_every_music()
    {
        // Effects are measured by their loudest window and music over its whole length, since a
        // short sound has little length to average. The names become keys, so two effects with one
        // name would throw.
        var levels = Sounds.Effects.ToDictionary(c => c.Name, c => LoudnessMeter.LoudestWindow(c.Samples, c.SampleRate));
        foreach (var (name, lufs) in levels)
            Assert.True(Math.Abs(lufs - SoundEffects.Loudness) <= 3, $"{name} is at {lufs:0.0} LUFS");
        foreach (AudioClip music in Sounds.Music)
        {
            double lufs = LoudnessMeter.Integrated(music.Samples, music.SampleRate);
            Assert.InRange(lufs, MusicComposer.Loudness - 1, MusicComposer.Loudness + 1);
            Assert.True(levels["Jump"] - lufs >= 4, $"the jump is {levels["Jump"] - lufs:0.0} LU over {music.Name}");
        }
    }

    [Fact]
    public void Thunder_is_heard_not_just_felt_and_has_no_offset()
    {
        float[] thunder = Sounds.Thunder.Samples;
        Assert.True(SampleMath.ShareBelow(thunder, 60, GameSounds.SampleRate) < 0.3, $"{SampleMath.ShareBelow(thunder, 60, GameSounds.SampleRate):P0} of the thunder is below 60 Hz");
        Assert.True(Math.Abs(thunder.Average()) < 0.001, $"the thunder sits at {thunder.Average():0.0000}");
    }

    [Theory]
    [InlineData("Hit")]
    [InlineData("StoneSkin")]
    public void Thuds_keep_most_of_their_energy_above_the_bass_small_speakers_cannot_play(string name)
    {
        // Single throws if the name is missing or used twice, so a renamed effect fails here
        // instead of passing unmeasured.
        float[] samples = Sounds.Effects.Single(c => c.Name == name).Samples;
        Assert.True(SampleMath.ShareBelow(samples, 250, GameSounds.SampleRate) <= 0.65, $"{SampleMath.ShareBelow(samples, 250, GameSounds.SampleRate):P0} of {name} is below 250 Hz");
    }

    [Fact]
    public void Rendering_is_repeatable()
    {
        Assert.Equal(SoundEffects.ShieldHit(), SoundEffects.ShieldHit());
        // Compares a fresh rendering with the shared clip sample by sample, so a random source
        // without a fixed seed would show up here.
        Assert.Equal(Sounds.Thunder.Samples, SoundEffects.Thunder());
        Assert.Same(Sounds, GameSounds.Shared);
    }
}
