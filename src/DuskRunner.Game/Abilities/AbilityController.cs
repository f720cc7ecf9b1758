using System.Collections;
using System.Numerics;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Abilities;

/// <summary>
/// The run scene's single ability controller (object "AbilityController"). Once per frame it applies every
/// ability of the run's list by its identifier, brings the game speed back after slow motion, keeps the runner's
/// sound pitch equal to the game speed, and holds the flags through which the runner and the ground generator
/// see the abilities.
/// </summary>
public sealed class AbilityController : Behaviour, IRunAbilities
{
    /// <summary>Value of <see cref="randomAbilityIndex"/> while the run has no random slot.</summary>
    public const int NoRandomSlot = 32000;

    /// <summary>Seconds until a lost energy shield comes back.</summary>
    public const float ShieldReturnSeconds = 15;

    /// <summary>Seconds between changes of the random slot, after the first change.</summary>
    public const float RandomSlotSeconds = 20;

    /// <summary>Time scale at the start of slow motion.</summary>
    public const float SlowMotionScale = 0.1f;

    /// <summary>A flight ends over ground: it waits until exactly this many segments are in play.</summary>
    private const int FlyLandingSegments = 2;

    /// <summary>The descent starts once the runner passes this fraction (1 / divisor) of the last segment's x.</summary>
    private const float FlyDescentDivisor = 7;

    /// <summary>Height above its ground line below which the descending runner is about to land.</summary>
    private const float FlyLandingHeight = 2;

    /// <summary>Seconds of game time a flight goes on after landing (no damage meanwhile).</summary>
    private const float FlyLandedSeconds = 1;

    /// <summary>Chocolates to eat for a sugar rush.</summary>
    public const int ChocolatesPerRush = 3;

    private static readonly Color SugarYellow = new(244f / 255f, 1, 0, 1);
    private static readonly Color StoneGrey = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color LuckGreen = new(0, 1, 0, 1);
    private static readonly Color LuckGrey = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color RandomPurple = new(232f / 255f, 0, 254f / 255f, 1);

    // References found at creation and at the first frame.
    /// <summary>The runner.</summary>
    internal Player? player;
    internal UIController? UIController;
    /// <summary>The profile, whose catalogue the random slot draws from.</summary>
    internal UIControllerTitle? uIControllerTitle;
    /// <summary>Bubble drawn around the runner while it holds an energy shield.</summary>
    internal SpriteRenderer? EnergyShield;
    /// <summary>Broom-and-cape picture drawn over the runner while it flies.</summary>
    internal SpriteRenderer? WitchShield;
    internal ParticleEmitter? ChocoParticles;
    internal ParticleEmitter? OverSpeedParticles;
    internal ParticleEmitter? FlyParticles;

    // Passive abilities.
    /// <summary>Metres to run for one health point of regeneration.</summary>
    public int RegenerationReqMeter = 200;
    /// <summary>Distance (metres) at which the next regenerated health point comes back.</summary>
    internal float Regenmeter;
    internal bool RegenmeterActive;
    /// <summary>Seconds left until the energy shield comes back.</summary>
    internal float armorCooldown;
    internal bool SwiftFoot;
    /// <summary>Jump-hold time added by swift foot.</summary>
    internal float SwiftFootBoost;
    internal bool SpeedboostTier1;
    internal bool SpeedboostTier2;
    internal bool SpeedboostTier3;
    /// <summary>Chocolates still to eat before a sugar rush; the runner counts it down.</summary>
    public int chocoCount = ChocolatesPerRush;
    /// <summary>A sugar rush is running (raised top speed, yellow runner).</summary>
    public bool inSugarRush;
    /// <summary>Top speed added by the running sugar rush.</summary>
    internal float SugarSpeedBoost;
    /// <summary>Sacrifice is in the run: distance counts faster for every missing health point.</summary>
    public bool Sacrife;
    /// <summary>Extra health is in the run: one more health point, given once.</summary>
    public bool Extrahealth;
    internal bool Lightweighted;
    internal bool Lucky;
    /// <summary>Luck chance parameter: a draw of 0..100 at or above 100 − LuckRatio makes the next loss harmless.</summary>
    public int LuckRatio = 20;
    /// <summary>The luck roll for the next health loss has been made.</summary>
    public bool Dice;
    /// <summary>The next health loss is ignored.</summary>
    public bool LuckImmune;
    internal bool OverSpeed;
    /// <summary>Top speed added by overspeed.</summary>
    internal float OverSpeedBoost;
    /// <summary>Seconds without health loss before overspeed comes on.</summary>
    public float OverSpeedDefaultTimer = 10;
    /// <summary>Seconds left before overspeed comes on.</summary>
    public float OverSpeedTimer = 10;
    /// <summary>One monster fewer on every new ground segment that would have any.</summary>
    public bool TerrifyingAura;
    /// <summary>Played when the energy shield comes up.</summary>
    public AudioClip? ShieldUpSound;
    /// <summary>Played when regeneration gives a health point back.</summary>
    public AudioClip? RegenerateSound;

