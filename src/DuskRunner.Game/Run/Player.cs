using System.Collections;
using System.Numerics;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Time;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Run;

/// <summary>
/// The runner and the state of a run. It never moves sideways: the world scrolls left by <see cref="hiz"/>.X.
/// Its physics step is the main loop of the run: gravity and held jumps, acceleration towards the top speed,
/// landing and leaving segments by ray queries, distance, level thresholds, contacts and falling out.
/// </summary>
public sealed class Player : Behaviour
{
    /// <summary>x the runner is put back to by a respawn.</summary>
    public const float RespawnX = 5.92f;

    // ---- motion
    /// <summary>Vertical acceleration while airborne and not holding a jump (negative).</summary>
    public float gravity;
    /// <summary>Velocity ("hız"): X is the forward speed the world scrolls at, Y the vertical speed, up positive.</summary>
    public Vector2 hiz;
    /// <summary>Current top forward speed ("maksimum X hızı").</summary>
    public float maxXHiz = 30f;
    /// <summary>Current forward acceleration ("hızlanma"), recomputed on the ground.</summary>
    public float hizlanma = 10f;
    /// <summary>Forward acceleration at speed 0; it falls linearly to 0 at <see cref="maxXHiz"/>.</summary>
    public float maxHizlanma = 10f;
    /// <summary>Metres run in this run.</summary>
    public float distance;
    /// <summary>Top height of the segment last landed on.</summary>
    public float groundHeight = -12f;

    // ---- jump
    /// <summary>Vertical take-off speed of a jump ("zıplama hızı").</summary>
    public float ziplamaHizi = RunTuning.JumpSpeed;
    /// <summary>Current longest hold of a jump, recomputed on the ground from the speed.</summary>
    public float maxJumpTime = 0.2f;
    /// <summary>How long the current jump has been held.</summary>
    public float holdingJumpTimer;
    /// <summary>Longest hold of a jump at full level speed.</summary>
    public float maxMaxHoldJumpTime = 0.2f;
    /// <summary>An airborne runner may still take off while within this height of <see cref="groundHeight"/>.</summary>
    public float jumpGroundThreshold = 1f;
    public bool isHoldingJump;
    public bool isGrounded;

    // ---- levels
    public int Tier;
    private readonly int tier1meter = RunTuning.Tier1Metres;
    private readonly int tier2meter = RunTuning.Tier2Metres;
    private readonly int tier3meter = RunTuning.Tier3Metres;
    /// <summary>Metres at which level 1 is reached.</summary>
    public int Tier1meter => tier1meter;
    /// <summary>Metres at which level 2 is reached.</summary>
    public int Tier2meter => tier2meter;
    /// <summary>Metres at which level 3 is reached.</summary>
    public int Tier3meter => tier3meter;
    /// <summary>Top speed at level 0.</summary>
    public int Level1Speed = 30;
    /// <summary>Top speed at level 1.</summary>
    public int Level2Speed = 35;
    /// <summary>Top speed at level 2.</summary>
    public int Level3Speed = 40;
    /// <summary>Top speed at level 3.</summary>
    public int Level4Speed = 40;
    /// <summary>The level speed last applied by <see cref="SetMaxSpeed"/>.</summary>
    public int currentSpeedMax { get; private set; }
    /// <summary>A level has just been reached; the tier-up screen is due or open.</summary>
    public bool isTierUp;
    /// <summary>The physics step has paused the run for the tier-up screen.</summary>
    public bool TierUpScreenisVisible { get; private set; }

    // ---- health and run state
    public int Health = 3;
    /// <summary>Current maximum health (the extra-health ability changes it).</summary>
    public int MaxHealth { get; set; } = 3;
    /// <summary>Monster contacts and falls cost no health.</summary>
    public bool isImmune;
    /// <summary>The next harmful monster contact is absorbed.</summary>
    public bool hasArmor;
    public bool isPaused;
    public bool isDead;
    /// <summary>The end-of-run processing has been done.</summary>
    public bool isScoreScreenAppeared;
    /// <summary>The run's single continue offer is still available.</summary>
    public bool isDead4firsttime { get; private set; } = true;
    /// <summary>Gold collected from stars in this run.</summary>
    public int StarsGained;
    /// <summary>Abilities in force in this run, in the order taken; the first is the character's own.</summary>
    public List<Ability> ActiveAbilities = new();

