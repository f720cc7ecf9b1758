using System.Collections.Concurrent;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>
/// The catalogue of every picture in the game. Each picture is generated on first use and then kept;
/// sprites are immutable content, so one shared catalogue serves the whole process.
/// World pictures use <see cref="TexelsPerUnit"/> texels per world unit; interface pictures use 1.
/// </summary>
public sealed class GameArt
{
    /// <summary>Texel density of all world pixel art.</summary>
    public const int TexelsPerUnit = 8;
    public const int CharacterCount = 6;

    private static readonly Lazy<GameArt> shared = new(() => new GameArt());

    private readonly Lazy<CharacterArt>[] characters;
    private readonly ConcurrentDictionary<(int W, int H), Lazy<Sprite>> grounds = new();
    private readonly ConcurrentDictionary<int, Lazy<Sprite>> abilities = new();
    private readonly Lazy<Sprite> unknownAbility = new(() => AbilityIconPainter.Deferred(int.MinValue));

    private readonly Lazy<Sprite[]> walker = new(() => DeferredSprite.Frames(4, MonsterPainter.BeetleWalk));
    private readonly Lazy<Sprite[]> flyer = new(() => DeferredSprite.Frames(4, MonsterPainter.BatFlap));
    private readonly Lazy<Sprite> chocolate = new(() => Sprite.Later(PickupPainter.Chocolate));
    private readonly Lazy<Sprite[]> star = new(() => DeferredSprite.Frames(4, PickupPainter.StarTwinkle));
    private readonly Lazy<Sprite> farMountains = new(() => BackgroundPainter.Deferred("bg_far_mountains", BackgroundPainter.FarHeightUnits, BackgroundPainter.FarMountains));
    private readonly Lazy<Sprite> midHills = new(() => BackgroundPainter.Deferred("bg_mid_hills", BackgroundPainter.MidHeightUnits, BackgroundPainter.MidHills));
    private readonly Lazy<Sprite> nearTrees = new(() => BackgroundPainter.Deferred("bg_near_trees", BackgroundPainter.NearHeightUnits, BackgroundPainter.NearTrees));
    private readonly Lazy<Sprite> sun = new(() => Sprite.Later(SkyPainter.Sun));
    private readonly Lazy<Sprite> moon = new(() => Sprite.Later(SkyPainter.Moon));
    private readonly Lazy<Sprite> duskSky = new(() => Sprite.Later(SkyPainter.DuskGradient));
    private readonly Lazy<Sprite> groundStrip = new(() => Sprite.Later(() => GroundPainter.Strip(64, 8)));
    private readonly Lazy<Sprite[]> dayClouds = new(() => DeferredSprite.Frames(3, SkyPainter.DayClouds));
    private readonly Lazy<Sprite[]> nightClouds = new(() => DeferredSprite.Frames(2, SkyPainter.NightClouds));
    private readonly Lazy<Sprite[]> nightStar = new(() => DeferredSprite.Frames(2, SkyPainter.NightStar));
    private readonly Lazy<Sprite> heartFull = new(() => Sprite.Later(HudPainter.HeartFull));
    private readonly Lazy<Sprite> heartEmpty = new(() => Sprite.Later(HudPainter.HeartEmpty));
    private readonly Lazy<Sprite> shieldIcon = new(() => Sprite.Later(HudPainter.Shield));
    private readonly Lazy<Sprite> coin = new(() => Sprite.Later(HudPainter.Coin));
    private readonly Lazy<Sprite> starParticle = new(() => Sprite.Later(HudPainter.StarParticle));
    private readonly Lazy<Sprite> pause = new(() => Sprite.Later(HudPainter.Pause));
    private readonly Lazy<Sprite> play = new(() => Sprite.Later(HudPainter.Play));
    private readonly Lazy<Sprite> settings = new(() => Sprite.Later(HudPainter.Settings));
    private readonly Lazy<Sprite> trophy = new(() => Sprite.Later(HudPainter.Trophy));
    private readonly Lazy<Sprite> lockIcon = new(() => Sprite.Later(HudPainter.Lock));
    private readonly Lazy<Sprite> check = new(() => Sprite.Later(HudPainter.Check));
    private readonly Lazy<Sprite> arrowLeft = new(() => Sprite.Later(() => HudPainter.Arrow(right: false)));
    private readonly Lazy<Sprite> arrowRight = new(() => Sprite.Later(() => HudPainter.Arrow(right: true)));
    private readonly Lazy<Sprite> retry = new(() => Sprite.Later(HudPainter.Retry));
    private readonly Lazy<Sprite> home = new(() => Sprite.Later(HudPainter.Home));
    private readonly Lazy<Sprite> video = new(() => Sprite.Later(HudPainter.Video));
    private readonly Lazy<Sprite> music = new(() => Sprite.Later(HudPainter.MusicNote));
    private readonly Lazy<Sprite> speaker = new(() => Sprite.Later(HudPainter.Speaker));
    private readonly Lazy<Sprite> energyShield = new(() => Sprite.Later(EffectPainter.EnergyShield));
    private readonly Lazy<Sprite> witchShield = new(() => Sprite.Later(EffectPainter.WitchShield));
    private readonly Lazy<Sprite[]> slash = new(() => DeferredSprite.Frames(3, EffectPainter.Slash));
    private readonly Lazy<Sprite> crumb = new(() => Sprite.Later(EffectPainter.ChocolateCrumb));
    private readonly Lazy<Sprite> bolt = new(() => Sprite.Later(EffectPainter.LightningBolt));
    private readonly Lazy<Sprite> spark = new(() => Sprite.Later(EffectPainter.OverspeedSpark));
    private readonly Lazy<Sprite> feather = new(() => Sprite.Later(EffectPainter.FlyFeather));
    private readonly Lazy<Sprite> sparkle = new(() => Sprite.Later(EffectPainter.Sparkle));
    private readonly Lazy<Sprite> soft = new(() => Sprite.Later(EffectPainter.SoftParticle));
    private readonly Lazy<Sprite> logo = new(() => Sprite.Later(LogoPainter.Logo));

