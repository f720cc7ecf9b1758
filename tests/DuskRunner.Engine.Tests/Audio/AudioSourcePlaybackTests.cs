/*
 * Checks the playback clock of an audio source without any sound device: how long a clip counts as
 * playing, and how looping, restarting and one-shots behave. The constructor gives each test a
 * fresh game and a source with a one-second clip, and the tests then step frames of a sixtieth of
 * a second and read the source's state.
 */
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Audio;

public sealed class AudioSourcePlaybackTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly AudioSource source;

    public AudioSourcePlaybackTests()
    {
        source = game.StartEmpty().CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The samples are silent, as only the length matters: 1 second at rate 1000 is 1000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 1000) => new("tone", new float[(int)(seconds * rate)], rate);

    /// <summary>
    /// The expected frames are 60 / |pitch|, so pitch 2 needs 30 and pitch 0.5 needs 120. A
    /// negative pitch lasts as long as its positive twin.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(2f, 1f, 30)]
    [InlineData(0.5f, 1f, 120)]
    [InlineData(1f, 0f, 60)]    // paused game: sound goes on in real time
    [InlineData(2f, 0.1f, 30)]  // slow motion does not slow the sound, only its pitch does
    [InlineData(-1f, 1f, 60)]
    public void A_clip_plays_for_its_length_divided_by_the_pitch_in_unscaled_time(float pitch, float timeScale, int frames)
    {
        source.Pitch = pitch;
        game.Context.Time.TimeScale = timeScale;
        source.Play();

        // One frame before the end it must still play, and one frame after the end it must have
        // stopped. The exact end frame is left open, which tolerates float rounding.
        game.Step(frames - 1);
        Assert.True(source.IsPlaying);
        game.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        source.Loop = true;
        source.Play();
        // 200 frames are about 3.3 seconds, so the one-second clip has wrapped three times and its
        // time must still lie within the clip.
        game.Step(200);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 1f);

        source.Stop();
        game.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_and_a_one_shot_does_not_count_as_playing()
    {
        source.Play();
        game.Step(40);
        // The serial changes with each Play, which lets a restart be told from a clip that simply
        // goes on.
        long serial = source.PlaySerial;
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.NotEqual(serial, source.PlaySerial);
        source.Stop();

        source.PlayOneShot(Clip(0.5f));
        game.Step();
        Assert.False(source.IsPlaying);
        Assert.Single(source.ActiveOneShots);
        // The half-second one-shot needs 30 frames; with the step above, 31 have passed.
        game.Step(30);
        Assert.Empty(source.ActiveOneShots);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        source.Clip = null;
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Empty(source.ActiveOneShots);
    }
}
