/*
 * Checks how SetAbilities fills UseAbleAbilities, comparing whole lists so that order and
 * duplicates count. The defaults come first in catalogue order, followed by the abilities in use
 * in the order they were taken. The pool is read once after a single host step without calling
 * SetAbilities, then after a call on hand-filled lists, then after a call on a profile loaded from
 * a planted save file.
 */
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Profile;

/// <summary>The pool the tier-up screen draws from: the free abilities, then the ones the player takes into runs.</summary>
public sealed class ProfileTierUpPoolTests
{
    [Fact]
    public void Before_the_first_frame_the_pool_holds_the_default_abilities()
    {
        using var game = new RunFixture(SceneNames.Menu);
        game.Host.Step();
        var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);

        Assert.Equal(Catalogue.For(game.Context).DefaultAbilities, profile.UseAbleAbilities);
    }

    [Fact]
    public void SetAbilities_lists_the_defaults_then_the_abilities_in_use_each_record_once()
    {
        using var game = new RunFixture(SceneNames.Menu);
        var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
        var catalogue = Catalogue.For(game.Context);
        Ability slow = catalogue.AbilityById(0)!, shield = catalogue.AbilityById(-9)!, chocolate = catalogue.ChocolateAbility!;
        profile.UseAbleAbilities.Add(catalogue.AbilityById(7)!); // left over from an earlier run
        // Of these four, chocolate adds no entry and the second shield is dropped, so shield and
        // slow follow the defaults in that order.
        profile.AbilitiesonUse.AddRange([shield, chocolate, slow, shield]);

        profile.SetAbilities();

        Assert.Equal([.. catalogue.DefaultAbilities, shield, slow], profile.UseAbleAbilities);
    }

    [Fact]
    public void A_run_rebuilds_the_pool_with_what_the_saved_profile_takes_into_runs()
    {
        // The save is written before the game starts; -10 and 4 are given both as unlocked and as
        // in use.
        using var game = new RunFixture(SceneNames.Run, prepareDataFolder: f =>
            SaveSystem.SavePlayer(new PlayerData(0, 0, [], [-10, 4], [-10, 4], 0), f, _ => { }));
        var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
        var catalogue = Catalogue.For(game.Context);

        profile.SetAbilities();

        Assert.Equal([.. catalogue.DefaultAbilities, catalogue.AbilityById(-10)!, catalogue.AbilityById(4)!], profile.UseAbleAbilities);
    }
}
