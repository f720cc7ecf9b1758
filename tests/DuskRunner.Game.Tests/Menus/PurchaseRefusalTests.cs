/*
 * Drives both shops through a purchase the player cannot afford and checks the notice's text,
 * timing and place. Each test opens a shop through ShopTestKit, clicks a card and then BuyButton;
 * the card must come first, because PriceText and the purchase depend on it. The first test
 * follows the notice and the shaking price over time, the second compares screen rectangles in
 * both languages.
 */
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
        // One gold below the price read from the label, so the missing amount is exactly 1
        // whatever the card costs.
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
        // Turns ShowSeconds into frames at 60 a second; the two extra frames cover the fraction
        // that the cast drops.
        game.Host.RunFrames((int)(PurchaseRefusal.ShowSeconds * 60) + 2);
        Assert.False(refusal.IsShown);
        Assert.Equal(home, priceLabel.LocalPosition);
    }

    [Theory]
    [InlineData("Characters", "English")]
    [InlineData("Characters", "Turkce")]
    [InlineData("Upgrades", "English")]
    [InlineData("Upgrades", "Turkce")]
    public void The_refusal_notice_leaves_the_buy_button_and_the_price_in_sight(string shop, string language)
    {
        using var game = ShopTestKit.ShopWithGold(shop, 0, language);
        game.Click(shop == "Characters" ? game.CharacterCard(5) : game.AbilityCard(AbilityIds.EnergyShield));
        game.Click("BuyButton");
        Assert.True(PurchaseRefusal.In(game.Scene)!.IsShown);

        var notice = game.Get<Engine.UI.Image>("PurchaseRefusalPanel").Rect;
        foreach (var name in new[] { "BuyButton", "PriceText" })
        {
            var other = game.Get<Engine.UI.UIElement>(name).Rect;
            // Rectangles overlap only when they do so on both axes. The comparisons are strict, so
            // touching edges pass: a notice ending at X 10 and a button starting at 10 give 10 <
            // 10, which is false.
            bool overlaps = notice.Position.X < other.Position.X + other.Size.X && other.Position.X < notice.Position.X + notice.Size.X
                && notice.Position.Y < other.Position.Y + other.Size.Y && other.Position.Y < notice.Position.Y + notice.Size.Y;
            Assert.False(overlaps, $"the notice lies over '{name}'");
        }
    }
}
