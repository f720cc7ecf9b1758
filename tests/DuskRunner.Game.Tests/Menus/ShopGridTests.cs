/*
 * Opens a shop through the shared test kit and checks how its cards are arranged and what they say
 * about price and ownership. The two ordering tests turn the tagged cards into a list sorted by
 * screen position and then compare the records of neighbours. The others look up single cards by
 * their record and read the price row, the owned label and the tint of the price text, before or
 * after clicks. Each test boots its own game and disposes it, so gold and purchases do not carry
 * over.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

public class ShopGridTests
{
    /// <summary>
    /// Sorts by the Y of the button centre and then by X. The Y values are compared exactly, so
    /// cards of one row must share the same float; a tiny difference would split the row and spoil
    /// the order. Every tagged card needs a Button.
    /// </summary>
    private static List<(float Y, float X, T Record)> InReadingOrder<T>(MenuGame game, string tag, Func<Engine.Scenes.GameObject, T> record)
    {
        var cards = new List<(float, float, T)>();
        foreach (var card in game.Scene.FindGameObjectsWithTag(tag))
        {
            var centre = card.GetComponent<Button>()!.Centre;
            cards.Add((centre.Y, centre.X, record(card)));
        }
        cards.Sort((a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2.CompareTo(b.Item2));
        return cards;
    }

    [Fact]
    public void Abilities_read_by_level_then_cheapest_first()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 0);
        var order = InReadingOrder(game, UpgradesUIController.OptionTag, c => c.GetComponent<AbilityButton>()!.Ability!);
        // Without a minimum count the loop below would pass on an empty grid.
        Assert.True(order.Count > 5);
        for (int i = 1; i < order.Count; i++)
        {
            var (a, b) = (order[i - 1].Record, order[i].Record);
            // Equal prices within a level are accepted in either order.
            Assert.True(a.AbilityTier < b.AbilityTier || (a.AbilityTier == b.AbilityTier && a.price <= b.price),
                $"{a.AbilityNameEN} (level {a.AbilityTier}, {a.price}) comes before {b.AbilityNameEN} (level {b.AbilityTier}, {b.price})");
        }
    }

    [Fact]
    public void Characters_read_cheapest_first()
    {
        using var game = ShopTestKit.ShopWithGold("Characters", 0);
        var order = InReadingOrder(game, CharactersUIController.OptionTag, c => c.GetComponent<CharacterButton>()!.Character!);
        for (int i = 1; i < order.Count; i++) Assert.True(order[i - 1].Record.price <= order[i].Record.price);
    }

    [Theory]
    [InlineData("English", "Owned")]
    [InlineData("Turkce", "Sende")]
    public void A_bought_card_says_it_is_owned_instead_of_its_price(string language, string owned)
    {
        const int shield = AbilityIds.EnergyShield;
        // 5000 gold covers the shield's 1200, so the purchase below goes through.
        using var game = ShopTestKit.ShopWithGold("Upgrades", 5000, language);
        var card = game.AbilityCard(shield).GetComponent<ShopCard>()!;
        Assert.True(card.PriceRow!.ActiveSelf);
        Assert.False(card.OwnedLabel!.ActiveSelf);

        game.Click(game.AbilityCard(shield));
        game.Click("BuyButton");
        // The card read before the purchase is read again, so it must be updated in place and not
        // replaced by a new one.
        Assert.False(card.PriceRow.ActiveSelf);
        Assert.True(card.OwnedLabel.ActiveSelf);
        Assert.Equal(owned, card.OwnedLabel.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_selected_starter_shows_no_price()
    {
        using var game = ShopTestKit.ShopWithGold("Characters", 0);
        // Nothing is bought here: the character a fresh profile has selected must already count as
        // owned.
        var starter = game.Profile.SelectedCharacter!;
        var card = game.CharacterCard(starter.CharacterID).GetComponent<ShopCard>()!;
        Assert.False(card.PriceRow!.ActiveSelf);
    }

    [Fact]
    public void Prices_the_gold_does_not_reach_are_drawn_as_such()
    {
        // 1000 lies between the two prices, so one shop shows both cases: 700 is within reach and
        // 1200 is not.
        using var game = ShopTestKit.ShopWithGold("Upgrades", 1000);
        var cheap = game.AbilityCard(AbilityIds.Random).GetComponent<ShopCard>()!;      // 700
        var dear = game.AbilityCard(AbilityIds.EnergyShield).GetComponent<ShopCard>()!;   // 1200
        Assert.NotEqual(ShopCard.UnaffordableTint, cheap.Price!.Color);
        Assert.Equal(ShopCard.UnaffordableTint, dear.Price!.Color);

        // The dear card goes first, so the second click also proves that the tint is taken off the
        // shared price text again.
        game.Click(dear.GameObject);
        Assert.Equal(ShopCard.UnaffordableTint, game.Get<Text>("PriceText").Color);
        game.Click(cheap.GameObject);
        Assert.NotEqual(ShopCard.UnaffordableTint, game.Get<Text>("PriceText").Color);
    }
}