    // Active abilities.
    /// <summary>The active-ability button has been bound to the run's active ability.</summary>
    public bool ButtonHaveListener;
    internal bool FlyAwayCooldown = true;
    internal float FlyAwayCooldownTime = 5;
    /// <summary>Fly is running: no damage, no health loss, gaps computed without the runner's speed.</summary>
    public bool Flying;
    /// <summary>Fly is rising or cruising: the runner's step lifts it instead of applying gravity.</summary>
    public bool FlyGravity;
    /// <summary>Metres flown by one fly.</summary>
    public float FlyMeters = 100;
    /// <summary>Played when the runner takes off to fly.</summary>
    public AudioClip? FlyEffect;
    /// <summary>Template of the slash effect object cloned onto the runner.</summary>
    public GameObject? SlashTemplate;
    internal bool SlashinCoolDown;
    internal float SlashCooldown;
    /// <summary>Centre of the slash circle, a marker near the runner.</summary>
    public Transform? SlashPoint;
    /// <summary>Radius, in world units, of the circle the slash clears around <see cref="SlashPoint"/>.</summary>
    public float SlashRange = 0.5f;
    /// <summary>Physics layer mask the slash circle hits.</summary>
    public int EnemyLayers;
    public AudioClip? Slashsound;
    internal float stoneSkinCooldown;
    internal bool isStoneinCooldown;
    /// <summary>Seconds of game time one stone skin lasts.</summary>
    internal float stoneSkinDuration = 3;
    /// <summary>Stone skin is on: touching a monster costs nothing.</summary>
    public bool isStoneSkinned;
    /// <summary>Played when the skin turns to stone.</summary>
    public AudioClip? StoneSkinSound;
    internal float SlowmotionCooldown;
    /// <summary>Seconds of real time over which the time scale climbs from 0 to 1.</summary>
    internal float SlowLength = 10;
    internal bool SlowmotioninCooldown;
    /// <summary>Played when slow motion starts.</summary>
    public AudioClip? SlowMotionSound;
    internal bool LightninginCooldown;
    internal float LightningCooldown;
    public AudioClip? Thundersound;
    /// <summary>Tick of the active button's last seconds of cooldown.</summary>
    public AudioClip? CountdownSound;

    // Random slot.
    /// <summary>The ability most recently put into the random slot.</summary>
    internal Ability? TempAbility;
    /// <summary>Seconds of game time until the random slot changes next.</summary>
    internal float randomCooldown = 2;
    internal bool ChangeTheAbility;
    /// <summary>Position of the random slot in the run's list.</summary>
    internal int randomAbilityIndex = NoRandomSlot;
    /// <summary>The run has a random slot; the tier-up offer then stops offering the random ability.</summary>
    public bool RandomAbility;
    /// <summary>Top speed added by the speed boost or overspeed that last sat in the random slot.</summary>
    internal float tempeklenen;