    public GameArt()
    {
        characters = new Lazy<CharacterArt>[CharacterCount];
        for (int i = 0; i < CharacterCount; i++)
        {
            int id = i;
            characters[i] = new Lazy<CharacterArt>(() => CharacterPainter.Build(id));
        }
    }

    /// <summary>The process-wide catalogue, created on first use.</summary>
    public static GameArt Shared => shared.Value;

    /// <summary>The pictures of character 0 ("Pip") to 5 ("Sable"); an id outside that range gets character 0.</summary>
    public CharacterArt Character(int id) => characters[(uint)id < CharacterCount ? id : 0].Value;

    /// <summary>A ground segment of whole-unit size, pivot at its top-left corner; one sprite per size.</summary>
    public Sprite GroundSegment(int widthUnits, int heightUnits)
    {
        if (widthUnits < 1 || heightUnits < 1) throw new ArgumentOutOfRangeException(nameof(widthUnits), "a ground segment is at least 1 × 1 unit");
        return grounds.GetOrAdd((widthUnits, heightUnits), k => new Lazy<Sprite>(() => Sprite.Later(() => GroundPainter.Segment(k.W, k.H)))).Value;
    }

    /// <summary>The ability's 128 × 128 badge; an id without its own badge gets the generic question-mark badge.</summary>
    public Sprite AbilityIcon(int id) =>
        AbilityIconPainter.IsKnown(id)
            ? abilities.GetOrAdd(id, k => new Lazy<Sprite>(() => AbilityIconPainter.Deferred(k))).Value
            : unknownAbility.Value;

    /// <summary>Ability ids that have their own badge.</summary>
    public static IReadOnlyList<int> AbilityIds => AbilityIconPainter.KnownIds;

    /// <summary>Ground walker monster, four walking frames, pivot at the feet.</summary>
    public Sprite[] GroundMonsterWalk => walker.Value;
    /// <summary>Flying monster, four wing-beat frames, pivot at the bottom-centre.</summary>
    public Sprite[] FlyingMonsterFlap => flyer.Value;
    public Sprite Chocolate => chocolate.Value;
    /// <summary>The lightning ability's bolt, drawn from the top of the screen down to a struck monster.</summary>
    public Sprite LightningBolt => bolt.Value;
    /// <summary>Star pickup in four twinkle frames.</summary>
    public Sprite[] StarTwinkle => star.Value;
    public Sprite Star => star.Value[0];

    /// <summary>Parallax layers, 64 units wide and seamless; pivot bottom-left. Drawn light so that tints colour them.</summary>
    public Sprite FarMountains => farMountains.Value;
    public Sprite MidHills => midHills.Value;
    public Sprite NearTrees => nearTrees.Value;
    /// <summary>The parallax layers from farthest to nearest.</summary>
    public Sprite[] BackgroundLayers => [FarMountains, MidHills, NearTrees];

