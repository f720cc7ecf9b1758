/*
 * Checks which abilities UIControllerTitle.UseAbleAbilities offers to the tier-up screen.
 * SetAbilities rebuilds that list from the catalogue's free abilities followed by those in
 * AbilitiesonUse. The tests start a RunFixture, sometimes on a save file prepared beforehand, and
 * compare the pool with the catalogue records in order. The last one buys abilities, restarts on
 * the same folder and expects the same pool.
 */
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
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

        // Assert.Equal compares element by element, so the pool must also keep the catalogue's
        // order.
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
        // Two traps at once: chocolate is already among the free abilities, and shield is listed
        // twice. Only shield and slow may follow the defaults, in the order of their first
        // appearance.
        profile.AbilitiesonUse.AddRange([shield, chocolate, slow, shield]);

        profile.SetAbilities();

        Assert.Equal([.. catalogue.DefaultAbilities, shield, slow], profile.UseAbleAbilities);
    }

    [Fact]
    public void A_run_rebuilds_the_pool_with_what_the_saved_profile_takes_into_runs()
    {
        // The file is written before the game starts. Both identifiers are given as unlocked and
        // as in use, since the pool takes up what is in use.
        using var game = new RunFixture(SceneNames.Run, prepareDataFolder: f =>
            SaveSystem.SavePlayer(new PlayerData(0, 0, [], [-10, 4], [-10, 4], 0), f, _ => { }));
        var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
        var catalogue = Catalogue.For(game.Context);

        profile.SetAbilities();

        Assert.Equal([.. catalogue.DefaultAbilities, catalogue.AbilityById(-10)!, catalogue.AbilityById(4)!], profile.UseAbleAbilities);
    }

    [Theory]
    [InlineData(new[] { -20, -2, 7 }, new[] { 0 })]
    [InlineData(new[] { 7 }, new[] { -20, 2, -11 })]
    [InlineData(new int[0], new[] { 6, -1, 3, -8 })]
    public void After_purchases_the_pool_is_the_one_the_same_profile_has_after_a_restart(int[] inUse, int[] bought)
    {
        // The test owns this folder because two games in a row use it, so neither fixture can be
        // left to create its own.
        string folder = Directory.CreateTempSubdirectory("duskrunner-tests-").FullName;
        try
        {
            SaveSystem.SavePlayer(new PlayerData(20_000, 0, [], [.. inUse], [.. inUse], 0), folder, _ => { });
            List<int> live;
            // The block closes the first game before the second opens the same save.
            using (var game = new RunFixture(SceneNames.Menu, dataFolder: folder))
            {
                var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
                var catalogue = Catalogue.For(game.Context);
                foreach (int id in bought)
                {
                    var ability = catalogue.AbilityById(id)!;
                    // The starting gold of 20,000 has to cover the purchases of each row,
                    // otherwise TrySpend returns false and the test stops here.
                    Assert.True(profile.TrySpend(ability.price));
                    profile.Unlock(ability);
                    profile.SetInUse(ability, true);
                }
                profile.SetAbilities();
                // Identifiers are kept instead of records, because each game has its own ability
                // objects and records from two games would never be the same. ToList takes them
                // while the first game is still open.
                live = profile.UseAbleAbilities.Select(a => a.AbilityID).ToList();
            }
            using var restarted = new RunFixture(SceneNames.Menu, dataFolder: folder);
            var reloaded = restarted.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
            reloaded.SetAbilities();

            Assert.Equal(reloaded.UseAbleAbilities.Select(a => a.AbilityID), live);
        }
        finally
        {
            // The second game is disposed on leaving the try block, so it is already closed when
            // the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