    private Pool? pool;
    private SpriteRenderer? runnerSprite;
    private Button? activeButton;
    private int shownCooldown = int.MinValue;
    private readonly List<BoxCollider2D> slashHits = new();
    private readonly List<GameObject> lightningTargets = new();
    private readonly List<GameObject> grounds = new();

    public override void Awake()
    {
        EnergyShield = Require<SpriteRenderer>(ObjectNames.EnergyShield);
        WitchShield = Require<SpriteRenderer>(ObjectNames.WitchShield);
        player = Require<Player>(ObjectNames.Player);
        ChocoParticles = Require<ParticleEmitter>(ObjectNames.ChocoParticles);
        OverSpeedParticles = Require<ParticleEmitter>(ObjectNames.OverSpeedParticles);
        FlyParticles = Require<ParticleEmitter>(ObjectNames.FlyParticles);
        ChocoParticles?.Stop();
        FlyParticles?.Stop();
        OverSpeedParticles?.Stop();
    }

    public override void Start()
    {
        if (EnergyShield is not null) EnergyShield.Visible = false;
        if (WitchShield is not null) WitchShield.Visible = false;
        UIController = Require<UIController>(ObjectNames.CanvasUI);
        uIControllerTitle = Require<UIControllerTitle>(ObjectNames.UIControllerTitle);
        pool = Require<Pool>(ObjectNames.ObjectPool);
        if (player is not null) runnerSprite = player.GetComponent<SpriteRenderer>() ?? player.GetComponentInChildren<SpriteRenderer>();
        // The runner's rushes run in one routine and body, made here so that the first rush costs no memory either.
        if (player is not null)
        {
            rushRoutine = player.IdleRoutine();
            rushBody = new SugarRushRoutine(this);
            rushSoundDone ??= new WaitUntil(() => !IsSounding(rushSound!));
        }
    }

    public override void Update()
    {
        var runner = player;
        if (runner is null) return;

        if (runner.isDead || runner.isPaused || runner.isTierUp)
        {
            SetPitch(runner, 1);
        }
        else
        {
            SetPitch(runner, Time.TimeScale);
            runner.RecoverTime(1 / SlowLength * Time.UnscaledDeltaTime);
        }

        var list = runner.ActiveAbilities;
        for (int i = 0; i < list.Count; i++)
        {
            var ability = list[i];
            ApplyCase(runner, ability, i);
            RandomSlotCheck(list, ability);
        }

        if (ChangeTheAbility) Randomness(randomAbilityIndex);
    }

    private static void SetPitch(Player runner, float pitch)
    {
        if (runner.Music is not null) runner.Music.Pitch = pitch;
        if (runner.Effects is not null) runner.Effects.Pitch = pitch;
        if (runner.ChocoSource is not null) runner.ChocoSource.Pitch = pitch;
    }

    private void ApplyCase(Player runner, Ability ability, int index)
    {
        var rule = AbilityRules.Of(ability.AbilityID);
        if (rule is null) return;
        if (rule.IsActive) ActiveCase(ability, rule);
        else rule.Apply?.Invoke(this, runner, ability, index);
    }

    /// <summary>The overspeed case: its timer runs down while it is off; when it has run out the boost comes on.</summary>
    internal void OverSpeedCase(int index)
    {
        if (!OverSpeed) OverSpeedTimer -= Time.DeltaTime;
        if (OverSpeedTimer <= 0 && !OverSpeed) Speedboost(AbilityIds.Overspeed, index);
        if (OverSpeed && OverSpeedParticles is not null && !OverSpeedParticles.IsPlaying) OverSpeedParticles.Play();
    }

    internal void Luck(int index)
    {
        Lucky = true;
        if (Dice) return;
        int roll = Random.Range(0, AbilityRules.LuckRollTop + 1);
        LuckImmune = roll >= AbilityRules.LuckRollTop - LuckRatio;
        var icon = AbilityIcon(index);
        if (icon is not null) icon.Color = LuckImmune ? LuckGreen : LuckGrey;
        Dice = true;
    }

