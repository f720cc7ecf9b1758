using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the characters shop "Characters": a grid of character cards (portrait, name, lock or in-use mark,
/// price), the chosen character's picture, price and own ability, the buy and choose buttons, back and gold.
/// </summary>
public static class CharactersSceneBuilder
{
    public const int Columns = 3;
    public static readonly Vector2 CardSize = new(300, 330);
    public static readonly Vector2 CardPitch = new(330, 360);
    public static readonly Vector2 FirstCard = new(260, 370);

    public static void Build(Scene scene)
    {
        UiKit.Backdrop(scene, 1.5f);
        scene.CreateObject("LanguageManager").AddComponent<Language>();
        var canvas = UiKit.Canvas(scene, "CharactersCanvas");
        var c = canvas.Transform;
        UiKit.Panel(scene, c, "Shade", new Vector2(960, 540), new Vector2(1920, 1080), UiKit.Scrim.WithAlpha(0.45f), 0f, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        UiKit.ShopHeader(scene, c, "CHARACTERS", "KARAKTERLER");

        var shop = scene.CreateObject("CharactersUIController").AddComponent<CharactersUIController>();
        var catalogue = Catalogue.For(scene.Context);
        var grid = scene.CreateObject("CharacterGrid", c).Transform;
        var records = catalogue.Characters;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var card = UiKit.ShopCard(scene, grid, "Character Option " + i, CharactersUIController.OptionTag,
                UiKit.GridCell(i, Columns, FirstCard, CardPitch), CardSize, record.Image ?? GameArt.Shared.Character(record.CharacterID).Portrait,
                record.name, record.price);
            card.GameObject.AddComponent<CharacterButton>().CharacterTemplate = record.GameObject;
            card.GameObject.GetComponent<ShopCard>()!.CharacterShop = shop;
        }

        var details = UiKit.Panel(scene, c, "CharacterDetails", new Vector2(1470, 600), new Vector2(840, 860)).Transform;
        details.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Panel(scene, details, "Character Frame", new Vector2(-190, -210), new Vector2(360, 360), Palette.Ink.WithAlpha(0.7f), 36f, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Picture(scene, details, "Character Image", null, new Vector2(-190, -210), new Vector2(320, 320));
        var name = UiKit.Label(scene, details, "Character Name", "", new Vector2(190, -300), new Vector2(380, 90), 60f, Palette.GoldLight, bold: true);
        MenuCaption.Add(name, "Pick a runner", "Bir koşucu seç");
        UiKit.Picture(scene, details, "Price Coin", GameArt.Shared.CoinIcon, new Vector2(110, -190), new Vector2(56, 56));
        UiKit.Label(scene, details, "PriceText", "", new Vector2(230, -190), new Vector2(200, 70), 52f, Palette.Gold, TextAlignment.Left, bold: true);

        UiKit.Panel(scene, details, "Ability Box", new Vector2(0, 110), new Vector2(780, 210), Palette.Ink.WithAlpha(0.55f), 24f, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Picture(scene, details, "AbilityIcon", null, new Vector2(-300, 110), new Vector2(140, 140));
        var abilityName = UiKit.Label(scene, details, "Character Ability Name", "", new Vector2(80, 45), new Vector2(580, 60), 40f, Palette.Lavender, TextAlignment.Left, bold: true);
        UiKit.Label(scene, details, "AbilityDescription", "", new Vector2(80, 135), new Vector2(580, 120), 30f, UiKit.TextColor, TextAlignment.Left, wrap: true);

        var buy = UiKit.Button(scene, details, "BuyButton", new Vector2(-200, 330), new Vector2(360, 120), UiKit.Style.Primary, "Buy", "BuyText", GameArt.Shared.CoinIcon, 44f);
        var choose = UiKit.Button(scene, details, "ChooseButton", new Vector2(200, 330), new Vector2(360, 120), UiKit.Style.Secondary, "Choose", "ChooseText", GameArt.Shared.CheckIcon, 44f);
        buy.Interactable = false;
        choose.Interactable = false;
        shop.AbilityNameText = abilityName;

        UiKit.FocusRing(scene);
        scene.CreateObject("ShopKeys").AddComponent<MenuKeys>().Back = shop.BackOnClick;
    }
}
