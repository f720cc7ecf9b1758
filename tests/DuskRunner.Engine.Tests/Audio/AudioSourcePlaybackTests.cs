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

    /// <summary>Runs an action in its Update, before the frame's sounds advance.</summary>
    private sealed class OnUpdate : Engine.Scenes.Behaviour
    {
        public Action? Then;

        public override void Update() => Then?.Invoke();
    }

    // Sounds advance only while their object and its parents are switched on, and a switch takes effect in the frame it
    // is made, however it is made: the object's own flag, a parent's, a new parent, from an Update of the same frame.
    [Fact]
    public void A_sound_advances_exactly_in_the_frames_its_object_is_switched_on()
    {
        var scene = game.Scene;
        var parent = scene.CreateObject("parent");
        var holder = scene.CreateObject("holder");
        holder.SetActive(false);
        // Switching something else makes the game look again at what is switched on.
        var other = scene.CreateObject("other");
        source.Loop = true;
        source.Transform.SetParent(parent.Transform);
        source.Play();
        float Advance(int frames)
        {
            float before = source.Time;
            game.Step(frames);
            return source.Time - before;
        }

        Assert.Equal(6 / 60f, Advance(6), 4);
        parent.SetActive(false);
        Assert.Equal(0f, Advance(6));
        parent.SetActive(true);
        Assert.Equal(6 / 60f, Advance(6), 4);
        source.Transform.SetParent(holder.Transform);
        other.SetActive(!other.ActiveSelf);
        Assert.Equal(0f, Advance(6));
        source.Transform.SetParent(null);
        Assert.Equal(6 / 60f, Advance(6), 4);

        var switcher = scene.CreateObject("switcher").AddComponent<OnUpdate>();
        game.Step();
        source.GameObject.SetActive(false);
        switcher.Then = () => source.GameObject.SetActive(true);
        Assert.Equal(1 / 60f, Advance(1), 4);
        switcher.Then = () => source.GameObject.SetActive(false);
        Assert.Equal(0f, Advance(1));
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
