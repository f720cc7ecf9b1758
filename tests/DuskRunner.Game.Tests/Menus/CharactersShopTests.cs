/*
 * Drives the character shop by clicking cards and buttons, then checks which buttons can be
 * pressed, which texts are shown and what the profile holds. The shop comes from
 * ShopTestKit.ShopWithGold with a given amount of gold. State on the catalogue record or the
 * profile is set before the card is clicked, because the checks read what the panel shows after
 * that click. The restart test runs two games one after the other on the same data folder.
 */
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

public sealed class CharactersShopTests
{
    private const int Nova = 1;   // 1500 gold

    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    public void ActionButtonsFollowTheChosenCharactersState(bool unlocked, bool selected, bool buy, bool choose)
    {
        // The shop opens with 0 gold, yet the locked case expects BuyButton to be pressable. The
        // button follows ownership here, not whether the 1500 gold is there.
        using var game = ShopTestKit.ShopWithGold("Characters", 0);
        var record = Catalogue.For(game.Context).CharacterById(Nova)!;
        if (unlocked) record.UnlockCharacter();
        if (selected) game.Profile.SelectedCharacter = record;
        game.Click(game.CharacterCard(Nova));
        Assert.Equal(buy, game.CanPress("BuyButton"));
        Assert.Equal(choose, game.CanPress("ChooseButton"));
        Assert.Equal("Nova", game.TextOf("Character Name"));
        Assert.Equal("1500", game.TextOf("PriceText"));
    }

    [Fact]
    public void AChosenCharacterIsKeptAcrossARestart()
    {
        // A fresh Guid in the name keeps this run's save apart from those of other runs.
        string folder = Path.Combine(Path.GetTempPath(), "duskrunner-menus-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first game before the second opens the same folder.
            // Starting with 2000 gold and paying 1500 leaves the 500 checked after the restart.
            using (var game = ShopTestKit.ShopWithGold("Characters", 2000, folder: folder))
            {
                game.Click(game.CharacterCard(Nova));
                game.Click("BuyButton");
                game.Click("ChooseButton");
                Assert.False(game.CanPress("ChooseButton"));
                // Clicking the card again must not bring back either button for a character that
                // is already owned and chosen.
                game.Click(game.CharacterCard(Nova));
                Assert.False(game.CanPress("BuyButton"));
                Assert.False(game.CanPress("ChooseButton"));
            }
            using var restarted = new MenuGame(folder: folder);
            Assert.Equal(Nova, restarted.Profile.SelectedCharacter!.CharacterID);
            Assert.Equal(Nova, restarted.Profile.SelecterCharacterID);
            Assert.Equal("500", restarted.TextOf("TotalGoldText"));
        }
        finally
        {
            MenuGame.DeleteFolder(folder);
        }
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Turkce")]
    public void TheOwnAbilityIsShownInTheProfilesLanguage(string language)
    {
        using var game = ShopTestKit.ShopWithGold("Characters", 0, language);
        var ability = Catalogue.For(game.Context).CharacterById(Nova)!.DefaultAbility!;
        game.Click(game.CharacterCard(Nova));
        Assert.Equal(language == "Turkce" ? ability.AbilityDescriptionTR : ability.AbilityDescriptionEN, game.TextOf("AbilityDescription"));
        Assert.Same(ability.AbilityImage, game.Get<Engine.UI.Image>("AbilityIcon").Sprite);
    }
    [Fact]
    public void AnAbilityWithoutATurkishDescriptionShowsNoneInTurkish()
    {
        using var game = ShopTestKit.ShopWithGold("Characters", 0, "Turkce");
        var ability = Catalogue.For(game.Context).CharacterById(Nova)!.DefaultAbility!;
        // The text is emptied before the click, so the panel meets the empty value and must show
        // it, not fall back to the English description.
        ability.AbilityDescriptionTR = "";
        game.Click(game.CharacterCard(Nova));
        Assert.Equal("", game.TextOf("AbilityDescription"));
    }
}
