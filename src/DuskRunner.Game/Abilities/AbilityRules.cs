using DuskRunner.Game.Run;

namespace DuskRunner.Game.Abilities;

/// <summary>
/// The table of ability rules keyed by identifier, and the numbers those rules use. To change what an ability
/// does, change its row here; <see cref="AbilityController"/> only walks the run's list and calls the rows.
/// Identifiers without a row do nothing in a run.
/// </summary>
public static class AbilityRules
{
    /// <summary>Lightweight multiplies the runner's gravity by this, once.</summary>
    public const float LightweightGravityFactor = 0.75f;

    /// <summary>
    /// What lightweight leaving the random slot subtracts from the gravity: the change that the factor makes to the
    /// run's base gravity (−400 × 0.75 = −300, back by −100). A fixed amount, so with another base the two do not
    /// cancel; on the run's own gravity they do.
    /// </summary>
    public const float LightweightTakeBack = (1 - LightweightGravityFactor) * -RunTuning.Gravity;

    /// <summary>Swift foot lengthens the longest jump-hold time by this share of it, once.</summary>
    public const float SwiftFootShare = 0.5f;

    /// <summary>Health points (and maximum health points) that extra health adds, once.</summary>
    public const int ExtraHealthPoints = 1;

    /// <summary>Luck draws a whole number from 0 to this, inclusive.</summary>
    public const int LuckRollTop = 100;

    /// <summary>Share of the top speed a sugar rush adds while it lasts.</summary>
    public const float SugarRushShare = 0.5f;

    /// <summary>Forward speed every sugar-rush start (and every chocolate eaten during a rush) adds at once.</summary>
    public const float SugarRushKick = 5f;

    /// <summary>Lowest identifier with a row; the table is an array from here to <see cref="AbilityIds.Lightning"/>.</summary>
    private const int FirstId = AbilityIds.Fly;

    private static readonly AbilityRule?[] Table = Build();

    /// <summary>The rule of this identifier, or null for an identifier that does nothing.</summary>
    internal static AbilityRule? Of(int abilityId)
    {
        uint slot = (uint)(abilityId - FirstId);
        return slot < (uint)Table.Length ? Table[slot] : null;
    }

