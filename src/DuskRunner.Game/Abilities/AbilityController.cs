using System.Collections;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Abilities;

/// <summary>
/// The run scene's single ability controller (object "AbilityController"). Once per frame it applies every
/// ability of the run's list by its identifier, brings the game speed back after slow motion, keeps the runner's
/// sound pitch equal to the game speed, and holds the flags through which the runner and the ground generator
/// see the abilities.
/// </summary>
public sealed class AbilityController : Behaviour
{
    /// <summary>Value of <see cref="randomAbilityIndex"/> while the run has no random slot.</summary>
    public const int NoRandomSlot = 32000;

    // Scene objects found at creation.
    internal SpriteRenderer? EnergyShield;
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
    public int chocoCount = 3;
    public bool inSugarRush;
    /// <summary>Top speed added by the running sugar rush.</summary>
    internal float SugarSpeedBoost;
    /// <summary>Sacrifice is in the run: distance counts faster for every missing health point.</summary>
    public bool Sacrife;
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
    public AudioClip? FlyEffect;
    /// <summary>Template of the slash effect object cloned onto the runner.</summary>
    public GameObject? SlashTemplate;
    internal bool SlashinCoolDown;
    internal float SlashCooldown;
    /// <summary>Centre of the slash circle, a marker near the runner.</summary>
    public Transform? SlashPoint;
    public float SlashRange = 0.5f;
    /// <summary>Physics layer mask the slash circle hits.</summary>
    public int EnemyLayers;
    public AudioClip? Slashsound;
    internal float stoneSkinCooldown;
    internal bool isStoneinCooldown;
    /// <summary>Seconds of game time one stone skin lasts.</summary>
    internal float stoneSkinDuration = 3;
    public bool isStoneSkinned;
    internal float SlowmotionCooldown;
    /// <summary>Seconds of real time over which the time scale climbs from 0 to 1.</summary>
    internal float SlowLength = 10;
    internal bool SlowmotioninCooldown;
    internal bool LightninginCooldown;
    internal float LightningCooldown;
    public AudioClip? Thundersound;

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

    /// <summary>Called by the tier-up choice right after the top speed was reset to the new level's speed.</summary>
    public void TierUpped()
    {
    }

    /// <summary>Called each time the runner really loses a health point: overspeed stops and its timer restarts.</summary>
    public void OverSpeedInterrupt()
    {
    }

    /// <summary>The sugar-rush routine; the runner starts it on itself when its chocolate count reaches zero.</summary>
    public IEnumerator SugarRush()
    {
        yield break;
    }

    /// <summary>Applies one speed boost; <paramref name="index"/> is the ability's position in the run's list.</summary>
    public void Speedboost(int abilityID, int index)
    {
    }

    /// <summary>One frame of regeneration.</summary>
    public void AbilityRegenaration()
    {
    }

    /// <summary>One frame of the energy shield.</summary>
    public void EnerygyShield()
    {
    }

    public void FlyAway(Ability ability)
    {
    }

    public IEnumerator Fly()
    {
        yield break;
    }

    public void Slash(Ability ability)
    {
    }

    public void SlowmotionAbility(Ability ability)
    {
    }

    public void StoneSkin(Ability ability)
    {
    }

    public IEnumerator StoneSkinned()
    {
        yield break;
    }

    public void Lightning(Ability ability)
    {
    }

    /// <summary>One frame of the random slot at position <paramref name="index"/>.</summary>
    public void Randomness(int index)
    {
    }

    /// <summary>A passive ability from the whole catalogue that is not in the run's list, or null when none is left.</summary>
    public Ability? getRandomAbility() => null;
}
