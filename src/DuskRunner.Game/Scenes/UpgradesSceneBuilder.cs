/*
 * Assembles the whole abilities shop screen in one pass over an empty scene, leaving later
 * behaviour to the components it attaches. The backdrop, canvas and header come first, then the
 * shop controller, because the cards and the details panel both store a reference to it. Sorted
 * catalogue records become the card grid, and a details panel beside it starts with no ability
 * chosen. The last steps hand the labels to the controller and add focus, notices, audio and the
 * back key.
 */
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the abilities shop "Upgrades": a grid of ability cards (icon, name, lock or in-use mark, price), the
/// chosen ability's details with the buy and activate buttons, the back button and the gold counter.
/// </summary>
public static class UpgradesSceneBuilder
{
    /// <summary>
    /// Five columns just fit beside the details panel: the last card is centred at 180 + 4 * 222 =
    /// 1068 and ends at 1170, while the panel starts at 1540 - 350 = 1190. Changing the column
    /// count, card size or pitch means checking that 20-unit gap again.
    /// </summary>
    public const int Columns = 5;
    public static readonly Vector2 CardSize = new(204, 206);
    public static readonly Vector2 CardPitch = new(222, 218);
    public static readonly Vector2 FirstCard = new(180, 285);

    public static void Build(Scene scene)
    {
        UiKit.Backdrop(scene, 1.5f);
        scene.CreateObject(ObjectNames.LanguageManager).AddComponent<Language>();
        var canvas = UiKit.Canvas(scene, "UpgradesCanvas");
        var c = canvas.Transform;
        // The shade spans the full 1920 by 1080 canvas, so it is taken out of raycasts to keep it
        // from catching pointer input.
        UiKit.Panel(scene, c, "Shade", new Vector2(960, 540), new Vector2(1920, 1080), UiKit.Scrim.WithAlpha(0.45f), 0f, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        UiKit.ShopHeader(scene, c, "UPGRADES", "GELISTIRMELER");

        var shop = scene.CreateObject(ObjectNames.UpgradesUIController).AddComponent<UpgradesUIController>();
        var catalogue = Catalogue.For(scene.Context);
        var grid = scene.CreateObject("AbilityGrid", c).Transform;
        // Cheapest first within each level, levels in order.
        var records = new List<Ability>(catalogue.NonDefaultAbilities);
        // Sorts a new list, so the catalogue's own order is untouched. List.Sort is not stable, so
        // the id settles equal level and price and keeps card positions repeatable.
        records.Sort(static (a, b) => a.AbilityTier != b.AbilityTier ? a.AbilityTier.CompareTo(b.AbilityTier)
            : a.price != b.price ? a.price.CompareTo(b.price) : a.AbilityID.CompareTo(b.AbilityID));
        Button? first = null;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            // The number in the card's name is its sorted position, not the ability's id, so it
            // shifts when prices or levels change. An ability without its own image gets the
            // shared icon for its id.
            var card = UiKit.ShopCard(scene, grid, "Ability Option " + i, UpgradesUIController.OptionTag,
                UiKit.GridCell(i, Columns, FirstCard, CardPitch), CardSize, record.AbilityImage ?? GameArt.Shared.AbilityIcon(record.AbilityID),
                record.AbilityNameEN, record.price);
            card.GameObject.AddComponent<AbilityButton>().AbilityTemplate = record.GameObject;
            // Keeps the first card in sorted order for the starting focus; it stays null when the
            // catalogue has no non-default abilities.
            first ??= card;
            card.GameObject.GetComponent<ShopCard>()!.AbilityShop = shop;
        }

        // Children are placed relative to the panel's centre, with negative y above it.
        var details = UiKit.Panel(scene, c, "AbilityDetails", new Vector2(1540, 600), new Vector2(700, 860)).Transform;
        details.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Panel(scene, details, "ChoosenAbility Frame", new Vector2(0, -300), new Vector2(200, 200), Palette.Ink.WithAlpha(0.7f), 30f, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        var unknown = GameArt.Shared.AbilityIcon(int.MinValue);
        PicturePlaceholder.For(UiKit.Picture(scene, details, ObjectNames.ChoosenAbilityImage, unknown, new Vector2(0, -300), new Vector2(176, 176)), unknown);
        var name = UiKit.Label(scene, details, "AbilityNameText", "", new Vector2(0, -160), new Vector2(640, 70), 52f, Palette.GoldLight, bold: true);
        MenuCaption.Add(name, "Pick an ability", "Bir yetenek seç");
        var desc = UiKit.Label(scene, details, "AbilityDescText", "", new Vector2(0, -40), new Vector2(620, 170), 34f, UiKit.TextColor, wrap: true);
        var tier = UiKit.Label(scene, details, ObjectNames.AbilityTier, "", new Vector2(0, 110), new Vector2(620, 120), 28f, Palette.Lavender, wrap: true);
        var coin = UiKit.Picture(scene, details, "Price Coin", GameArt.Shared.CoinIcon, new Vector2(-70, 225), new Vector2(56, 56));
        var price = UiKit.Label(scene, details, ObjectNames.PriceText, "", new Vector2(70, 225), new Vector2(200, 70), 52f, Palette.Gold, TextAlignment.Left, bold: true);
        var buy = UiKit.Button(scene, details, ObjectNames.BuyButton, new Vector2(-165, 345), new Vector2(310, 110), UiKit.Style.Primary, "Buy", "BuyText", GameArt.Shared.CoinIcon, 40f);
        var activate = UiKit.Button(scene, details, ObjectNames.ActivateButton, new Vector2(165, 345), new Vector2(310, 110), UiKit.Style.Secondary, "Activate", "ActivateText", GameArt.Shared.CheckIcon, 32f);
        var reveal = details.GameObject.AddComponent<ShowWhenChosen>();
        reveal.AbilityShop = shop;
        reveal.Price = price;
        reveal.Targets.AddRange([coin.GameObject, price.GameObject]);
        // Nothing is chosen when the screen opens, so neither button may be pressed yet.
        buy.Interactable = false;
        activate.Interactable = false;

        shop.AbilityNameText = name;
        shop.AbilityDescText = desc;
        shop.TierText = tier;
        UiKit.FocusRing(scene);
        if (first is not null) ScreenFocus.On(scene, first);
        UiKit.SaveNotice(scene);
        UiKit.PurchaseRefusal(scene);
        UiKit.MenuAudio(scene, canvas);
        scene.CreateObject("ShopKeys").AddComponent<MenuKeys>().Back = shop.BackOnClick;
    }
}