    private static AbilityRule?[] Build()
    {
        AbilityRule[] rules =
        [
            // ---- active abilities: one button, one cooldown each
            new(AbilityIds.Fly)
            {
                Use = static (c, a) => c.FlyAway(a),
                InCooldown = static c => c.FlyAwayCooldown,
                Timer = static c => ref c.FlyAwayCooldownTime,
            },
            new(AbilityIds.Slash)
            {
                Use = static (c, a) => c.Slash(a),
                InCooldown = static c => c.SlashinCoolDown,
                Timer = static c => ref c.SlashCooldown,
            },
            new(AbilityIds.SlowMotion)
            {
                Use = static (c, a) => c.SlowmotionAbility(a),
                InCooldown = static c => c.SlowmotioninCooldown,
                Timer = static c => ref c.SlowmotionCooldown,
            },
            new(AbilityIds.StoneSkin)
            {
                Use = static (c, a) => c.StoneSkin(a),
                InCooldown = static c => c.isStoneinCooldown,
                Timer = static c => ref c.stoneSkinCooldown,
            },
            new(AbilityIds.Lightning)
            {
                Use = static (c, a) => c.Lightning(a),
                InCooldown = static c => c.LightninginCooldown,
                Timer = static c => ref c.LightningCooldown,
            },

            // ---- passive abilities
            new(AbilityIds.Lightweight)
            {
                Apply = static (c, runner, _, _) =>
                {
                    if (c.Lightweighted) return;
                    c.Lightweighted = true;
                    runner.gravity *= LightweightGravityFactor;
                },
                TakeBack = static (c, runner) =>
                {
                    c.Lightweighted = false;
                    runner.gravity -= LightweightTakeBack;
                },
            },
            new(AbilityIds.SpeedBoost1)
            {
                Apply = static (c, _, a, i) => { if (!c.SpeedboostTier1) c.Speedboost(a.AbilityID, i); },
                // A fifth of the base top speed.
                Boost = static basis => basis / 5,
                Boosted = static (c, _) => c.SpeedboostTier1 = true,
                TakeBack = static (c, runner) =>
                {
                    c.SpeedboostTier1 = false;
                    runner.maxXHiz -= c.tempeklenen;
                },
            },
            new(AbilityIds.SpeedBoost2)
            {
                Apply = static (c, _, a, i) => { if (!c.SpeedboostTier2) c.Speedboost(a.AbilityID, i); },
                // Three tenths of the base top speed.
                Boost = static basis => basis * 3 / 10,
                Boosted = static (c, _) => c.SpeedboostTier2 = true,
                TakeBack = static (c, runner) =>
                {
                    c.SpeedboostTier2 = false;
                    runner.maxXHiz -= c.tempeklenen;
                },
            },
            new(AbilityIds.SpeedBoost3)
            {
                Apply = static (c, _, a, i) => { if (!c.SpeedboostTier3) c.Speedboost(a.AbilityID, i); },
                // Two fifths of the base top speed.
                Boost = static basis => (basis + basis) / 5,
                Boosted = static (c, _) => c.SpeedboostTier3 = true,
                TakeBack = static (c, runner) =>
                {
                    c.SpeedboostTier3 = false;
                    runner.maxXHiz -= c.tempeklenen;
                },
            },
            new(AbilityIds.Overspeed)
            {
                Apply = static (c, _, _, i) => c.OverSpeedCase(i),
                // Doubles the top speed, boosts included, the sugar rush's bonus not.
                Boost = static basis => basis,
                Boosted = static (c, amount) =>
                {
                    c.OverSpeed = true;
                    c.OverSpeedBoost = amount;
                },
                TakeBack = static (c, _) => { if (c.OverSpeed) c.OverSpeedInterrupt(); },
            },
            new(AbilityIds.EnergyShield)
            {
                Apply = static (c, _, _, _) => c.EnerygyShield(),
                TakeBack = static (c, runner) =>
                {
                    runner.hasArmor = false;
                    if (c.EnergyShield is not null) c.EnergyShield.Visible = false;
                    c.armorCooldown = 0;
                },
            },
            new(AbilityIds.SwiftFoot)
            {
                Apply = static (c, runner, _, _) =>
                {
                    if (c.SwiftFoot) return;
                    c.SwiftFootBoost = runner.maxMaxHoldJumpTime * SwiftFootShare;
                    runner.maxMaxHoldJumpTime += c.SwiftFootBoost;
                    c.SwiftFoot = true;
                },
                TakeBack = static (c, runner) =>
                {
                    c.SwiftFoot = false;
                    runner.maxMaxHoldJumpTime -= c.SwiftFootBoost;
                },
            },
            new(AbilityIds.Sacrifice)
            {
                Apply = static (c, _, _, _) => c.Sacrife = true,
                TakeBack = static (c, _) => c.Sacrife = false,
            },
            new(AbilityIds.ExtraHealth)
            {
                Apply = static (c, runner, _, _) =>
                {
                    if (c.Extrahealth) return;
                    c.Extrahealth = true;
                    runner.Health += ExtraHealthPoints;
                    runner.GainMaxHealth();
                    c.UIController?.Health0?.GameObject.SetActive(true);
                },
                TakeBack = static (c, runner) =>
                {
                    c.Extrahealth = false;
                    runner.LoseMaxHealth();
                    c.UIController?.Health0?.GameObject.SetActive(false);
                },
            },
            new(AbilityIds.Regeneration)
            {
                Apply = static (c, _, _, _) => c.AbilityRegenaration(),
                TakeBack = static (c, _) => c.RegenmeterActive = false,
            },
            new(AbilityIds.TerrifyingAura)
            {
                Apply = static (c, _, _, _) => c.TerrifyingAura = true,
                TakeBack = static (c, _) => c.TerrifyingAura = false,
            },
            new(AbilityIds.Luck)
            {
                Apply = static (c, _, _, i) => c.Luck(i),
                TakeBack = static (c, _) =>
                {
                    c.Lucky = false;
                    c.Dice = false;
                    c.LuckImmune = false;
                },
            },
            // The random ability's own work is the slot check the controller runs for every entry.
            new(AbilityIds.Random),
        ];

        var table = new AbilityRule?[AbilityIds.Lightning - FirstId + 1];
        foreach (var rule in rules)
        {
            ref var slot = ref table[rule.Id - FirstId];
            if (slot is not null) throw new InvalidOperationException($"two ability rules for identifier {rule.Id}");
            slot = rule;
        }
        return table;
    }
}
