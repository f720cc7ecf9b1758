using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

/// <summary>Both shops at the edge of a price: exactly the price buys and saves at once, one gold less changes nothing.</summary>
public sealed class ShopPriceTests
{
    private const int Shield = -9;   // an ability of 1200 gold
    private const int Nova = 1;      // a character of 1500 gold

    [Theory]
    [InlineData("Upgrades", Shield, 0)]
    [InlineData("Upgrades", Shield, -1)]
    [InlineData("Characters", Nova, 0)]
    [InlineData("Characters", Nova, -1)]
    public void Exactly_the_price_buys_and_one_gold_less_changes_nothing(string shop, int id, int goldOverPrice)
    {
        bool abilities = shop == "Upgrades";
        int price;
        using (var probe = new MenuGame())
            price = abilities ? Catalogue.For(probe.Context).AbilityById(id)!.price : Catalogue.For(probe.Context).CharacterById(id)!.price;
        using var game = ShopTestKit.ShopWithGold(shop, price + goldOverPrice);
        var selectedBefore = game.Profile.SelectedCharacter;
        game.Click(abilities ? game.AbilityCard(id) : game.CharacterCard(id));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextOf("PriceText"));

        game.Click("BuyButton");

        bool bought = goldOverPrice >= 0;
        var catalogue = Catalogue.For(game.Context);
        bool locked = abilities ? catalogue.AbilityById(id)!.GetLockStatus() : catalogue.CharacterById(id)!.GetLockStatus();
        Assert.Equal(!bought, locked);
        Assert.Equal(bought ? 0 : price - 1, game.Profile.TotalGold);
        Assert.Equal(!bought, game.CanPress("BuyButton"));
        Assert.Equal(bought, game.CanPress(abilities ? "ActivateButton" : "ChooseButton"));
        // Buying never puts the thing to use: the ability waits to be activated, the character to be chosen.
        Assert.Empty(game.Profile.AbilitiesonUseID);
        Assert.Same(selectedBefore, game.Profile.SelectedCharacter);
        if (!bought)
        {
            Assert.False(File.Exists(game.SaveFile));
            return;
        }
        Assert.Equal("0", game.TextOf("TotalGoldText"));
        var saved = game.Saved()!;
        Assert.Equal(0, saved.Gold);
        Assert.Equal([id], abilities ? saved.UnlockedAbilitiesID : saved.UnlockedCharactersID);
        Assert.Empty(saved.AbilitiesOnUseID);
    }
}
