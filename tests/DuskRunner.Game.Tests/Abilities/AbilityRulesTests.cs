/*
 * Compares the rule table with the catalogue in both directions, so that an ability added to one
 * side without the other fails here. The catalogue tests open the menu scene to get a context,
 * while the identifier and gravity tests need no game at all. Abilities that act through the
 * ground are the one accepted reason for a missing rule.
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
            // An ability without a rule has nothing to compare here; the tests below decide
            // whether it may lack one.
            if (rule is null) continue;
            Assert.True(ability.isActiveAbility == rule.IsActive, $"{ability.AbilityNameEN} ({ability.AbilityID})");
            if (rule.IsActive)
            {
                // An active rule needs both its cooldown check and its timer, and must leave Apply
                // empty.
                Assert.NotNull(rule.InCooldown);
                Assert.NotNull(rule.Timer);
                Assert.Null(rule.Apply);
            }
        }
    }

    // Chocolate and star act through the ground generator, not through a rule.
    private static bool ActsThroughTheGround(int id) => id is AbilityIds.Chocolate or AbilityIds.Star;

    [Fact]
    public void Every_named_identifier_has_a_catalogue_ability_and_all_but_the_ground_ones_a_rule()
    {
        using var game = new RunFixture(SceneNames.Menu);
        var catalogue = Catalogue.For(game.Context);
        // Reflection picks up the constants of the class, so a new identifier is covered without
        // editing this test. The cast requires them to be int.
        var ids = typeof(AbilityIds).GetFields().Where(f => f.IsLiteral).Select(f => (Name: f.Name, Id: (int)f.GetRawConstantValue()!)).ToList();
        // Without this an empty list would let the loop pass having checked nothing.
        Assert.NotEmpty(ids);
        foreach (var (name, id) in ids)
        {
            Assert.True(catalogue.AbilityById(id) is not null, $"{name} ({id}) is not in the catalogue");
            // The equality works both ways: a ground ability must have no rule, and any other must
            // have one.
            Assert.True(ActsThroughTheGround(id) == (AbilityRules.Of(id) is null), $"{name} ({id})");
        }
    }

    [Fact]
    public void Every_catalogue_ability_does_something_in_a_run()
    {
        using var game = new RunFixture(SceneNames.Menu);
        foreach (var ability in Catalogue.For(game.Context).Abilities)
            Assert.True(AbilityRules.Of(ability.AbilityID) is not null || ActsThroughTheGround(ability.AbilityID),
                $"{ability.AbilityNameEN} ({ability.AbilityID}) has no rule");
    }

    /// <summary>
    /// The extremes of int check that the lookup rejects far values without overflowing or indexing
    /// outside its table.
    /// </summary>
    [Theory]
    [InlineData(AbilityIds.Fly - 1)]
    [InlineData(AbilityIds.Lightning + 1)]
    [InlineData(-3)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void An_identifier_outside_the_table_or_in_a_gap_has_no_rule(int id) => Assert.Null(AbilityRules.Of(id));

    [Fact]
    public void Lightweight_taken_back_from_the_runs_own_gravity_restores_it_exactly()
    {
        // The comparison has no tolerance, so the factor and the amount taken back must cancel to
        // the last bit in float arithmetic.
        float applied = RunTuning.Gravity * AbilityRules.LightweightGravityFactor;
        Assert.Equal(RunTuning.Gravity, applied - AbilityRules.LightweightTakeBack);
    }
}
