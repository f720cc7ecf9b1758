using System.Collections;
using System.Numerics;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;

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
    public float ziplamaHizi = 50f;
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
    private readonly int tier1meter = 225;
    private readonly int tier2meter = 550;
    private readonly int tier3meter = 1100;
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

    // ---- references and media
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
    /// <summary>Interface particle effect cloned when a star is collected.</summary>
    public GameObject? StarCollectEffect;
    public int groundLayerMask;
    /// <summary>Layers of monsters, chocolates and stars.</summary>
    public int monsterLayerMask;
    /// <summary>The runner's sprite, hidden and shown by the hit flash.</summary>
    public SpriteRenderer? spRndrer { get; private set; }

    // ---- input

    /// <summary>The jump control is pressed.</summary>
    public void ClickDown() { }

    /// <summary>The jump control is released.</summary>
    public void ClickUp() { }

    public void pause()
    {
        isPaused = true;
        Time.TimeScale = 0;
    }

    public void unpause()
    {
        Time.TimeScale = 1;
        isPaused = false;
    }

    // ---- levels, health and death

    public void SetMaxSpeed() { }
    public int GetTierMeter() => 0;
    public float GetNextMaxSpeed() => 0;
    public void TierUpScreen() { }
    public int GetMaxHealth() => MaxHealth;
    public void GainMaxHealth() => MaxHealth += 1;
    public void LoseMaxHealth() => MaxHealth -= 1;
    public void LoseHealth() { }
    public void RefreshHealthSprites() { }
    public IEnumerator Flash(float x) { yield break; }
    public void touchMonster(Monster monster) { }
    public void touchChocolate(Chocolate choco) { }
    public void touchStar(Star star) { }
    public void AddGold(int amount) { }
    public void PlayerDied() { }
    public void SubmitScore(float distance) { }
    public void Respawn() { }
    public IEnumerator StartFade(AudioSource audioSource, float start, float duration, float targetVolume) { yield break; }
}
