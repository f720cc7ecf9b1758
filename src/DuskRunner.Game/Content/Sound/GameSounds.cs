using DuskRunner.Engine.Audio;

namespace DuskRunner.Game.Content.Sound;

/// <summary>
/// Every sound and music loop of the game, synthesised once at <see cref="SampleRate"/> Hz mono: the short
/// effects at once, the jingle and the music loops when their samples are first read (or by <see cref="RenderAll"/>
/// in the background), so nothing waits for music it does not play. Clips are shared content: play them, never
/// write into their samples.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Sample rate of every clip; low to keep memory small.</summary>
    public const int SampleRate = 22050;

    /// <summary>Number of run levels, each with its own music loop.</summary>
    public const int LevelCount = 4;

    private static readonly Lazy<GameSounds> shared = new(() => new GameSounds());

    private GameSounds()
    {
        Jump = Clip("Jump", SoundEffects.Jump());
        Star = Clip("Star", SoundEffects.Star());
        Hit = Clip("Hit", SoundEffects.Hit());
        ShieldHit = Clip("ShieldHit", SoundEffects.ShieldHit());
        Choco = new AudioClip("Choco", MusicComposer.SugarRushLength, MusicComposer.SugarRush, SampleRate);
        Death = Clip("Death", SoundEffects.Death());
        TierUp = Clip("TierUp", SoundEffects.TierUp());
        Click = Clip("Click", SoundEffects.Click());
        Purchase = Clip("Purchase", SoundEffects.Purchase());
        Denied = Clip("Denied", SoundEffects.Denied());
        Fly = Clip("Fly", SoundEffects.Fly());
        Slash = Clip("Slash", SoundEffects.Slash());
        Thunder = Clip("Thunder", SoundEffects.Thunder());
        ShieldUp = Clip("ShieldUp", SoundEffects.ShieldUp());
        SlowMotion = Clip("SlowMotion", SoundEffects.SlowMotion());
        StoneSkin = Clip("StoneSkin", SoundEffects.StoneSkin());
        Regenerate = Clip("Regenerate", SoundEffects.Regenerate());
        Countdown = Clip("Countdown", SoundEffects.Countdown());

        TitleMusic = Loop("TitleMusic", MusicComposer.TitleStyle);
        LevelMusic = new AudioClip[LevelCount];
        for (int i = 0; i < LevelCount; i++) LevelMusic[i] = Loop("LevelMusic" + i, MusicComposer.LevelStyle(i));

        Effects = [Jump, Star, Hit, ShieldHit, Death, TierUp, Click, Purchase, Denied, Fly, Slash, Thunder, ShieldUp, SlowMotion, StoneSkin, Regenerate, Countdown];
        Music = [TitleMusic, .. LevelMusic];
        All = [.. Effects, Choco, .. Music];
    }

    /// <summary>The one catalogue, rendered on first use.</summary>
    public static GameSounds Shared => shared.Value;

    /// <summary>Short rising blip of a jump.</summary>
    public AudioClip Jump { get; }
    /// <summary>Bright ding of a collected star.</summary>
    public AudioClip Star { get; }
    /// <summary>Thud and crunch when the runner loses health.</summary>
    public AudioClip Hit { get; }
    /// <summary>Glassy break when the energy shield takes a hit.</summary>
    public AudioClip ShieldHit { get; }
    /// <summary>The sugar-rush jingle; it lasts 6 s and so does the rush.</summary>
    public AudioClip Choco { get; }
    public AudioClip Death { get; }
    /// <summary>Fanfare of reaching a new level.</summary>
    public AudioClip TierUp { get; }
    /// <summary>Interface button click.</summary>
    public AudioClip Click { get; }
    /// <summary>Register chime of a shop purchase.</summary>
    public AudioClip Purchase { get; }
    /// <summary>Low buzz when a purchase is refused.</summary>
    public AudioClip Denied { get; }
    /// <summary>Rising whoosh of taking off to fly.</summary>
    public AudioClip Fly { get; }
    public AudioClip Slash { get; }
    /// <summary>Crack and rumble of the lightning, about 2 s.</summary>
    public AudioClip Thunder { get; }
    /// <summary>Shimmer when the energy shield returns.</summary>
    public AudioClip ShieldUp { get; }
    /// <summary>Down-sweep as time slows.</summary>
    public AudioClip SlowMotion { get; }
    /// <summary>Rock crunch of the stone skin.</summary>
    public AudioClip StoneSkin { get; }
    /// <summary>Soft rising arpeggio of regained health.</summary>
    public AudioClip Regenerate { get; }
    /// <summary>Tick of a countdown, such as the continue offer's.</summary>
    public AudioClip Countdown { get; }

    /// <summary>Calm loop of the title and menu screens.</summary>
    public AudioClip TitleMusic { get; }
    /// <summary>Seamless loop for run levels 0 to 3; day levels bright, night levels (1, 3) minor.</summary>
    public AudioClip[] LevelMusic { get; }

    /// <summary>The one-shot effects, without the sugar-rush jingle and the music.</summary>
    public IReadOnlyList<AudioClip> Effects { get; }
    /// <summary>The title loop followed by the level loops.</summary>
    public IReadOnlyList<AudioClip> Music { get; }
    /// <summary>Every clip of the catalogue.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>The music of run level <paramref name="level"/>, clamped to the levels there are.</summary>
    public AudioClip MusicForLevel(int level) => LevelMusic[Math.Clamp(level, 0, LevelCount - 1)];

    /// <summary>Renders every clip not rendered yet: the title music first, then the level music and the jingle.</summary>
    public void RenderAll()
    {
        foreach (var clip in Music) _ = clip.Samples;
        _ = Choco.Samples;
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    private static AudioClip Loop(string name, MusicStyle style) =>
        new(name, MusicComposer.LoopLength(style), () => MusicComposer.RenderLoop(style), SampleRate);
}