    /// <summary>The ability bar's picture that shows list position <paramref name="index"/>, if it is on screen.</summary>
    private Image? AbilityIcon(int index)
    {
        var ui = UIController;
        if (ui is null || player is null) return null;
        return AbilityBar.SlotOf(player.ActiveAbilities, index) switch
        {
            0 => ui.Ability0Image,
            1 => ui.Ability1Image,
            2 => ui.Ability2Image,
            3 => ui.Ability3Image,
            _ => null,
        };
    }

    // ---- Active abilities -------------------------------------------------------------------------------

    private void ActiveCase(Ability ability, AbilityRule rule)
    {
        if (!ButtonHaveListener) BindButton(ability, rule);
        var button = ActiveButton();
        ref float timer = ref rule.Timer!(this);
        if (timer > 0 && rule.InCooldown!(this))
        {
            if (button is not null) button.Interactable = false;
            timer -= Time.DeltaTime;
            ShowCooldown((int)MathF.Ceiling(timer));
        }
        else
        {
            ShowCooldown(int.MinValue);
            if (button is not null) button.Interactable = true;
        }
    }

    private Button? ActiveButton() => activeButton ??= UIController?.AbilityActive?.GetComponent<Button>();

    private void BindButton(Ability ability, AbilityRule rule)
    {
        var button = ActiveButton();
        if (button is null) return;
        var use = rule.Use!;
        button.OnClick.AddListener(() => use(this, ability));
        ButtonHaveListener = true;
    }

    /// <summary>Writes the countdown; <see cref="int.MinValue"/> clears it. The text changes only with its number.</summary>
    private void ShowCooldown(int seconds)
    {
        var text = UIController?.CooldownText;
        if (text is null || seconds == shownCooldown) return;
        shownCooldown = seconds;
        text.Content = seconds == int.MinValue ? "" : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (seconds is >= 1 and <= 3) player?.Effects?.PlayOneShot(CountdownSound);
    }

    public void FlyAway(Ability ability)
    {
        FlyAwayCooldown = true;
        FlyAwayCooldownTime = ability.cooldown;
        StartRoutine(Fly());
    }

    public IEnumerator Fly()
    {
        var runner = player;
        if (runner is null) yield break;
        float destination = FlyMeters + runner.distance;
        runner.isGrounded = false;
        Flying = true;
        if (WitchShield is not null) WitchShield.Visible = true;
        runner.hiz.Y = 0;
        runner.Effects?.PlayOneShot(FlyEffect);
        FlyParticles?.Play();
        FlyGravity = true;

        yield return new WaitUntil(() => runner.distance >= destination);
        yield return new WaitUntil(() => CountGrounds() == FlyLandingSegments);
        yield return new WaitUntil(() => CountGrounds() > 0 && runner.Transform.Position.X >= grounds[^1].Transform.LocalPosition.X / FlyDescentDivisor);
        FlyGravity = false;
        yield return new WaitUntil(() => runner.Transform.Position.Y < runner.groundHeight + FlyLandingHeight);
        yield return new WaitUntil(() => runner.isGrounded);
        yield return new WaitForSeconds(FlyLandedSeconds);
        if (WitchShield is not null) WitchShield.Visible = false;
        FlyParticles?.Stop();
        Flying = false;
    }

    private int CountGrounds()
    {
        grounds.Clear();
        LiveScene.FindGameObjectsWithTag(ObjectNames.GroundsTag, grounds);
        return grounds.Count;
    }

