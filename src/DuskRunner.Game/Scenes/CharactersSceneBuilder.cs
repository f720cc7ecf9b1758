/*
 * Lays out the shop where a runner is picked and bought, and leaves the behaviour to components.
 * Build creates one CharactersUIController first, then hands that same object to the cards, the
 * details panel and the back key, so they work on one shop. Positions directly on the canvas are
 * absolute in a 1920 by 1080 space; inside a panel they count from its centre, with y growing
 * downwards. The details start blank and the buy and choose buttons disabled, because no card has
 * been chosen when the scene opens.
 */
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the characters shop "Characters": a grid of character cards (portrait, name, lock or in-use mark,
/// price), the chosen character's picture, price and own ability, the buy and choose buttons, back and gold.
/// </summary>
public static class CharactersSceneBuilder
{
    public const int Columns = 3;
    public static readonly Vector2 CardSize = new(290, 340);
    /// <summary>
    /// The pitch minus the card size leaves a gap of 25 units both ways (315 - 290 and 365 - 340),
    /// so change the two together.
    /// </summary>
    public static readonly Vector2 CardPitch = new(315, 365);
    /// <summary>
    /// Centre of the top left card, whose left edge is at 215 - 145 = 70. The third column is
    /// centred at 215 + 2 * 315 = 845 and ends at 990, clear of the details panel, which begins at
    /// 1505 - 385 = 1120.
    /// </summary>
    public static readonly Vector2 FirstCard = new(215, 370);

    public static void Build(Scene scene)
    {
        UiKit.Backdrop(scene, 1.5f);
        scene.CreateObject(ObjectNames.LanguageManager).AddComponent<Language>();
        var canvas = UiKit.Canvas(scene, "CharactersCanvas");
        var c = canvas.Transform;
        UiKit.Panel(scene, c, "Shade", new Vector2(960, 540), new Vector2(1920, 1080), UiKit.Scrim.WithAlpha(0.45f), 0f, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        UiKit.ShopHeader(scene, c, "CHARACTERS", "KARAKTERLER");

        var shop = scene.CreateObject(ObjectNames.CharactersUIController).AddComponent<CharactersUIController>();
        var catalogue = Catalogue.For(scene.Context);
        var grid = scene.CreateObject("CharacterGrid", c).Transform;
        // Cheapest first.
        var records = new List<Character>(catalogue.Characters);
        // The list is a copy, so sorting leaves the catalogue's own order alone. List.Sort is not
        // stable, so equal prices are settled by CharacterID to keep the order the same on every
        // visit.
        records.Sort(static (a, b) => a.price != b.price ? a.price.CompareTo(b.price) : a.CharacterID.CompareTo(b.CharacterID));
        Button? first = null;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var card = UiKit.ShopCard(scene, grid, "Character Option " + i, CharactersUIController.OptionTag,
                UiKit.GridCell(i, Columns, FirstCard, CardPitch), CardSize, record.Image ?? GameArt.Shared.Character(record.CharacterID).Portrait,
                record.name, record.price, 36f);
            card.GameObject.AddComponent<CharacterButton>().CharacterTemplate = record.GameObject;
            // Keeps the cheapest card for the opening focus; with an empty catalogue it stays null
            // and the focus step further down is skipped.
            first ??= card;
            card.GameObject.GetComponent<ShopCard>()!.CharacterShop = shop;
        }

        var details = UiKit.Panel(scene, c, "CharacterDetails", new Vector2(1505, 600), new Vector2(770, 860)).Transform;
        details.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var unknown = GameArt.Shared.AbilityIcon(int.MinValue);
        UiKit.Panel(scene, details, "Character Frame", new Vector2(-185, -200), new Vector2(340, 340), Palette.Ink.WithAlpha(0.7f), 36f, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        PicturePlaceholder.For(UiKit.Picture(scene, details, ObjectNames.CharacterImage, unknown, new Vector2(-185, -200), new Vector2(300, 300)), unknown);
        var name = UiKit.Label(scene, details, ObjectNames.CharacterName, "", new Vector2(190, -320), new Vector2(360, 80), 48f, Palette.GoldLight, bold: true);
        MenuCaption.Add(name, "Pick a runner", "Bir koşucu seç");
        var coin = UiKit.Picture(scene, details, "Price Coin", GameArt.Shared.CoinIcon, new Vector2(110, -250), new Vector2(50, 50));
        var price = UiKit.Label(scene, details, ObjectNames.PriceText, "", new Vector2(245, -250), new Vector2(200, 60), 46f, Palette.Gold, TextAlignment.Left, bold: true);

        var story = UiKit.Label(scene, details, "Character Story", "", new Vector2(195, -120), new Vector2(360, 190), 26f, UiKit.DimText, TextAlignment.Left, wrap: true);
        shop.CharacterDescText = story;
        var box = UiKit.Panel(scene, details, "Ability Box", new Vector2(0, 125), new Vector2(710, 240), Palette.Ink.WithAlpha(0.55f), 24f, outline: false);
        box.GetComponent<Image>()!.RaycastTarget = false;
        PicturePlaceholder.For(UiKit.Picture(scene, box.Transform, ObjectNames.AbilityIcon, unknown, new Vector2(-265, 0), new Vector2(140, 140)), unknown);
        var abilityName = UiKit.Label(scene, box.Transform, "Character Ability Name", "", new Vector2(80, -75), new Vector2(520, 60), 38f, Palette.Lavender, TextAlignment.Left, bold: true);
        UiKit.Label(scene, box.Transform, ObjectNames.AbilityDescription, "", new Vector2(80, 30), new Vector2(520, 150), 28f, UiKit.TextColor, TextAlignment.Left, wrap: true);

        var buy = UiKit.Button(scene, details, ObjectNames.BuyButton, new Vector2(-185, 340), new Vector2(340, 116), UiKit.Style.Primary, "Buy", "BuyText", GameArt.Shared.CoinIcon, 42f);
        var choose = UiKit.Button(scene, details, ObjectNames.ChooseButton, new Vector2(185, 340), new Vector2(340, 116), UiKit.Style.Secondary, "Choose", "ChooseText", GameArt.Shared.CheckIcon, 42f);
        // Only the coin, the price and the ability box are targets. The name and the portrait
        // frame stay out of the list, so the prompt and the placeholder picture can show before a
        // choice is made.
        var reveal = details.GameObject.AddComponent<ShowWhenChosen>();
        reveal.CharacterShop = shop;
        reveal.Price = price;
        reveal.Targets.AddRange([coin.GameObject, price.GameObject, box]);
        // Both buttons start disabled since there is nothing to buy or choose yet. No click
        // handler is added to them here, unlike the back key below.
        buy.Interactable = false;
        choose.Interactable = false;
        shop.AbilityNameText = abilityName;

        UiKit.FocusRing(scene);
        if (first is not null) ScreenFocus.On(scene, first);
        UiKit.SaveNotice(scene);
        UiKit.PurchaseRefusal(scene);
        UiKit.MenuAudio(scene, canvas);
        scene.CreateObject("ShopKeys").AddComponent<MenuKeys>().Back = shop.BackOnClick;
    }
}
