/*
 * Checks the mixer's named volume parameter and its effect on a playing source. Levels are set in
 * decibels and read back either as stored or as a linear gain.
 */
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// The gain is 10^(dB / 20), so -20 gives 0.1. Levels are held between -80 and 20, NaN is
    /// stored as -80, and out-of-range values still count as set, since SetFloat returns true.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-20f, -20f, 0.1f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f)]
    [InlineData(-80f, -80f, 0f)]
    [InlineData(-200f, -80f, 0f)]
    [InlineData(40f, 20f, 10f)]
    [InlineData(float.NaN, -80f, 0f)]
    public void The_level_parameter_is_in_decibels(float set, float stored, float gain)
    {
        var mixer = new AudioMixer("MusicMixer", "MusicVol");

        Assert.True(mixer.SetFloat("MusicVol", set));
        Assert.True(mixer.GetFloat("MusicVol", out var read));
        Assert.Equal(stored, read, 4);
        Assert.Equal(gain, mixer.LinearGain, 3);
    }

    [Fact]
    public void An_unknown_parameter_is_refused()
    {
        var mixer = new AudioMixer("SoundFXMixer", "SoundFXVol", -10f);

        // A mixer answers only to the parameter name it was built with; a refused call leaves the
        // starting level of -10 alone.
        Assert.False(mixer.SetFloat("MusicVol", 0f));
        Assert.False(mixer.GetFloat("MusicVol", out _));
        Assert.True(mixer.GetFloat("SoundFXVol", out var start));
        Assert.Equal(-10f, start);
    }

    [Fact]
    public void A_source_on_a_mixer_is_attenuated_by_its_level_and_mixers_outlive_scenes()
    {
        using var game = new TestGame();
        var mixer = game.Context.Audio.AddMixer(new AudioMixer("MusicMixer", "MusicVol"));
        game.Context.Scenes.Register("Other", static _ => { });
        var source = game.StartEmpty().CreateObject("Music").AddComponent<AudioSource>();
        source.Mixer = mixer;
        source.Volume = 0.5f;

        mixer.SetFloat("MusicVol", -20f);
        // The source's volume is multiplied by the mixer's gain: 0.5 * 0.1 = 0.05.
        Assert.Equal(0.05f, source.EffectiveVolume, 4);

        game.Context.Scenes.LoadScene("Other");
        // The scene change happens during this step. The mixer belongs to the audio context and
        // not to the scene, so the same instance and level must remain.
        game.Step();
        Assert.Same(mixer, game.Context.Audio.GetMixer("MusicMixer"));
        Assert.True(mixer.GetFloat("MusicVol", out var kept));
        Assert.Equal(-20f, kept);
    }
}
