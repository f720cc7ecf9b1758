using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

public sealed class ShopPictureTests
{
    private const int Nova = 1;

    [Fact]
    public void A_chosen_ability_without_a_picture_shows_the_placeholder_badge_not_a_plain_box()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 0);
        var record = Catalogue.For(game.Context).NonDefaultAbilities[0];
        var card = game.AbilityCard(record.AbilityID);
        record.AbilityImage = null;
        game.Click(card);
        Assert.Same(GameArt.Shared.AbilityIcon(int.MinValue), game.Get<Image>("ChoosenAbilityImage").Sprite);
    }

    [Fact]
    public void A_chosen_character_without_an_ability_or_a_portrait_shows_placeholders()
    {
        using var game = ShopTestKit.ShopWithGold("Characters", 0);
        var record = Catalogue.For(game.Context).CharacterById(Nova)!;
        record.DefaultAbility = null;
        record.Image = null;
        game.Click(game.CharacterCard(Nova));
        var unknown = GameArt.Shared.AbilityIcon(int.MinValue);
        Assert.Same(unknown, game.Get<Image>("AbilityIcon").Sprite);
        Assert.Same(unknown, game.Get<Image>("Character Image").Sprite);
    }

    [Fact]
    public void A_chosen_ability_with_a_picture_shows_it()
    {
        using var game = ShopTestKit.ShopWithGold("Upgrades", 0);
        var record = Catalogue.For(game.Context).NonDefaultAbilities[0];
        game.Click(game.AbilityCard(record.AbilityID));
        Assert.NotNull(record.AbilityImage);
        Assert.Same(record.AbilityImage, game.Get<Image>("ChoosenAbilityImage").Sprite);
    }
}