    // ---- references and media
    public IRunAbilities? abilityController;
    /// <summary>The profile's selected character: default ability, animation clips and collision box.</summary>
    public Character? character;
    /// <summary>The profile.</summary>
    public IRunProfile? UIControllerTitle { get; private set; }
    /// <summary>The in-game interface on "CanvasUI".</summary>
    public IRunDisplay? UIController { get; private set; }
    public BoxCollider2D? boxCollider2D;
    public Animator? anim;
    /// <summary>Clips that replace the state machine's clips of the same name; the character's are appended.</summary>
    public List<AnimationClip> animationclips = new();
    public AudioSource? Music;
    public AudioSource? Effects;
    /// <summary>Plays the sugar-rush sound.</summary>
    public AudioSource? ChocoSource;
    /// <summary>The sugar-rush clip.</summary>
    public AudioClip? Choco;
    /// <summary>Star pickup clip.</summary>
    public AudioClip? Star;
    /// <summary>Armour hit clip.</summary>
    public AudioClip? EnergyShieldhit;
    /// <summary>Take-off clip.</summary>
    public AudioClip? JumpSound;
    /// <summary>Clip of a lost health point.</summary>
    public AudioClip? HitSound;
    /// <summary>Clip of the end of the run.</summary>
    public AudioClip? DeathSound;
    /// <summary>Interface particle effect cloned when a star is collected.</summary>
    public GameObject? StarCollectEffect;
    public int groundLayerMask;
    /// <summary>Layers of monsters, chocolates and stars.</summary>
    public int monsterLayerMask;
    /// <summary>The runner's sprite, hidden and shown by the hit flash.</summary>
    public SpriteRenderer? spRndrer { get; private set; }

    /// <summary>
    /// A wall stopped the runner in the air: until it lands or respawns it cannot take off again, or a press each
    /// time it falls past its last ground would keep it hovering in front of the wall, at speed 0, for ever.
    /// </summary>
    public bool stoppedByWall { get; private set; }

    private readonly List<KeyValuePair<AnimationClip, AnimationClip?>> overrides = new();
    private WaitForSeconds? flashWait;
    private WaitUntil? untilGrounded;
    // The segment last found under the back foot, asked first at the next step on the ground.
    private BoxCollider2D? footing;

    // ---- set-up and run start

    public override void Awake()
    {
        UIControllerTitle = Require<IRunProfile>(ObjectNames.UIControllerTitle);
        boxCollider2D = GetComponent<BoxCollider2D>();
        abilityController = Require<IRunAbilities>(ObjectNames.AbilityController);
        // The daily run gives everybody the day's character, whatever the profile has chosen.
        var dailyRules = Context.Services.Get<IDailyRules>();
        Daily = dailyRules?.Current;
        character = Daily is { } day && dailyRules is not null && UIControllerTitle is { } owner
            ? dailyRules.CharacterFor(day.Seed, owner.AllCharacters) ?? owner.SelectedCharacter
            : UIControllerTitle?.SelectedCharacter;
        if (character is not null)
        {
            var characterBox = character.GetComponent<BoxCollider2D>();
            if (boxCollider2D is not null && characterBox is not null)
            {
                boxCollider2D.Size = characterBox.Size;
                boxCollider2D.Offset = characterBox.Offset;
            }
        }
        if (Music is not null) StartRoutine(StartFade(Music, 0f, 10f, Music.Volume));
        if (character is not null) animationclips.AddRange(character.Animations);
        if (anim?.Controller is { } controller) ApplyClipOverrides(controller);
    }

    // The character's clips replace the state machine's clips of the same names.
    private void ApplyClipOverrides(RuntimeAnimatorController controller)
    {
        var overrideController = new AnimatorOverrideController(controller);
        overrides.Clear();
        var originals = overrideController.OriginalClips;
        for (int i = 0; i < originals.Count; i++)
            for (int k = 0; k < animationclips.Count; k++)
                if (animationclips[k].Name == originals[i].Name)
                    overrides.Add(new KeyValuePair<AnimationClip, AnimationClip?>(originals[i], animationclips[k]));
        overrideController.ApplyOverrides(overrides);
        anim!.Controller = overrideController;
    }

