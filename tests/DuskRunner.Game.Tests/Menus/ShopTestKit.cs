/*
 * Extension methods and a boot helper that the shop tests share. A test opens a shop with
 * ShopWithGold, finds a card by the id in its record, clicks it and then reads the buttons or the
 * save file. The card lookups search the current scene, so they work only while the matching shop
 * is open.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

/// <summary>Finding shop cards by their record and reading the action buttons.</summary>
internal static class ShopTestKit
{
    public static GameObject AbilityCard(this MenuGame game, int abilityId)
    {
        foreach (var option in game.Scene.FindGameObjectsWithTag(UpgradesUIController.OptionTag))
            if (option.GetComponent<AbilityButton>()?.Ability?.AbilityID == abilityId) return option;
        // Throwing here makes a missing card fail with its id instead of as a null reference later
        // in the test.
        throw new InvalidOperationException($"no card for ability {abilityId}");
    }

    public static GameObject CharacterCard(this MenuGame game, int characterId)
    {
        foreach (var option in game.Scene.FindGameObjectsWithTag(CharactersUIController.OptionTag))
            if (option.GetComponent<CharacterButton>()?.Character?.CharacterID == characterId) return option;
        throw new InvalidOperationException($"no card for character {characterId}");
    }

    public static bool CanPress(this MenuGame game, string button) => game.Get<Button>(button).Interactable;

    /// <summary>
    /// Reads the file again from the game's folder, so a test can tell what was written from what
    /// is merely in the live profile.
    /// </summary>
    public static PlayerData? Saved(this MenuGame game) => SaveSystem.LoadPlayer(game.Folder, _ => { });

    /// <summary>Boots the title with this much gold saved, then opens the shop.</summary>
    public static MenuGame ShopWithGold(string shop, int gold, string language = "English", string? folder = null)
    {
        var game = new MenuGame(language: language, folder: folder);
        // The gold is set on the live profile without a call to SavePlayer, and a test that
        // expects no save file after a refused purchase depends on that.
        game.Profile.TotalGold = gold;
        // Any name other than "Upgrades" presses the characters button, and the wait below then
        // looks for the scene by the name that was given.
        game.Click(shop == "Upgrades" ? "UpgradesButton" : "CharactersButton");
        game.WaitForScene(shop, 5);
        game.Host.Step();
        return game;
    }
}
