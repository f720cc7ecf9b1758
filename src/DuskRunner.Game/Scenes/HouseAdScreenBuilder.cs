using System.Globalization;
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds a house advertisement over whatever the scene shows: its own canvas above every other one, a full-screen
/// scrim that takes every pointer event, the headline, a card with the promoted item (picture, kind, name,
/// description, price), the progress bar and countdown, and the close button at the top right.
/// </summary>
public static class HouseAdScreenBuilder
{
    /// <summary>Above the run's canvases and their settings panel.</summary>
    public const int SortOrder = 1000;

    private static readonly Vector2 CardSize = new(1240, 520);
    private const float PictureSize = 360f;
    private const float BarWidth = 1200f;

    /// <summary>The house advertising service, showing its advertisements with this builder.</summary>
    public static HouseAdvertisingService Service(Engine.Hosting.GameContext context, HouseAdSettings? settings = null) =>
        new(context, Build, settings);

    public static HouseAdScreen Build(Scene scene, HouseAdShow show, HouseAdTexts texts)
    {
        var art = GameArt.Shared;
        var canvas = UiKit.Canvas(scene, "HouseAdCanvas", SortOrder);
        var root = UiKit.ModalScrim(scene, canvas.Transform, HouseAdScreen.ObjectName);
        root.GetComponent<Image>()!.Color = Palette.Ink.WithAlpha(0.95f);
        var t = root.Transform;
        var screen = root.AddComponent<HouseAdScreen>();
        screen.Texts = texts;
        screen.Kind = show.Kind;

        // Corners: what this is, and the way out.
        var badge = UiKit.Panel(scene, t, "HouseAdBadge", new Vector2(-960 + 130, -540 + 70), new Vector2(200, 64), Palette.Gold, 32, outline: false);
        UiKit.Label(scene, badge.Transform, "HouseAdBadgeText", texts.Badge, Vector2.Zero, new Vector2(190, 60), 34, Palette.Ink, bold: true).Shadow = false;
        var close = UiKit.Button(scene, t, HouseAdScreen.CloseButtonName, new Vector2(960 - 170, -540 + 70), new Vector2(260, 84),
            UiKit.Style.Quiet, texts.Close, "HouseAdCloseText", fontSize: 38);
        close.OnClick.AddPersistentListener(screen.OnClose);
        screen.CloseButton = close;
        screen.CloseCaption = close.GameObject.GetComponentInChildren<Text>();

        UiKit.Label(scene, t, "HouseAdHeadline", texts.Headline(show.Kind), new Vector2(0, -380), new Vector2(1500, 100), 72, Palette.GoldLight, bold: true);

        // The promoted item; the whole card is the advertisement's click target.
        var p = show.Promotion;
        var card = UiKit.Panel(scene, t, HouseAdScreen.ItemButtonName, new Vector2(0, -40), CardSize, UiKit.ModalColor, 44);
        card.GetComponent<Image>()!.OutlineColor = Palette.GoldDark;
        var item = card.AddComponent<Button>();
        item.Size = CardSize;
        item.Navigable = false;
        item.OnClick.AddPersistentListener(screen.OnItem);
        var c = card.Transform;
        float left = -CardSize.X / 2 + 60 + PictureSize / 2;
        UiKit.Panel(scene, c, "HouseAdGlow", new Vector2(left, 0), new Vector2(PictureSize + 40, PictureSize + 40), Palette.White.WithAlpha(0.07f), (PictureSize + 40) / 2, outline: false)
            .GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Picture(scene, c, "HouseAdPicture", p.Picture, new Vector2(left, 0), new Vector2(PictureSize, PictureSize));

        float textX = left + PictureSize / 2 + 60;
        float textWidth = CardSize.X / 2 - 60 - textX;
        float centreX = textX + textWidth / 2;
        UiKit.Label(scene, c, "HouseAdKind", texts.Kind(p.IsCharacter), new Vector2(centreX, -180), new Vector2(textWidth, 50), 34, Palette.Mist, TextAlignment.Left, bold: true);
        UiKit.Label(scene, c, "HouseAdName", texts.Name(p), new Vector2(centreX, -112), new Vector2(textWidth, 90), 78, Palette.Gold, TextAlignment.Left, bold: true);
        UiKit.Label(scene, c, "HouseAdDescription", texts.Description(p), new Vector2(centreX, 4), new Vector2(textWidth, 130), 34, Palette.Cream, TextAlignment.Left, wrap: true);
        if (p.Owned)
        {
            UiKit.Label(scene, c, "HouseAdPrice", texts.Owned, new Vector2(centreX, 130), new Vector2(textWidth, 70), 50, Palette.LeafLight, TextAlignment.Left, bold: true);
        }
        else
        {
            UiKit.Picture(scene, c, "HouseAdCoin", art.CoinIcon, new Vector2(textX + 32, 130), new Vector2(64, 64));
            UiKit.Label(scene, c, "HouseAdPrice", p.Price.ToString(CultureInfo.InvariantCulture), new Vector2(centreX + 44, 130), new Vector2(textWidth - 88, 70), 58, Palette.GoldLight, TextAlignment.Left, bold: true);
        }
        screen.ItemCaption = UiKit.Label(scene, c, "HouseAdShopHint", texts.ShopHint, new Vector2(centreX, 206), new Vector2(textWidth, 48), 32, Palette.Mist, TextAlignment.Left);

        // Time: the bar fills as the advertisement plays; the countdown says what comes at its end.
        var bar = UiKit.Slider(scene, t, "HouseAdProgress", new Vector2(0, 330), new Vector2(BarWidth, 26));
        // Left interactable so it is drawn at full colour; it takes no pointer and no focus.
        bar.Navigable = false;
        bar.ShowHandle = false;
        bar.RaycastTarget = false;
        bar.BackgroundColor = Palette.White.WithAlpha(0.14f);
        bar.MinValue = 0f;
        bar.SetValueWithoutNotify(0f);
        screen.Progress = bar;
        screen.Countdown = UiKit.Label(scene, t, "HouseAdCountdown", "", new Vector2(0, 390), new Vector2(1200, 60), 44, Palette.Cream, bold: true);
        screen.Hint = UiKit.Label(scene, t, "HouseAdHint", "", new Vector2(0, 455), new Vector2(1200, 50), 32, Palette.Mist);

        screen.Refresh(show);
        return screen;
    }
}
