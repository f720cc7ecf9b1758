/*
 * Feeds the mixer synthetic clips whose samples are known in advance, so that the mixed output can
 * be compared with exact numbers. SceneWithSource supplies a scene with one speaker, and Next is
 * one mixer frame: it lets the mixer follow the scene and then fills a buffer. Model and mixer
 * advance separately: Host.Step moves the model's sources on, while only Next moves the mixer's
 * sound. The tests use that gap to check starts, restarts, crossfades and endings where the two
 * disagree.
 */
using DuskRunner.Desktop.Audio;
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Desktop.Tests;

/// <summary>How the mixer starts, stacks, limits and crossfades what the model plays.</summary>
public sealed class SoftwareMixerMixTests
{
    private const int Rate = SoftwareMixer.SampleRate;

    /// <summary>
    /// A constant clip turns the output level into a direct reading of the gain. The length is cut
    /// to whole samples: 0.1 s at 44100 gives 4410.
    /// </summary>
    private static AudioClip Constant(string name, float value, double seconds) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), Rate);

    /// <summary>
    /// Each sample differs from its neighbours, so the output shows which clip position was played.
    /// In a one-second ramp, starting a frame of 735 samples late would read 0.015 too high before
    /// headroom.
    /// </summary>
    private static AudioClip Ramp(string name, int length) =>
        new(name, Enumerable.Range(0, length).Select(i => 0.9f * i / length).ToArray(), Rate);

    /// <summary>
    /// The set-up callback has run by the time the TestGame is built, so the source is set on
    /// return. The caller owns the game and disposes it.
    /// </summary>
    private static (TestGame Game, AudioSource Source) SceneWithSource()
    {
        AudioSource? source = null;
        var game = new TestGame("Sound", scene => source = scene.CreateObject("Speaker").AddComponent<AudioSource>());
        return (game, source!);
    }

    /// <summary>
    /// Follow has to come before Fill, or the buffer would be mixed without the latest plays, stops
    /// and clip changes. Each call uses up count samples of the sounds in progress.
    /// </summary>
    private static float[] Next(SoftwareMixer mixer, Scene scene, int count)
    {
        var buffer = new float[count];
        mixer.Follow(scene, 1f);
        mixer.Fill(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_one_shot_starts_at_its_first_sample_in_the_mix_of_the_frame_it_is_played(int framesStepped)
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        var clip = Ramp("Ramp", Rate);
        // This silent mix introduces the source to the mixer, so the shot below is a new event on
        // a source it already follows.
        Next(mixer, game.Scene, 512);

        source.PlayOneShot(clip);
        for (int i = 0; i < framesStepped; i++) game.Host.Step();   // the model moves it on before the mixer looks
        var mix = Next(mixer, game.Scene, 256);

        for (int i = 0; i < mix.Length; i++) Assert.Equal(clip.Samples[i] * SoftwareMixer.Headroom, mix[i], 5);
    }

    [Fact]
    public void A_restarted_clip_starts_at_its_first_sample()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        source.Clip = Ramp("Ramp", Rate);
        Next(mixer, game.Scene, 64);

        source.Play();
        game.Host.Step();
        var mix = Next(mixer, game.Scene, 128);

        for (int i = 0; i < mix.Length; i++) Assert.Equal(source.Clip.Samples[i] * SoftwareMixer.Headroom, mix[i], 5);
    }

    [Fact]
    public void The_master_never_passes_the_ceiling_however_many_effects_overlap()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        source.Clip = GameSounds.Shared.LevelMusic[0];
        source.Loop = true;
        source.Play();
        var effects = GameSounds.Shared.Effects;
        float peak = 0;
        // Two seconds of frames: an effect every third frame and a star every fifth, so 40 and 24
        // shots pile up over the music.
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame % 3 == 0) source.PlayOneShot(effects[frame / 3 % effects.Count]);
            if (frame % 5 == 0) source.PlayOneShot(GameSounds.Shared.Star);
            game.Host.Step();
            var mix = Next(mixer, game.Scene, Rate / 60);
            foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        }

        // The lower bound proves that the mix was loud; near silence would stay under the ceiling
        // without testing the limiter.
        Assert.InRange(peak, 0.5f, SoftwareMixer.Ceiling);
    }

    [Fact]
    public void Below_the_ceiling_the_limiter_leaves_the_sound_alone()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        var clip = GameSounds.Shared.Jump;
        Next(mixer, game.Scene, 64);
        source.PlayOneShot(clip);
        // The loop below reads up to index 1998, so 2048 samples are enough.
        var mix = Next(mixer, game.Scene, 2048);

        // The jump is at the mixer's rate half as often: compare every other output sample with the clip.
        for (int i = 0; i < 1000; i++) Assert.Equal(clip.Samples[i] * SoftwareMixer.Headroom, mix[2 * i], 4);
    }

    /// <summary>
    /// A new copy plays at 0.7 for each copy still sounding: 1, then 0.7, then 0.49. The fourth
    /// replaces the oldest, at gain 1, and starts beside two others, giving 0.7 + 0.49 + 0.49 =
    /// 1.68. By the sixth all three are at 0.49.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.7f)]
    [InlineData(3, 2.19f)]
    [InlineData(4, 0.7f + 0.49f + 0.49f)]
    [InlineData(6, 3 * 0.49f)]
    public void At_most_three_copies_of_one_clip_sound_and_each_repeat_is_quieter(int played, float gains)
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        // The clip must outlast the whole test: six copies take 6 × 1024 + 64 = 6208 samples, well
        // within one second. The low level of 0.1 keeps even the loudest sum at 0.219 before
        // headroom.
        var clip = Constant("Level", 0.1f, 1);
        Next(mixer, game.Scene, 64);
        for (int i = 0; i < played; i++)
        {
            source.PlayOneShot(clip);
            Next(mixer, game.Scene, 1024);   // each copy a frame after the last, long enough for a replaced one to fade
        }

        var mix = Next(mixer, game.Scene, 64);

        Assert.Equal(0.1f * gains * SoftwareMixer.Headroom, mix[^1], 3);
    }

    [Fact]
    public void A_changed_music_loop_crossfades_into_the_start_of_the_new_one()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        source.Clip = Constant("Old", 0.5f, 2);
        source.Loop = true;
        source.Play();
        Next(mixer, game.Scene, 8192);

        var next = Ramp("New", 2 * Rate);
        source.Clip = next;   // the model keeps its old position
        game.Host.Step();
        var mix = Next(mixer, game.Scene, Rate);

        float largestStep = 0;
        for (int i = 1; i < mix.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(mix[i] - mix[i - 1]));
        // The ramp itself rises by only about 0.00001 a sample, while a hard cut from 0.5 to its
        // first sample would be a jump of half the full scale before headroom.
        Assert.True(largestStep < 0.001f, $"the change jumps by {largestStep}");
        int after = Rate - 1;   // well past the crossfade: the new loop from its first sample
        // Sample 44099 of the ramp is about 0.45. Carrying on from the 8192 samples already mixed
        // would read about 0.08 higher.
        Assert.Equal(next.Samples[after] * SoftwareMixer.Headroom, mix[after], 4);
    }

    [Fact]
    public void Looping_music_ducks_under_the_jingle_and_comes_back_after_it()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        // The jingle is silent, so the output holds only the music and its level shows the ducking
        // directly.
        var jingle = Constant("Jingle", 0f, 1);
        var mixer = new SoftwareMixer { DuckUnder = jingle };
        source.Clip = Constant("Music", 0.5f, 2);
        source.Loop = true;
        source.Play();
        Assert.Equal(0.5f * SoftwareMixer.Headroom, Next(mixer, game.Scene, 4096)[^1], 4);

        source.PlayOneShot(jingle);
        // Half a second in, the one-second jingle is still playing and the music has settled at
        // the ducked gain.
        Assert.Equal(0.5f * SoftwareMixer.Headroom * SoftwareMixer.DuckGain, Next(mixer, game.Scene, Rate / 2)[^1], 4);
        // This passes the jingle's end by half a second; the next mix gives the music another half
        // second to return. The model is never stepped here, so it is the mixer's own progress
        // through the jingle that ends the ducking.
        Next(mixer, game.Scene, Rate);
        Assert.Equal(0.5f * SoftwareMixer.Headroom, Next(mixer, game.Scene, Rate / 2)[^1], 4);
    }

    [Fact]
    public void A_stopped_effect_fades_out_within_ten_milliseconds_instead_of_playing_on()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        Next(mixer, game.Scene, 64);
        source.PlayOneShot(Constant("Long", 0.5f, 2));
        game.Host.Step();
        Next(mixer, game.Scene, 1024);

        source.Stop();
        var mix = Next(mixer, game.Scene, Rate / 10);

        // The first sample must still be near the full 0.5, since an immediate cut to zero is what
        // would be heard as a click.
        Assert.True(mix[0] > 0.4f * SoftwareMixer.Headroom, "the stop clicks");
        // Sample 441 is 10 ms in; from there on the output must be exactly zero.
        Assert.All(mix[(Rate / 100)..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void An_effect_the_model_has_finished_plays_to_its_last_sample()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        var clip = Constant("Short", 0.5f, 0.1);
        Next(mixer, game.Scene, 64);
        source.PlayOneShot(clip);
        int heard = 0;
        // The 4410 samples fill six frames of 735. The other six would reveal a clip that is
        // started again.
        for (int frame = 0; frame < 12; frame++)
        {
            game.Host.Step();   // the model drops it a frame before the mixer is through
            foreach (float s in Next(mixer, game.Scene, Rate / 60)) if (s > 0) heard++;
        }

        // Constant 0.5 makes each played sample positive, so the count is the played length: too
        // few means a cut ending, too many a repeat.
        Assert.Equal(clip.SampleCount, heard);
    }
}
