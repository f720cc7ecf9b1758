using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface.Menu;

namespace DuskRunner.Game.Tests.Menus;

public sealed class PurchaseRefusalTests
{
    [Theory]
    [InlineData("Characters", "English", "Not enough gold: 1 more needed")]
    [InlineData("Characters", "Turkce", "Yeterli altın yok: 1 altın daha gerekli")]
    [InlineData("Upgrades", "English", "Not enough gold: 1 more needed")]
    public void A_refused_purchase_says_why_shakes_the_price_and_the_notice_goes_away(string shop, string language, string message)
    {
        using var game = ShopTestKit.ShopWithGold(shop, 0, language);
        GameObject card = shop == "Characters" ? game.CharacterCard(1) : game.AbilityCard(AbilityIds.EnergyShield);
        game.Click(card);
        int price = int.Parse(game.TextOf("PriceText"));
        game.Profile.TotalGold = price - 1;
        var refusal = PurchaseRefusal.In(game.Scene)!;
        Assert.False(refusal.IsShown);
        var priceLabel = game.Scene.Find("PriceText")!.Transform;
        var home = priceLabel.LocalPosition;

        game.Click("BuyButton");

        Assert.True(refusal.IsShown);
        Assert.Equal(message, game.TextOf("PurchaseRefusalText"));
        Assert.Equal(1, refusal.Missing);
        game.Host.RunFrames(5);
        Assert.NotEqual(home, priceLabel.LocalPosition);
        game.Host.RunFrames((int)(PurchaseRefusal.ShowSeconds * 60) + 2);
        Assert.False(refusal.IsShown);
        Assert.Equal(home, priceLabel.LocalPosition);
    }
}
