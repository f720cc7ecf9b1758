/*
 * Checks the generated audio by measuring its samples: level, silence at the ends, loop joins,
 * length and repeatability. The tests read the clips from one shared GameSounds set and compare
 * them with the styles and constants they are rendered from. SampleMath supplies the loudness
 * measures, and MedianStep gives the music test a yardstick for a normal change between
 * neighbouring samples.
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
        // The level tracks, the title track, the sugar rush jingle and the effects. A clip of a
        // new kind has to be added to this sum.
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
        // The jingle is not among the effects, so it is appended to be held to the same rule.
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
        // Must stay in the order of Sounds.Music, title first and then the levels, because the
        // loop pairs the two by index.
        MusicStyle[] styles = [MusicComposer.TitleStyle, .. Enumerable.Range(0, GameSounds.LevelCount).Select(MusicComposer.LevelStyle)];
        for (int i = 0; i < styles.Length; i++)
        {
            AudioClip clip = Sounds.Music[i];
            float[] s = clip.Samples;
            // When the clip loops, the first sample follows the last, so this is the step heard at
            // the join. It may be at most twice a typical step within the same clip.
            float join = MathF.Abs(s[^1] - s[0]);
            float typical = MedianStep(s);
            Assert.True(join <= 2 * typical, $"{clip.Name} jumps by {join} at the loop point; a typical step is {typical}");
            // Four beats a bar and 60 / BPM seconds a beat: 8 bars at 120 BPM would last 16 s.
            double expected = styles[i].Bars * 4 * 60.0 / styles[i].BeatsPerMinute;
            Assert.InRange(clip.Length, expected - 0.001, expected + 0.001);
            Assert.InRange(clip.Length, 16f, 32f);
        }
    }

    /// <summary>
    /// The median keeps a few sharp attacks from raising the typical step. It sorts its own array,
    /// so the clip stays untouched, and it needs at least two samples. With an even number of steps
    /// it takes the upper of the middle two.
    /// </summary>
    private static float MedianStep(float[] samples)
    {
        var steps = new float[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        return steps[steps.Length / 2];
    }

    /// <summary>
    /// Each level is 12 beats a minute faster than the one before, and the odd levels are in a
    /// minor key.
    /// </summary>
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
    public void Effects_are_equally_loud_and_music_sits_below_them()
    {
        // A twentieth of a second, or 50 ms. Effects are judged by their loudest such window, so a
        // short sound with a quiet tail is not marked down; music is judged over the whole clip.
        int window = GameSounds.SampleRate / 20;
        foreach (AudioClip clip in Sounds.Effects)
            Assert.InRange(SampleMath.LoudestWindowRms(clip.Samples, window), SoundEffects.Loudness * 0.7f, SoundEffects.Loudness * 1.05f);
        foreach (AudioClip clip in Sounds.Music)
            Assert.True(SampleMath.Rms(clip.Samples) < SoundEffects.Loudness * 0.6f, clip.Name + " is as loud as the effects");
    }

    [Fact]
    public void Rendering_is_repeatable()
    {
        // The sample arrays are compared value by value, so any unseeded randomness in the
        // rendering would fail here. Thunder is also compared with the copy already held in the
        // shared set.
        Assert.Equal(SoundEffects.ShieldHit(), SoundEffects.ShieldHit());
        Assert.Equal(Sounds.Thunder.Samples, SoundEffects.Thunder());
        Assert.Same(Sounds, GameSounds.Shared);
    }
}