    public override void Start()
    {
        Time.TargetFrameRate = 60;
        unpause();
        UIController = Find(ObjectNames.CanvasUI)?.GetComponent<IRunDisplay>();
        spRndrer = GetComponent<SpriteRenderer>();
        if (character?.DefaultAbility is { } own) ActiveAbilities.Add(own);
        UIController?.ShowAbilities();
        UIControllerTitle?.SetAbilities(onlyDefaults: Daily is not null);
        SetMaxSpeed();
    }

    public override void Update() => RefreshHealthSprites();

    // ---- input

    /// <summary>The jump control is pressed: take off from the ground or from just above or below it.</summary>
    public void ClickDown()
    {
        if (isDead || isTierUp || isPaused) return;
        var motion = Motion(Transform.Position.Y);
        var rules = Rules();
        if (!RunnerStep.CanTakeOff(motion, rules)) return;
        anim?.SetTrigger("TakeOff");
        RunnerStep.TakeOff(ref motion, rules);
        Keep(motion);
        Effects?.PlayOneShot(JumpSound);
    }

    /// <summary>The jump control is released: gravity takes over from the next step.</summary>
    public void ClickUp()
    {
        if (isDead || isTierUp || isPaused) return;
        isHoldingJump = false;
    }

    // The runner owns the game's pause and time scale: the pause flag and the time scale change only here, so
    // they never disagree. Every screen that pauses or resumes a run (pause key, tier-up, continue offer, in-run
    // settings, advertisements) goes through pause/unpause; slow motion goes through SlowTime/RecoverTime.

    /// <summary>Stops the run: the pause flag is set and the time scale is 0 (no physics steps, no timed waits).</summary>
    public void pause()
    {
        isPaused = true;
        Time.TimeScale = 0;
    }

    /// <summary>Resumes the run at normal speed and clears the pause flag.</summary>
    public void unpause()
    {
        Time.TimeScale = 1;
        RestoreStepAtFullSpeed();
        isPaused = false;
    }

    /// <summary>Slows the game to <paramref name="scale"/> and shortens the physics step to match.</summary>
    public void SlowTime(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale * GameTime.DefaultFixedDeltaTime;
    }

    /// <summary>Raises the time scale by <paramref name="amount"/>, kept within 0 to 1 (the recovery after slow motion).</summary>
    public void RecoverTime(float amount)
    {
        Time.TimeScale = Math.Clamp(Time.TimeScale + amount, 0, 1);
        RestoreStepAtFullSpeed();
    }

    // Slow motion shortens the physics step; once the game runs at full speed again the step is the normal one,
    // or every later run would take ten times the steps and scroll its backgrounds at a tenth of their pace.
    private void RestoreStepAtFullSpeed()
    {
        if (Time.TimeScale >= 1) Time.FixedDeltaTime = GameTime.DefaultFixedDeltaTime;
    }

    // ---- the physics step

    public override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        float x = position.X, y = position.Y;

        // 1. Tier-up pause.
        if (isTierUp)
        {
            isImmune = true;
            TierUpScreenisVisible = true;
            pause();
        }
        else if (TierUpScreenisVisible)
        {
            Music?.Play();
            TierUpScreenisVisible = false;
        }

        // 2. End of run.
        if (isDead && !isScoreScreenAppeared)
        {
            World.Advance(0);
            PlayerDied();
            anim?.SetTrigger("Dead");
            return;
        }
        if (isScoreScreenAppeared)
        {
            hiz.X = 0;
            StopAllRoutines();
        }

        // 3. Flying.
        if (abilityController is { FlyGravity: true })
        {
            anim?.SetTrigger("TakeOff");
            anim?.SetBool("isJumping", true);
            if (y < 22) hiz.Y = 20;
            else hiz = new Vector2(100, 0);
        }
        else if (abilityController is { Flying: true })
        {
            anim?.SetBool("isJumping", false);
        }

        // 4. Airborne motion.
        if (!isGrounded)
        {
            anim?.SetBool("isJumping", true);
            anim?.SetBool("isRunning", false);
            var motion = Motion(y);
            var rules = Rules();
            var ground = new SceneGround(Physics, groundLayerMask);
            RunnerStep.Fall(ref motion, rules, x, dt, ref ground);
            RunnerStep.Wall(ref motion, x, dt, ref ground);
            Keep(motion);
            y = motion.Y;
        }

