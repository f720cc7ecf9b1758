/*
 * Checks the lock on a character record: a new one starts locked, unlocking is permanent, and a
 * copy placed in a scene unlocks itself when its name is in the catalogue.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Profile;

public sealed class CharacterRecordTests
{
    [Fact]
    public void A_new_record_is_locked_and_unlocking_is_for_good()
    {
        var character = new Character();
        Assert.True(character.GetLockStatus());

        character.UnlockCharacter();
        // The second call shows that UnlockCharacter sets a state and does not toggle it.
        character.UnlockCharacter();

        Assert.False(character.GetLockStatus());
    }

    [Theory]
    [InlineData("Mira", false)]
    [InlineData("Nobody", true)]
    public void A_character_placed_in_a_scene_is_unlocked_when_the_catalogue_holds_its_name(string name, bool locked)
    {
        using var game = new RunFixture(SceneNames.Menu);
        var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
        var template = GameObject.CreatePrefab("Guest runner");
        // Identifier 77 belongs to no shipped character, so "Mira" can only be recognised by name.
        template.AddComponent(new Character { CharacterID = 77, name = name, UIControllerTitle = profile });

        var placed = game.Scene.Instantiate(template).GetComponent<Character>()!;

        Assert.Equal(locked, placed.GetLockStatus());
        Assert.True(template.GetComponent<Character>()!.GetLockStatus()); // a template that is only referred to stays as it is
    }
}
