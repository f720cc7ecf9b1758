/*
 * Runs the title controller's shop calls in a Menu scene built afresh for each case and checks
 * what they leave behind. ProfileOf fetches the controller and Saved reads the save file back from
 * the fixture's folder. The unlock tests take a catalogue record through the calls and compare its
 * own flags or selection, the object list, the ID list and the file, so a change that updates just
 * some of them fails here. The tests never save by themselves, so Unlock and SetInUse have to
 * write the file.
 */
using DuskRunner.Game.Profile;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Profile;

/// <summary>The profile's shop operations: spending, unlocking and choosing keep the record, both lists and the save file together.</summary>
public sealed class ProfileOperationsTests
{
    private static UIControllerTitle ProfileOf(RunFixture game) => game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);

    /// <summary>
    /// Turns a missing or unreadable file, for which the load returns null, into a test failure, so
    /// callers can use the members directly.
    /// </summary>
    private static PlayerData Saved(RunFixture game) =>
        SaveSystem.LoadPlayer(game.DataFolder, _ => { }) ?? throw new Xunit.Sdk.XunitException("no save file was written");

    /// <summary>
    /// The rows sit on the boundary: 99 of 100 leaves 1, 100 of 100 leaves 0, and 101 is refused
    /// with the gold still at 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 99, true, 1)]
    [InlineData(100, 101, false, 100)]
    [InlineData(0, 0, true, 0)]
    public void TrySpend_takes_the_price_only_when_the_gold_covers_it(int gold, int price, bool spent, int left)
    {
        using var game = new RunFixture(SceneNames.Menu);
        var profile = ProfileOf(game);
        profile.TotalGold = gold;

        Assert.Equal(spent, profile.TrySpend(price));
        Assert.Equal(left, profile.TotalGold);
    }

    [Fact]
    public void Unlocking_and_choosing_an_ability_keep_both_lists_and_the_save_file_in_step()
    {
        using var game = new RunFixture(SceneNames.Menu);
        var profile = ProfileOf(game);
        var ability = Catalogue.For(game.Context).NonDefaultAbilities[0];

        profile.Unlock(ability);
        Assert.False(ability.GetLockStatus());
        // Unlocking must not also put the ability in use; SetInUse does that below.
        Assert.False(ability.GetOnUseStatus());
        Assert.Equal([ability], profile.UnlockedAbilities);
        Assert.Equal([ability.AbilityID], profile.UnlockedAbilitiesID);
        Assert.Equal([ability.AbilityID], Saved(game).UnlockedAbilitiesID);

        profile.SetInUse(ability, true);
        Assert.True(ability.GetOnUseStatus());
        Assert.Equal([ability], profile.AbilitiesonUse);
        Assert.Equal([ability.AbilityID], Saved(game).AbilitiesOnUseID);

        profile.SetInUse(ability, false);
        Assert.False(ability.GetOnUseStatus());
        // Taking an ability out of use must not lock it again.
        Assert.False(ability.GetLockStatus());
        Assert.Empty(profile.AbilitiesonUse);
        Assert.Empty(profile.AbilitiesonUseID);
        Assert.Empty(Saved(game).AbilitiesOnUseID);
    }

    [Fact]
    public void Unlocking_and_selecting_a_character_keep_both_lists_and_the_save_file_in_step()
    {
        using var game = new RunFixture(SceneNames.Menu);
        var profile = ProfileOf(game);
        // The last character must not be the one selected at the start, or the NotSame check below
        // fails.
        var character = Catalogue.For(game.Context).Characters[^1];

        profile.Unlock(character);
        Assert.False(character.GetLockStatus());
        Assert.Contains(character, profile.CharactersUnlocked);
        Assert.Contains(character.CharacterID, profile.CharactersUnlockedID);
        Assert.Contains(character.CharacterID, Saved(game).UnlockedCharactersID);
        Assert.NotSame(character, profile.SelectedCharacter);

        profile.SetInUse(character);
        Assert.Same(character, profile.SelectedCharacter);
        Assert.Equal(character.CharacterID, profile.SelecterCharacterID);
        Assert.Equal(character.CharacterID, Saved(game).SelectedCharacterID);
    }
}