    public void Slash(Ability ability)
    {
        SlashinCoolDown = true;
        SlashCooldown = ability.cooldown;
        var runner = player;
        if (runner is null) return;
        if (SlashTemplate is not null) Instantiate(SlashTemplate, runner.Transform);
        runner.Effects?.PlayOneShot(Slashsound);
        if (SlashPoint is null) return;
        var centre = SlashPoint.Position;
        slashHits.Clear();
        Physics.OverlapCircleAll(new Vector2(centre.X, centre.Y), SlashRange, EnemyLayers, slashHits);
        var pool = Pools();
        for (int i = 0; i < slashHits.Count; i++)
        {
            var struck = slashHits[i].GameObject;
            pool?.ReturnObjectToPool(Pool.MonsterPool, struck);
            pool?.ReturnObjectToPool(Pool.FlyingMonsterPool, struck);
        }
        slashHits.Clear();
    }

    /// <summary>This game's pool (the class-wide one belongs to whichever run scene was made last on the thread).</summary>
    private Pool? Pools() => pool ??= Pool.For(this);

    public void SlowmotionAbility(Ability ability)
    {
        SlowmotioninCooldown = true;
        SlowmotionCooldown = ability.cooldown;
        player?.SlowTime(SlowMotionScale);
        player?.Effects?.PlayOneShot(SlowMotionSound);
    }

    public void StoneSkin(Ability ability)
    {
        StartRoutine(StoneSkinned());
        isStoneinCooldown = true;
        stoneSkinCooldown = ability.cooldown;
    }

    public IEnumerator StoneSkinned()
    {
        isStoneSkinned = true;
        if (runnerSprite is not null) runnerSprite.Color = StoneGrey;
        player?.Effects?.PlayOneShot(StoneSkinSound);
        yield return new WaitForSeconds(stoneSkinDuration);
        if (runnerSprite is not null) runnerSprite.Color = Color.White;
        isStoneSkinned = false;
    }

    public void Lightning(Ability ability)
    {
        LightninginCooldown = true;
        LightningCooldown = ability.cooldown;
        UIController?.FlashScreen();
        lightningTargets.Clear();
        LiveScene.FindGameObjectsWithTag(ObjectNames.MonsterTag, lightningTargets);
        Find(ScreenEffects.ObjectName)?.GetComponent<ScreenEffects>()?.Strike(lightningTargets);
        var pool = Pools();
        for (int i = 0; i < lightningTargets.Count; i++) pool?.ReturnObjectToPool(Pool.MonsterPool, lightningTargets[i]);
        lightningTargets.Clear();
        player?.Effects?.PlayOneShot(Thundersound);
    }

    // ---- Passive abilities ------------------------------------------------------------------------------

    /// <summary>Called by the tier-up choice right after the top speed was reset to the new level's speed.</summary>
    public void TierUpped()
    {
        SpeedboostTier1 = false;
        SpeedboostTier2 = false;
        SpeedboostTier3 = false;
        OverSpeedParticles?.Stop();
        OverSpeed = false;
    }

    /// <summary>Called each time the runner really loses a health point: overspeed stops and its timer restarts.</summary>
    public void OverSpeedInterrupt()
    {
        OverSpeedTimer = OverSpeedDefaultTimer;
        if (!OverSpeed) return;
        if (player is not null) player.maxXHiz -= OverSpeedBoost;
        OverSpeedParticles?.Stop();
        OverSpeed = false;
    }

    /// <summary>
    /// The last chocolate before a rush was taken: a rush under way gets its kick at once (what the rush's routine
    /// would do on its first step, without making one); otherwise a rush begins as a routine of <paramref name="owner"/>,
    /// in the routine and body of the last rush once that has ended.
    /// </summary>
    public void ChocolatesTaken(Behaviour owner)
    {
        if (player is { } runner && inSugarRush)
        {
            runner.hiz.X += AbilityRules.SugarRushKick;
            return;
        }
        if (rushRoutine is { CanRestart: true } ended && ended.Owner == owner && rushBody is not null)
        {
            owner.RestartRoutine(ended, rushBody.Restarted());
            return;
        }
        rushBody = new SugarRushRoutine(this);
        rushRoutine = owner.StartRoutine(rushBody);
    }