        // 5. Distance.
        float s = hiz.X * dt;
        World.Advance(s);
        if (abilityController is { Sacrife: true })
        {
            int k = (MaxHealth - Health) * 10 / 2;
            s = dt * (hiz.X + hiz.X * k / 100f);
        }
        distance += s / 10f;

        // 6. Levels.
        if (distance >= tier1meter && Tier <= 0)
        {
            if (UIController is { isNight: false }) UIController.TurnNight();
            TierUpScreen();
        }
        else if (distance >= tier2meter && Tier <= 1)
        {
            if (UIController is { isNight: true }) UIController.TurnMorning();
            TierUpScreen();
        }
        else if (distance >= tier3meter && Tier <= 2)
        {
            if (UIController is { isNight: false }) UIController.TurnNight();
            TierUpScreen();
        }

        // 7. Ground motion.
        if (isGrounded)
        {
            anim?.SetBool("isJumping", false);
            anim?.SetBool("isRunning", true);
            anim?.SetFloat("Speed", hiz.X / Level4Speed);
            var motion = Motion(y);
            var ground = new SceneGround(Physics, groundLayerMask, footing);
            RunnerStep.Run(ref motion, Rules(), x, dt, ref ground);
            footing = ground.Footing;
            Keep(motion);
        }

        // 8. Contacts with monsters and pickups.
        var chest = new Vector2(x, y + RunnerStep.ContactHeight);
        var ahead = Physics.Raycast(chest, Vector2.UnitX, hiz.X * dt, monsterLayerMask);
        Touch(ahead);
        // A probe of no length meets only a collider holding the chest, which the probe ahead would have met: with
        // nothing ahead (and so nothing touched) the upward probe of a runner on the ground finds nothing either.
        if (ahead.Collider is not null || hiz.Y * dt != 0f)
            Touch(Physics.Raycast(chest, Vector2.UnitY, hiz.Y * dt, monsterLayerMask));

