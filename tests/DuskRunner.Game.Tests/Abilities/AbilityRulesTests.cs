/*
 * Walks the catalogue of a menu scene, looks up single identifiers and replays the gravity
 * arithmetic to hold the rule table to the data it has to match. A lookup without a result is a
 * valid answer here: it means that the ability has no rule.
 */
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Abilities;

/// <summary>The table of ability rules agrees with the catalogue and with the run's tuning.</summary>
public sealed class AbilityRulesTests
{
    [Fact]
    public void Every_catalogue_ability_with_a_rule_is_active_exactly_when_its_rule_has_a_button_operation()
    {
        using var game = new RunFixture(SceneNames.Menu);
        foreach (var ability in Catalogue.For(game.Context).Abilities)
        {
            var rule = AbilityRules.Of(ability.AbilityID);
            // Catalogue entries may lack a rule, so the test covers only those that have one.
            if (rule is null) continue;
            Assert.True(ability.isActiveAbility == rule.IsActive, $"{ability.AbilityNameEN} ({ability.AbilityID})");
            if (rule.IsActive)
            {
                Assert.NotNull(rule.InCooldown);
                Assert.NotNull(rule.Timer);
                Assert.Null(rule.Apply);
            }
        }
    }

    /// <summary>
    /// The expected value has three states: true for a rule with a button, false for a passive rule
    /// and null where the lookup finds no rule at all.
    /// </summary>
    [Theory]
    [InlineData(AbilityIds.Fly, true)]
    [InlineData(AbilityIds.Lightning, true)]
    [InlineData(AbilityIds.Lightweight, false)]
    [InlineData(AbilityIds.Random, false)]
    [InlineData(AbilityIds.Chocolate, null)]
    [InlineData(AbilityIds.Star, null)]
    [InlineData(-3, null)]
    [InlineData(-21, null)]
    [InlineData(8, null)]
    public void An_identifier_has_the_kind_of_rule_the_identifier_table_gives_it_and_others_none(int id, bool? active) =>
        Assert.Equal(active, AbilityRules.Of(id)?.IsActive);

    [Fact]
    public void Lightweight_taken_back_from_the_runs_own_gravity_restores_it_exactly()
    {
        // Applying multiplies while taking back subtracts a constant, so both must cancel without
        // tolerance; a rounding difference would stay in the gravity.
        float applied = RunTuning.Gravity * AbilityRules.LightweightGravityFactor;
        Assert.Equal(RunTuning.Gravity, applied - AbilityRules.LightweightTakeBack);
    }
}