    // The sound a rush waits for, and that wait, made once: one rush runs at a time.
    private AudioSource? rushSound;
    private WaitUntil? rushSoundDone;
    // The routine and body of the last rush begun by a chocolate, run again by the next.
    private Routine? rushRoutine;
    private SugarRushRoutine? rushBody;

    /// <summary>
    /// The sugar-rush routine; the runner starts it on itself when its chocolate count reaches zero. The rush
    /// lasts as long as the chocolate clip sounds on the runner's chocolate source, so it follows that pitch.
    /// </summary>
    public IEnumerator SugarRush() => new SugarRushRoutine(this);

    // The rush's first step; false when it ends there (no runner, or a rush already under way, which only kicks).
    // Otherwise the wait for the clip, or null when there is no source and the rush ends at once.
    internal bool BeginRush(out Player? runner, out Color colour, out object? wait)
    {
        runner = player;
        colour = default;
        wait = null;
        if (runner is null) return false;
        if (inSugarRush)
        {
            runner.hiz.X += AbilityRules.SugarRushKick;
            return false;
        }
        inSugarRush = true;
        ChocoParticles?.Play();
        SugarSpeedBoost = runner.maxXHiz * AbilityRules.SugarRushShare;
        colour = runnerSprite?.Color ?? Color.White;
        var source = runner.ChocoSource;
        source?.PlayOneShot(runner.Choco);
        runner.maxXHiz += SugarSpeedBoost;
        runner.hiz.X += AbilityRules.SugarRushKick;
        if (runnerSprite is not null) runnerSprite.Color = SugarYellow;

        if (source is not null)
        {
            rushSound = source;
            wait = rushSoundDone ??= new WaitUntil(() => !IsSounding(rushSound!));
        }
        return true;
    }

    // The rush's end: the runner's colour and top speed back as they were before it.
    internal void EndRush(Player runner, Color colour)
    {
        chocoCount = ChocolatesPerRush;
        if (runnerSprite is not null) runnerSprite.Color = colour;
        runner.maxXHiz -= SugarSpeedBoost;
        ChocoParticles?.Stop();
        inSugarRush = false;
    }

    /// <summary>A source is playing while its main clip or any clip it played once is still sounding.</summary>
    private static bool IsSounding(AudioSource source) => source.IsPlaying || source.ActiveOneShots.Count > 0;

    /// <summary>Applies one speed boost; <paramref name="index"/> is the ability's position in the run's list.</summary>
    public void Speedboost(int abilityID, int index)
    {
        var runner = player;
        if (runner is null) return;
        float basis = runner.maxXHiz - (inSugarRush ? SugarSpeedBoost : 0);
        var rule = AbilityRules.Of(abilityID);
        float amount = rule?.Boost?.Invoke(basis) ?? 0;
        runner.maxXHiz += amount;
        rule?.Boosted?.Invoke(this, amount);
        if (index == randomAbilityIndex) tempeklenen = amount;
    }

    /// <summary>One frame of regeneration.</summary>
    public void AbilityRegenaration()
    {
        var runner = player;
        if (runner is null) return;
        if (RegenmeterActive)
        {
            if (runner.distance >= Regenmeter)
            {
                if (runner.Health < runner.GetMaxHealth())
                {
                    runner.Health += 1;
                    runner.Effects?.PlayOneShot(RegenerateSound);
                }
                RegenmeterActive = false;
            }
        }
        else if (runner.Health < runner.GetMaxHealth())
        {
            RegenmeterActive = true;
            Regenmeter = runner.distance + RegenerationReqMeter;
        }
    }

