/*
 * Checks the basic loudness and lifetime rules of the mixer with one source holding a short
 * constant tone. Because the tone is flat, the peak of a buffer equals the product of the gains
 * applied to it. Peak is both the measurement and the mixer's clock: each call follows the scene
 * and uses up 1024 samples, so the number and order of calls decide how far a sound has played.
 */
using DuskRunner.Desktop.Audio;
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Desktop.Tests;

public sealed class SoftwareMixerTests
{
    /// <summary>
    /// A tenth of a second, 4410 samples at 0.5: it lasts for four whole buffers of Peak and ends
    /// within the fifth.
    /// </summary>
    private static readonly AudioClip Tone = new("Tone", Enumerable.Repeat(0.5f, SoftwareMixer.SampleRate / 10).ToArray(), SoftwareMixer.SampleRate);

    private static (TestGame Game, AudioSource Source) SceneWithSource()
    {
        AudioSource? source = null;
        var game = new TestGame("Sound", scene =>
        {
            source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = Tone;
        });
        return (game, source!);
    }

    private static float Peak(SoftwareMixer mixer, Scene scene)
    {
        var buffer = new float[1024];
        mixer.Follow(scene, 1f);
        mixer.Fill(buffer);
        return buffer.Max(MathF.Abs);
    }

    [Fact]
    public void A_playing_source_is_heard_at_its_volume_and_a_stopped_one_is_not()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        source.Volume = 0.5f;
        source.Play();

        // Clip level 0.5 times volume 0.5 gives 0.25 before headroom.
        Assert.Equal(0.25f * SoftwareMixer.Headroom, Peak(mixer, game.Scene), 3);
        source.Stop();
        Peak(mixer, game.Scene);   // fades out over the first 10 ms
        Assert.Equal(0f, Peak(mixer, game.Scene));
    }

    [Fact]
    public void The_mixer_level_attenuates_and_minus_80_dB_is_silent()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var group = new AudioMixer("SoundFXMixer", "SoundFXVol");
        source.Mixer = group;
        source.Play();
        var mixer = new SoftwareMixer();

        group.SetFloat("SoundFXVol", -6f);
        // Decibels become a factor by 10^(dB/20): -6 dB is about 0.501, so the tone comes out near
        // 0.25 before headroom.
        Assert.Equal(0.5f * SoftwareMixer.Headroom * MathF.Pow(10, -6f / 20), Peak(mixer, game.Scene), 3);
        group.SetFloat("SoundFXVol", -80f);
        // The formula would still leave a factor of 0.0001 at -80 dB, but exact zero is required,
        // and from the first sample of the buffer.
        Assert.Equal(0f, Peak(mixer, game.Scene));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f * SoftwareMixer.Headroom)]
    public void A_clip_ends_after_its_length_unless_it_loops(bool loop, float peakAfterTheEnd)
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        source.Loop = loop;
        source.Play();
        var mixer = new SoftwareMixer();
        for (int i = 0; i < 5; i++) Peak(mixer, game.Scene);   // 5 × 1024 samples: past the 4410 of the clip

        // The model is not stepped, so the mixer itself has to notice the clip's end or wrap round
        // to its start.
        Assert.Equal(peakAfterTheEnd, Peak(mixer, game.Scene), 3);
    }

    [Fact]
    public void A_one_shot_plays_once_over_the_main_clip()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        var mixer = new SoftwareMixer();
        // The source's main clip is set but not played, so this mix is silent and only introduces
        // the source to the mixer.
        Peak(mixer, game.Scene);
        source.PlayOneShot(Tone, 0.4f);

        // The shot's own volume scales the clip: 0.5 × 0.4 = 0.2 before headroom.
        Assert.Equal(0.2f * SoftwareMixer.Headroom, Peak(mixer, game.Scene), 3);
        game.Host.Step();
        Assert.Equal(0.2f * SoftwareMixer.Headroom, Peak(mixer, game.Scene), 3);   // the model still lists it: not started twice
        for (int i = 0; i < 5; i++) Peak(mixer, game.Scene);
        // Seven buffers have passed since the shot, 7168 samples against the clip's 4410, so a
        // second start would be heard here.
        Assert.Equal(0f, Peak(mixer, game.Scene));
    }

    [Fact]
    public void Sources_of_a_scene_that_is_gone_fall_silent()
    {
        var (game, source) = SceneWithSource();
        using var _ = game;
        source.Loop = true;
        source.Play();
        var mixer = new SoftwareMixer();
        Assert.True(Peak(mixer, game.Scene) > 0);

        game.Scene.Destroy(source.GameObject);
        game.Host.Step();

        // Zero is expected over the whole first buffer after the removal, with no fade allowed,
        // unlike after Stop above.
        Assert.Equal(0f, Peak(mixer, game.Scene));
    }
}