        // 9. Falling out of the world.
        if (y < -20)
        {
            // A lost run charges nothing more: the runner lies below the world until the results are left.
            if (!isImmune && !isDead) LoseHealth();
            hiz.X = 0;
            if (!isDead) Respawn();
        }
        else
        {
            Transform.Position = new Vector3(x, y, 0);
        }
    }

    /// <summary>The runner's motion as its fields hold it, with the feet at <paramref name="y"/>.</summary>
    public RunnerMotion Motion(float y) => new()
    {
        Y = y,
        VerticalSpeed = hiz.Y,
        Speed = hiz.X,
        Acceleration = hizlanma,
        HoldTimer = holdingJumpTimer,
        MaxHoldTime = maxJumpTime,
        GroundHeight = groundHeight,
        Grounded = isGrounded,
        Holding = isHoldingJump,
        StoppedByWall = stoppedByWall,
    };

    /// <summary>The numbers the runner's step plays by at this moment.</summary>
    public RunnerRules Rules() => new(gravity, ziplamaHizi, maxXHiz, maxHizlanma, currentSpeedMax, maxMaxHoldJumpTime, jumpGroundThreshold);

    private void Keep(in RunnerMotion m)
    {
        hiz = new Vector2(m.Speed, m.VerticalSpeed);
        hizlanma = m.Acceleration;
        holdingJumpTimer = m.HoldTimer;
        maxJumpTime = m.MaxHoldTime;
        groundHeight = m.GroundHeight;
        isGrounded = m.Grounded;
        isHoldingJump = m.Holding;
        stoppedByWall = m.StoppedByWall;
    }

    private void Touch(RaycastHit2D hit)
    {
        if (hit.Collider is null) return;
        var obj = hit.Collider.GameObject;
        if (obj.GetComponent<Monster>() is { } monster) touchMonster(monster);
        else if (obj.GetComponent<Chocolate>() is { } choco) touchChocolate(choco);
        else if (obj.GetComponent<Star>() is { } star) touchStar(star);
    }

    // ---- levels

    /// <summary>
    /// Applies the current level's top speed, replacing any raise or cut made by abilities (the boosts apply again
    /// on the controller's next frame). A sugar rush under way keeps its bonus on top: the rush takes exactly that
    /// bonus off when it ends, which would otherwise cut the new level speed for the rest of the level.
    /// </summary>
    public void SetMaxSpeed()
    {
        int speed;
        switch (Tier)
        {
            case 0: speed = Level1Speed; break;
            case 1: speed = Level2Speed; break;
            case 2: speed = Level3Speed; break;
            case 3: speed = Level4Speed; break;
            default: return;
        }
        currentSpeedMax = speed;
        maxXHiz = speed + (abilityController is { inSugarRush: true } rush ? rush.SugarSpeedBoost : 0f);
    }

    /// <summary>Top speed of level <paramref name="level"/> (0 to 3).</summary>
    public int LevelTopSpeed(int level) => level switch
    {
        0 => Level1Speed,
        1 => Level2Speed,
        2 => Level3Speed,
        _ => Level4Speed,
    };

    /// <summary>The daily challenge this run plays (one life, the day's loadout); null for any other run.</summary>
    public DailyChallenge? Daily { get; private set; }

    /// <summary>The world this run plays in: its stream and how far it has scrolled.</summary>
    public WorldStream World => world ??= WorldStream.For(Context);

    private WorldStream? world;

    /// <summary>Metres at which the level after the current one is reached; 0 at the last level.</summary>
    public int GetTierMeter() => Tier switch
    {
        0 => tier1meter,
        1 => tier2meter,
        2 => tier3meter,
        _ => 0,
    };

    /// <summary>The current level's top speed in metres per second.</summary>
    public float GetNextMaxSpeed() => Tier switch
    {
        0 => Level1Speed / 10f,
        1 => Level2Speed / 10f,
        2 => Level3Speed / 10f,
        3 => Level4Speed / 10f,
        _ => 0f,
    };

    /// <summary>Raises the level; the next physics step pauses the run for the tier-up screen.</summary>
    public void TierUpScreen()
    {
        Tier += 1;
        isTierUp = true;
        Effects?.Stop();
    }

    public int GetMaxHealth() => MaxHealth;
    public void GainMaxHealth() => MaxHealth += 1;
    public void LoseMaxHealth() => MaxHealth -= 1;

    // ---- health

    /// <summary>Loses one health point unless an ability prevents it; at 0 the run ends or the continue is offered.</summary>
    public void LoseHealth()
    {
        var abilities = abilityController;
        bool spared = abilities is not null && (abilities.LuckImmune || abilities.Flying);
        if (!spared)
        {
            abilities?.OverSpeedInterrupt();
            Health -= 1;
            Effects?.PlayOneShot(HitSound);
            Find(ObjectNames.ScreenEffects)?.GetComponent<IHitFeedback>()?.Hit();
            if (Health > 0)
            {
                StartRoutine(Flash(0.2f));
            }
            else if (isDead4firsttime && Daily is null)
            {
                var advert = Find(ObjectNames.AdvertManager)?.GetComponent<IContinueAdvert>();
                if (advert is { testMode: false, Ad1ready: true })
                {
                    pause();
                    UIController?.Continuescreen?.SetActive(true);
                    StartRoutine(Flash(0.2f));
                    isDead4firsttime = false;
                }
                else
                {
                    isDead = true;
                }
            }
            else
            {
                isDead = true;
            }
        }
        if (abilities is not null) abilities.Dice = false;
    }

    /// <summary>Shows the armour icon and the health icons for the current health, every frame.</summary>
    public void RefreshHealthSprites()
    {
        var ui = UIController;
        if (ui is null) return;
        ui.Armor?.GameObject.SetActive(hasArmor);
        if (abilityController is { Extrahealth: true })
        {
            if (Health < 0 || Health > 4) return;
            SetHealthIcon(ui.Health0, Health >= 1);
            SetHealthIcon(ui.Health1, Health >= 2);
            SetHealthIcon(ui.Health2, Health >= 3);
            SetHealthIcon(ui.Health3, Health >= 4);
        }
        else
        {
            if (Health < 0 || Health > 3) return;
            SetHealthIcon(ui.Health1, Health >= 1);
            SetHealthIcon(ui.Health2, Health >= 2);
            SetHealthIcon(ui.Health3, Health >= 3);
        }
    }

    private void SetHealthIcon(Image? icon, bool held)
    {
        if (icon is null || UIController is null) return;
        icon.Sprite = held ? UIController.NormalHealth : UIController.HealthDied;
    }

    /// <summary>The hit flash: immune while the sprite blinks ten times, and until the runner is on the ground again.</summary>
    public IEnumerator Flash(float x)
    {
        isImmune = true;
        if (flashWait is null || flashWait.Seconds != x) flashWait = new WaitForSeconds(x);
        for (int i = 0; i < 10; i++)
        {
            if (spRndrer is not null) spRndrer.Visible = false;
            yield return flashWait;
            if (spRndrer is not null) spRndrer.Visible = true;
            yield return flashWait;
        }
        yield return untilGrounded ??= new WaitUntil(() => isGrounded);
        isImmune = false;
    }

    // ---- contacts

    public void touchMonster(Monster monster)
    {
        var abilities = abilityController;
        bool shielded = abilities is not null && (abilities.inSugarRush || abilities.isStoneSkinned || abilities.Flying);
        if (!isImmune && !shielded)
        {
            if (hasArmor)
            {
                hasArmor = false;
                Effects?.PlayOneShot(EnergyShieldhit);
                UIController?.Armor?.GameObject.SetActive(false);
            }
            else
            {
                LoseHealth();
                hiz.X *= 0.7f;
            }
        }
        ObjectPool.ObjectPool.For(this)?.ReturnObjectToPool(ObjectPool.ObjectPool.MonsterPool, monster.GameObject);
    }

    public void touchChocolate(Chocolate choco)
    {
        ObjectPool.ObjectPool.For(this)?.ReturnObjectToPool(ObjectPool.ObjectPool.ChocoPool, choco.GameObject);
        var abilities = abilityController;
        if (abilities is null) return;
        abilities.chocoCount -= 1;
        if (abilities.chocoCount <= 0) abilities.ChocolatesTaken(this);
    }

    public void touchStar(Star star)
    {
        var p = star.Transform.Position;
        if (StarCollectEffect is not null && Find(ObjectNames.CanvasUI) is { } canvas)
        {
            var at = new Vector3(p.X, p.Y, 0);
            var effect = Instantiate(StarCollectEffect, at);
            if (effect.GetComponent<ParticleFlyEffect>() is { } fly) fly.Target = Find(ObjectNames.StarsUI);
            effect.Transform.SetParent(canvas.Transform, false);
            effect.Transform.Position = at;
        }
        ObjectPool.ObjectPool.For(this)?.ReturnObjectToPool(ObjectPool.ObjectPool.StarPool, star.GameObject);
        StarsGained += 10;
        Effects?.PlayOneShot(Star);
    }

    // ---- gold, end of run and respawn

    /// <summary>Adds gold to the profile and saves it.</summary>
    public void AddGold(int amount)
    {
        var profile = UIControllerTitle;
        if (profile is null) return;
        profile.TotalGold += amount;
        profile.SavePlayer();
    }

    /// <summary>The end of a run: the runner stops, the high score and the gold are settled, then the run's end is announced.</summary>
    public void PlayerDied()
    {
        hiz.X = 0;
        hizlanma = 0;
        maxHizlanma = 0;
        if (UIControllerTitle is { } profile && profile.IsNewHighScore(distance)) profile.HighScore = distance;
        UIControllerTitle?.SavePlayer();
        // What the run gathered, not the interface's total: that is refreshed once per frame, so a star taken in
        // an earlier step of the frame of death would be shown on the results but not credited.
        AddGold(StarsGained + (UIController?.BonusGold ?? 0));
        UIController?.AddDeathCount();
        isScoreScreenAppeared = true;
        Effects?.PlayOneShot(DeathSound);
        Music?.GetComponent<MusicDuck>()?.Duck();
        RunEvents.For(Context).RaiseEnded(this);
    }

    /// <summary>Drops the runner back in 100 units above the last ground it stood on, with the world at speed 5.</summary>
    public void Respawn()
    {
        Transform.Position = new Vector3(RespawnX, groundHeight + 100, 0);
        hiz.X = 5;
        stoppedByWall = false;
    }

    /// <summary>Fades a sound player's volume over <paramref name="duration"/> seconds of play, once per frame.</summary>
    public IEnumerator StartFade(AudioSource audioSource, float start, float duration, float targetVolume)
    {
        float t = 0;
        while (t < duration)
        {
            t += Time.FrameDeltaTime;
            audioSource.Volume = start + (targetVolume - start) * Math.Clamp(t / duration, 0f, 1f);
            yield return null;
        }
    }
}