    /// <summary>One frame of the energy shield: shown while held, back 15 s of running after it was lost.</summary>
    public void EnerygyShield()
    {
        var runner = player;
        if (runner is null) return;
        if (runner.hasArmor)
        {
            // The bubble blinks with the runner after a hit, so it is never drawn empty.
            if (EnergyShield is not null) EnergyShield.Visible = runner.spRndrer is not { Visible: false };
            return;
        }
        if (EnergyShield is not null) EnergyShield.Visible = false;
        if (!runner.isPaused && !runner.isTierUp && !runner.isDead) armorCooldown -= Time.DeltaTime;
        if (armorCooldown <= 0)
        {
            UIController?.Armor?.GameObject.SetActive(true);
            armorCooldown = ShieldReturnSeconds;
            runner.hasArmor = true;
            runner.Effects?.PlayOneShot(ShieldUpSound);
        }
    }

    // ---- Random slot ------------------------------------------------------------------------------------

    private void RandomSlotCheck(List<Ability> list, Ability ability)
    {
        if (ability.AbilityID != AbilityIds.Random && randomAbilityIndex == NoRandomSlot) return;
        int position = FirstPlaceOf(list, ability);
        if (position != randomAbilityIndex && ability.AbilityID != AbilityIds.Random) return;
        RandomAbility = true;
        randomAbilityIndex = position;
        var icon = AbilityIcon(position);
        if (icon is not null) icon.Color = RandomPurple;
        ChangeTheAbility = true;
    }

    // The first place of the record in the list (records are equal only to themselves), or -1.
    private static int FirstPlaceOf(List<Ability> list, Ability ability)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], ability)) return i;
        return -1;
    }

    /// <summary>One frame of the random slot at position <paramref name="index"/>.</summary>
    public void Randomness(int index)
    {
        var runner = player;
        if (runner is null) return;
        if (!runner.isPaused && !runner.isTierUp && !runner.isDead) randomCooldown -= Time.DeltaTime;
        if (randomCooldown > 0) return;
        var list = runner.ActiveAbilities;
        if ((uint)index >= (uint)list.Count) return;

        // The newcomer is drawn while the leaving ability is still in the list, so it always differs from it.
        var newcomer = getRandomAbility();
        if (newcomer is not null)
        {
            TakeBack(runner, list[index]);
            TempAbility = newcomer;
            list[index] = newcomer;
            UIController?.RefreshRandomAbilty(index);
        }
        randomCooldown = RandomSlotSeconds;
    }

    private void TakeBack(Player runner, Ability leaving) => AbilityRules.Of(leaving.AbilityID)?.TakeBack?.Invoke(this, runner);

    /// <summary>
    /// A passive ability from the whole catalogue that is not in the run's list, drawn uniformly; null when the
    /// catalogue holds none, so the slot then keeps what it has. One draw among the candidates, never a retry loop.
    /// </summary>
    public Ability? getRandomAbility()
    {
        var all = uIControllerTitle?.AllAbitilies;
        var list = player?.ActiveAbilities;
        if (all is null || list is null) return null;
        int candidates = 0;
        for (int i = 0; i < all.Count; i++)
            if (IsCandidate(all[i], list)) candidates++;
        if (candidates == 0) return null;
        int pick = Random.Range(0, candidates);
        for (int i = 0; i < all.Count; i++)
        {
            if (!IsCandidate(all[i], list)) continue;
            if (pick-- == 0) return all[i];
        }
        return null;
    }

    private static bool IsCandidate(Ability ability, List<Ability> list) => !ability.isActiveAbility && !list.Contains(ability);

    bool IRunAbilities.FlyGravity => FlyGravity;
    bool IRunAbilities.Flying => Flying;
    bool IRunAbilities.Sacrife => Sacrife;
    bool IRunAbilities.inSugarRush => inSugarRush;
    float IRunAbilities.SugarSpeedBoost => SugarSpeedBoost;
    bool IRunAbilities.LuckImmune => LuckImmune;
    bool IRunAbilities.Dice { get => Dice; set => Dice = value; }
    bool IRunAbilities.Extrahealth => Extrahealth;
    bool IRunAbilities.isStoneSkinned => isStoneSkinned;
    bool IRunAbilities.TerrifyingAura => TerrifyingAura;
    int IRunAbilities.chocoCount { get => chocoCount; set => chocoCount = value; }
}