    public Sprite Sun => sun.Value;
    public Sprite Moon => moon.Value;
    /// <summary>64 × 8 units of ground without ends, seamless enough to lay side by side behind the menus; pivot top-left.</summary>
    public Sprite GroundStrip => groundStrip.Value;
    /// <summary>Full-view dusk gradient behind the menu screens, 64 units wide, pivot bottom-left.</summary>
    public Sprite DuskSky => duskSky.Value;
    public Sprite[] DayClouds => dayClouds.Value;
    public Sprite[] NightClouds => nightClouds.Value;
    /// <summary>A small night-sky star in two twinkle frames.</summary>
    public Sprite[] NightStar => nightStar.Value;

    public Sprite HeartFull => heartFull.Value;
    public Sprite HeartEmpty => heartEmpty.Value;
    /// <summary>Armour icon of the interface.</summary>
    public Sprite ShieldIcon => shieldIcon.Value;
    public Sprite CoinIcon => coin.Value;
    /// <summary>32 px star that flies to the gold counter when a star is collected.</summary>
    public Sprite StarParticle => starParticle.Value;
    public Sprite PauseIcon => pause.Value;
    public Sprite PlayIcon => play.Value;
    public Sprite SettingsIcon => settings.Value;
    /// <summary>Leaderboard icon.</summary>
    public Sprite TrophyIcon => trophy.Value;
    public Sprite LockIcon => lockIcon.Value;
    /// <summary>"In use" mark.</summary>
    public Sprite CheckIcon => check.Value;
    public Sprite ArrowLeftIcon => arrowLeft.Value;
    public Sprite ArrowRightIcon => arrowRight.Value;
    public Sprite RetryIcon => retry.Value;
    public Sprite HomeIcon => home.Value;
    /// <summary>Advert (watch a video) icon.</summary>
    public Sprite VideoIcon => video.Value;
    /// <summary>Music volume icon.</summary>
    public Sprite MusicIcon => music.Value;
    /// <summary>Sound-effects volume icon.</summary>
    public Sprite SoundIcon => speaker.Value;

    /// <summary>Translucent cyan bubble, 5 units across.</summary>
    public Sprite EnergyShieldBubble => energyShield.Value;
    /// <summary>Purple rune circle, 6 units across.</summary>
    public Sprite WitchShield => witchShield.Value;
    /// <summary>Three frames of the sword swing, opening to the right.</summary>
    public Sprite[] Slash => slash.Value;
    public Sprite ChocolateCrumb => crumb.Value;
    public Sprite OverspeedSpark => spark.Value;
    public Sprite FlyFeather => feather.Value;
    public Sprite Sparkle => sparkle.Value;
    /// <summary>A soft white disc for tinted particles.</summary>
    public Sprite SoftParticle => soft.Value;
    /// <summary>256 px title emblem.</summary>
    public Sprite Logo => logo.Value;

    /// <summary>Every picture of the catalogue (the standard 40 × 10 ground segment stands for all ground sizes).</summary>
    public IReadOnlyList<Sprite> All()
    {
        var all = new List<Sprite>();
        for (int i = 0; i < CharacterCount; i++)
        {
            CharacterArt ch = Character(i);
            all.AddRange(ch.Run);
            all.AddRange(ch.Jump);
            all.AddRange(ch.Fall);
            all.Add(ch.Dead);
            all.Add(ch.Portrait);
        }
        all.Add(GroundSegment(40, 10));
        all.AddRange(GroundMonsterWalk);
        all.AddRange(FlyingMonsterFlap);
        all.Add(Chocolate);
        all.AddRange(StarTwinkle);
        all.AddRange(BackgroundLayers);
        all.Add(Sun);
        all.Add(Moon);
        all.Add(DuskSky);
        all.Add(GroundStrip);
        all.AddRange(DayClouds);
        all.AddRange(NightClouds);
        all.AddRange(NightStar);
        all.AddRange([HeartFull, HeartEmpty, ShieldIcon, CoinIcon, StarParticle, PauseIcon, PlayIcon, SettingsIcon, TrophyIcon,
            LockIcon, CheckIcon, ArrowLeftIcon, ArrowRightIcon, RetryIcon, HomeIcon, VideoIcon, MusicIcon, SoundIcon]);
        foreach (int id in AbilityIds) all.Add(AbilityIcon(id));
        all.Add(AbilityIcon(int.MinValue));
        all.AddRange([EnergyShieldBubble, WitchShield]);
        all.AddRange(Slash);
        all.AddRange([ChocolateCrumb, OverspeedSpark, FlyFeather, Sparkle, SoftParticle, Logo, LightningBolt]);
        return all;
    }

    /// <summary>Writes every picture as a PNG named after the sprite into <paramref name="folder"/>; returns the number written.</summary>
    public int ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        IReadOnlyList<Sprite> all = All();
        foreach (Sprite s in all) PngWriter.Write(Path.Combine(folder, s.Name + ".png"), s);
        return all.Count;
    }
}
