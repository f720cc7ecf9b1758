/*
 * Checks which sprite the shop's detail area shows once a card is clicked, with and without a
 * picture in the record. The tests take a record from the game's catalogue, clear its picture
 * where needed, click the card and compare sprites by reference. Pictures are cleared after the
 * shop has opened but before the click, so the result depends on what the click reads from the
 * record.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Tests.Menus;

public sealed class ShopPictureTests
{
    private const int Nova = 1;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chosen_ability_shows_its_picture_or_without_one_the_placeholder_badge_not_a_plain_box(bool hasPicture)
    {
        using var game = ShopTestKit.ShopWithGold(SceneNames.Upgrades, 0);
        var record = Catalogue.For(game.Context).NonDefaultAbilities[0];
        var card = game.AbilityCard(record.AbilityID);
        // If the picture were missing from the start, the first case could pass by comparing null
        // with null.
        Assert.NotNull(record.AbilityImage);
        if (!hasPicture) record.AbilityImage = null;
        game.Click(card);
        // Assert.Same compares references, so the icon lookup must hand out the same placeholder
        // object on repeated calls with this id.
        var expected = hasPicture ? record.AbilityImage : GameArt.Shared.AbilityIcon(int.MinValue);
        Assert.Same(expected, game.Get<Image>(ObjectNames.ChoosenAbilityImage).Sprite);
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
}
