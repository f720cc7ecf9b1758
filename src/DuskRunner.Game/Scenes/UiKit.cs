using System.Numerics;
using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Content.Sound;
using DuskRunner.Game.Interface.Menu;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Widget helpers that give every screen the same look: rounded dark cards, gold primary buttons, cream text.
/// Positions are the centre of the widget in reference pixels relative to its parent's position.
/// </summary>
public static class UiKit
{
    public static readonly Color CardColor = Palette.InkSoft.WithAlpha(0.92f);
    public static readonly Color CardOutline = Palette.Shadow;
    /// <summary>Cards of panels that open over a screen: nearly opaque, so the screen under them does not show through.</summary>
    public static readonly Color ModalColor = Palette.InkSoft.WithAlpha(0.98f);
    public static readonly Color Scrim = Palette.Ink.WithAlpha(0.72f);
    public static readonly Color TextColor = Palette.Cream;
    public static readonly Color DimText = Palette.Mist;
    public static readonly Color Accent = Palette.Gold;

    // Pill and round buttons: outline, and the icon's and the caption's size as shares of the button's height.
    private static readonly Color PillOutline = Palette.Ink.WithAlpha(0.7f);
    private const float PillOutlineWidth = 3f;
    private const float PillIconShare = 0.58f, PillCaptionShare = 0.42f, RoundIconShare = 0.56f;

    /// <summary>How a button is painted.</summary>
    public enum Style { Primary, Secondary, Quiet, Danger }

    /// <summary>A full-screen canvas object at the origin.</summary>
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An interface element of kind <typeparamref name="T"/> centred at <paramref name="centre"/> of its parent.</summary>
    public static T Element<T>(Scene scene, Transform parent, string name, Vector2 centre, Vector2 size) where T : UIElement, new()
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var element = obj.AddComponent<T>();
        element.Size = size;
        return element;
    }

    /// <summary>A plain rounded panel (an <see cref="Image"/> without sprite), outlined in the card outline unless told otherwise.</summary>
    public static GameObject Panel(Scene scene, Transform parent, string name, Vector2 centre, Vector2 size,
        Color? color = null, float radius = 28f, bool outline = true, Color? outlineColor = null, float outlineWidth = 4f)
    {
        var img = Element<Image>(scene, parent, name, centre, size);
        img.Color = color ?? CardColor;
        img.CornerRadius = radius;
        if (outline)
        {
            img.OutlineWidth = outlineWidth;
            img.OutlineColor = outlineColor ?? CardOutline;
        }
        return img.GameObject;
    }

    /// <summary>
    /// A full-screen dimming layer on a canvas, centred on the screen, that also swallows pointer events (and so
    /// keyboard focus) meant for what lies under it. Panels that open over a screen hang their card from it.
    /// </summary>
    public static GameObject ModalScrim(Scene scene, Transform canvas, string name)
    {
        var centre = new Vector2(Engine.UI.Canvas.ReferenceWidth / 2, Engine.UI.Canvas.ReferenceHeight / 2);
        return Panel(scene, canvas, name, centre, centre * 2f, Scrim, 0f, outline: false);
    }

    public static Text Label(Scene scene, Transform parent, string name, string content, Vector2 centre, Vector2 size,
        float fontSize = 40f, Color? color = null, TextAlignment alignment = TextAlignment.Center, bool bold = false, bool wrap = false)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var text = obj.AddComponent<Text>();
        text.Size = size;
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? TextColor;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Wrap = wrap;
        return text;
    }

    public static Image Picture(Scene scene, Transform parent, string name, Sprite? sprite, Vector2 centre, Vector2 size, Color? tint = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var img = obj.AddComponent<Image>();
        img.Sprite = sprite;
        img.Size = size;
        img.Color = tint ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A rounded button with an optional icon and a caption label. The label object gets <paramref name="labelName"/>,
    /// so captions can be rewritten by name.
    /// </summary>
    public static Button Button(Scene scene, Transform parent, string name, Vector2 centre, Vector2 size, Style style,
        string caption, string? labelName = null, Sprite? icon = null, float fontSize = 44f)
    {
        var (fill, textColor, edge) = Colours(style);
        var obj = Panel(scene, parent, name, centre, size, fill, MathF.Min(size.Y / 2f, 30f), outline: false);
        var img = obj.GetComponent<Image>()!;
        img.OutlineWidth = 4f;
        img.OutlineColor = edge;
        var button = obj.AddComponent<Button>();
        button.Size = size;
        button.DisabledTint = new Color(0.5f, 0.5f, 0.56f, 0.5f);
        float textLeft = 0f;
        if (icon is not null)
        {
            float s = size.Y * 0.62f;
            bool iconOnly = caption.Length == 0 && labelName is null;
            var iconX = iconOnly ? 0f : -size.X / 2f + size.Y * 0.55f;
            Picture(scene, obj.Transform, name + " Icon", icon, new Vector2(iconX, 0), new Vector2(s, s));
            textLeft = iconOnly ? 0f : size.Y * 0.45f;
        }
        if (caption.Length > 0 || labelName is not null)
            Label(scene, obj.Transform, labelName ?? name + " Label", caption, new Vector2(textLeft / 2f, 0),
                new Vector2(size.X - textLeft - 24f, size.Y), fontSize, textColor, bold: true);
        return button;
    }

    /// <summary>
    /// A pill-shaped button in any fill colour, with an optional icon on its left and a white caption label named
    /// <paramref name="captionName"/> (the run's screens use these over the world).
    /// </summary>
    public static CaptionedButton PillButton(Scene scene, Transform parent, string name, Vector2 centre, Vector2 size, Color fill,
        Sprite? icon, string captionName, string caption)
    {
        var back = Element<Image>(scene, parent, name, centre, size);
        back.Color = fill;
        back.CornerRadius = size.Y / 2;
        back.OutlineWidth = PillOutlineWidth;
        back.OutlineColor = PillOutline;
        var button = back.GameObject.AddComponent<Button>();
        button.Size = size;
        var t = back.Transform;
        float textX = 0;
        if (icon is not null)
        {
            float iconSize = size.Y * PillIconShare;
            Picture(scene, t, name + " Icon", icon, new Vector2(-size.X / 2 + size.Y * 0.55f, 0), new Vector2(iconSize, iconSize));
            textX = size.Y * 0.25f;
        }
        var label = Label(scene, t, captionName, caption, new Vector2(textX, 0), new Vector2(size.X - size.Y * 0.6f, size.Y),
            size.Y * PillCaptionShare, Palette.White, TextAlignment.Center, bold: true);
        return new CaptionedButton(button, label);
    }

    /// <summary>A round button of <paramref name="diameter"/> that shows only an icon.</summary>
    public static GameObject RoundIconButton(Scene scene, Transform parent, string name, Vector2 centre, float diameter, Sprite icon,
        Color fill, Color rim)
    {
        var back = Element<Image>(scene, parent, name, centre, new Vector2(diameter, diameter));
        back.Color = fill;
        back.CornerRadius = diameter / 2;
        back.OutlineWidth = PillOutlineWidth;
        back.OutlineColor = rim;
        var button = back.GameObject.AddComponent<Button>();
        button.Size = back.Size;
        float iconSize = diameter * RoundIconShare;
        Picture(scene, back.Transform, name + " Icon", icon, Vector2.Zero, new Vector2(iconSize, iconSize));
        return back.GameObject;
    }

    private static (Color Fill, Color Text, Color Edge) Colours(Style style) => style switch
    {
        Style.Primary => (Palette.Gold, Palette.Ink, Palette.GoldDark),
        Style.Secondary => (Palette.Violet, Palette.Cream, Palette.VioletDark),
        Style.Danger => (Palette.Red, Palette.Cream, Palette.RedDark),
        _ => (Palette.Shadow, Palette.Cream, Palette.InkSoft),
    };

    public static Slider Slider(Scene scene, Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var slider = obj.AddComponent<Slider>();
        slider.Size = size;
        slider.BackgroundColor = Palette.Ink.WithAlpha(0.8f);
        slider.FillColor = Palette.Gold;
        slider.HandleColor = Palette.Cream;
        slider.MinValue = 0.0001f;
        slider.MaxValue = 1f;
        slider.Step = 0.05f;
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    public static InputField Field(Scene scene, Transform parent, string name, Vector2 centre, Vector2 size, string placeholder, int limit)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var field = obj.AddComponent<InputField>();
        field.Size = size;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.FontSize = 40f;
        field.TextColor = Palette.Cream;
        field.BackgroundColor = Palette.Ink.WithAlpha(0.85f);
        return field;
    }
    /// <summary>World units from the bottom of the view to the top of the menu ground.</summary>
    public const float GroundTop = -5f;

    /// <summary>
    /// The living dusk world behind a menu screen: gradient sky, sun and clouds, three parallax layers and the ground,
    /// drifting left by <paramref name="speed"/> world units per second (0 for a still picture).
    /// </summary>
    public static void Backdrop(Scene scene, float speed)
    {
        var art = GameArt.Shared;
        var camera = scene.Camera;
        camera.Min = new Vector2(0, -12);
        camera.Width = 64f;
        camera.Background = Color.FromHex(0x2b2358);
        Sprite(scene, "Sky", art.DuskSky, new Vector2(0, -12), -100, Color.White);
        Sprite(scene, ObjectNames.Sun, art.Sun, new Vector2(55, 10.5f), -90, Color.FromHex(0xffd9a0)).Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        Layer(scene, "Clouds", art.DayClouds[0], 12.5f, 14f, speed * 0.1f, -85, Color.FromHex(0xf7c6d0, 0.85f), 40f);
        Layer(scene, "Far Mountains", art.FarMountains, -6f, 0f, speed * 0.15f, -80, Color.FromHex(0x8a6aa8), 64f);
        Layer(scene, "Mid Hills", art.MidHills, -6f, 0f, speed * 0.35f, -70, Color.FromHex(0x5b4a86), 64f);
        Layer(scene, "Near Trees", art.NearTrees, -6f, 0f, speed * 0.65f, -60, Color.FromHex(0x33325e), 64f);
        var ground = new GameObject[2];
        var strip = scene.CreateObject("Menu Ground");
        strip.Transform.LocalPosition = new Vector3(0, GroundTop, 0);
        for (int i = 0; i < 2; i++)
        {
            ground[i] = Sprite(scene, "Ground " + i, art.GroundStrip, new Vector2(i * 64f, 0), -50, Color.White);
            ground[i].Transform.SetParent(strip.Transform, false);
        }
        var drift = strip.AddComponent<MenuBackdrop>();
        drift.Speed = speed;
        drift.Width = 64f;
    }

    private static GameObject Sprite(Scene scene, string name, Sprite sprite, Vector2 at, int order, Color tint)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Color = tint;
        return obj;
    }

    private static void Layer(Scene scene, string name, Sprite sprite, float y, float x0, float speed, int order, Color tint, float spacing)
    {
        var layer = scene.CreateObject(name);
        layer.Transform.LocalPosition = new Vector3(x0, y, 0);
        int copies = (int)MathF.Ceiling(64f / spacing) + 1;
        for (int i = 0; i < copies; i++)
        {
            var part = Sprite(scene, name + " " + i, sprite, new Vector2(i * spacing, 0), order, tint);
            part.Transform.SetParent(layer.Transform, false);
        }
        var drift = layer.AddComponent<MenuBackdrop>();
        drift.Speed = speed;
        drift.Width = spacing;
    }
    /// <summary>The notice of a failed save: a pill at the foot of the screen, on its own canvas above the others.</summary>
    public static void SaveNotice(Scene scene)
    {
        var canvas = Canvas(scene, "SaveNoticeCanvas", 900);
        var panel = Panel(scene, canvas.Transform, "SaveNoticePanel",
            new Vector2(Engine.UI.Canvas.ReferenceWidth / 2, Engine.UI.Canvas.ReferenceHeight - 40), new Vector2(1120, 66), ModalColor, 33f);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var label = Label(scene, panel.Transform, "SaveNoticeText", "", Vector2.Zero, new Vector2(1080, 56), 34f, Palette.GoldLight, bold: true);
        var notice = scene.CreateObject(Interface.SaveNotice.ObjectName, canvas.Transform).AddComponent<Interface.SaveNotice>();
        notice.Panel = panel;
        notice.Label = label;
    }

    /// <summary>The notice a shop shows when a purchase is refused.</summary>
    public static void PurchaseRefusal(Scene scene)
    {
        var canvas = Canvas(scene, "PurchaseRefusalCanvas", 890);
        // Under the shop's grid, left of the detail card: it must not cover the Buy button the player just pressed.
        var panel = Panel(scene, canvas.Transform, "PurchaseRefusalPanel",
            new Vector2(600, Engine.UI.Canvas.ReferenceHeight - 120), new Vector2(1040, 80), ModalColor, 40f);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var label = Label(scene, panel.Transform, "PurchaseRefusalText", "", Vector2.Zero, new Vector2(1000, 70), 40f, Palette.GoldLight, bold: true);
        var refusal = scene.CreateObject(Interface.Menu.PurchaseRefusal.ObjectName, canvas.Transform).AddComponent<Interface.Menu.PurchaseRefusal>();
        refusal.Panel = panel;
        refusal.Label = label;
    }

    /// <summary>
    /// A bold frame around the keyboard focus, on its own canvas above every other one; it lies just outside the
    /// desktop's thin focus outline, so the two read as one strong ring.
    /// </summary>
    public static void FocusRing(Scene scene)
    {
        var canvas = Canvas(scene, "FocusCanvas", 1000);
        var obj = scene.CreateObject("FocusRing", canvas.Transform);
        var img = obj.AddComponent<Image>();
        img.Color = Palette.GoldLight.WithAlpha(0f);
        img.OutlineWidth = 6f;
        img.OutlineColor = Palette.GoldLight;
        img.CornerRadius = 24f;
        img.RaycastTarget = false;
        img.Visible = false;
        obj.AddComponent<FocusRing>();
    }
    /// <summary>
    /// A shop card: the button's own picture, then the record's picture, the name label (the card's first label),
    /// the corner mark, and a price row. The record's picture and name may be rewritten by the shop.
    /// </summary>
    public static Button ShopCard(Scene scene, Transform parent, string name, string tag, Vector2 centre, Vector2 size,
        Sprite? icon, string caption, int price, float fontSize = 26f)
    {
        var button = Button(scene, parent, name, centre, size, Style.Quiet, "");
        var obj = button.GameObject;
        obj.Tag = tag;
        var img = obj.GetComponent<Image>()!;
        img.Color = CardColor;
        img.OutlineColor = CardOutline;
        img.CornerRadius = 22f;
        var t = obj.Transform;
        float iconSize = size.Y * 0.5f;
        var picture = Picture(scene, t, name + " Picture", icon, new Vector2(0, -size.Y * 0.16f), new Vector2(iconSize, iconSize));
        Label(scene, t, name + " Name", caption, new Vector2(0, size.Y * 0.2f), new Vector2(size.X - 16f, fontSize * 2.1f), fontSize, TextColor, bold: true, wrap: true);
        var mark = Picture(scene, t, name + " Mark", GameArt.Shared.LockIcon, new Vector2(size.X / 2f - 30f, -size.Y / 2f + 30f), new Vector2(44, 44));
        var row = scene.CreateObject(name + " Price", t);
        row.Transform.LocalPosition = new Vector3(0, size.Y / 2f - 26f, 0);
        Picture(scene, row.Transform, name + " Coin", GameArt.Shared.CoinIcon, new Vector2(-40, 0), new Vector2(30, 30));
        var cost = Label(scene, row.Transform, name + " Cost", price.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(32, 0),
            new Vector2(100, 36), 28f, Palette.Gold, TextAlignment.Left, bold: true);
        var owned = Label(scene, t, name + " Owned", "", new Vector2(0, size.Y / 2f - 26f), new Vector2(size.X - 16f, 36), 26f, Palette.LeafLight, bold: true);
        MenuCaption.Add(owned, "Owned", "Sende");
        var card = obj.AddComponent<ShopCard>();
        card.Mark = mark;
        card.PriceRow = row;
        card.Price = cost;
        card.Cost = price;
        card.OwnedLabel = owned.GameObject;
        card.Icon = picture;
        return button;
    }

    /// <summary>The top bar of a shop: back button, heading and the gold counter "TotalGoldText".</summary>
    public static Button ShopHeader(Scene scene, Transform canvas, string english, string turkish)
    {
        var back = Button(scene, canvas, ObjectNames.BackButton, new Vector2(170, 80), new Vector2(260, 96), Style.Quiet, "Back", "BackText", GameArt.Shared.ArrowLeftIcon, 40f);
        var heading = Label(scene, canvas, "ShopHeading", english, new Vector2(960, 80), new Vector2(900, 110), 72f, Palette.GoldLight, bold: true);
        MenuCaption.Add(heading, english, turkish);
        var pill = Panel(scene, canvas, "GoldPill", new Vector2(1700, 80), new Vector2(340, 96), CardColor, 48f).Transform;
        pill.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Picture(scene, pill, "Gold Icon", GameArt.Shared.CoinIcon, new Vector2(-120, 0), new Vector2(60, 60));
        Label(scene, pill, ObjectNames.TotalGoldText, "0", new Vector2(30, 0), new Vector2(220, 80), 52f, Palette.Gold, TextAlignment.Left, bold: true);
        return back;
    }

    /// <summary>Centre of grid cell <paramref name="index"/> in a grid of <paramref name="columns"/> columns.</summary>
    public static Vector2 GridCell(int index, int columns, Vector2 firstCentre, Vector2 pitch) =>
        firstCentre + new Vector2(index % columns * pitch.X, index / columns * pitch.Y);
    /// <summary>
    /// The title music (looping through the music mixer) and the clicks of every button of <paramref name="canvases"/>,
    /// for a menu screen.
    /// </summary>
    public static void MenuAudio(Scene scene, params GameObject[] canvases)
    {
        var obj = scene.CreateObject(MenuSounds.ObjectName);
        var music = obj.AddComponent<AudioSource>();
        music.Clip = GameSounds.Shared.TitleMusic;
        music.Loop = true;
        music.PlayOnAwake = true;
        music.Volume = 0.7f;
        music.Mixer = scene.Context.Audio.GetMixer(DuskRunnerGame.MusicMixer);
        var effects = obj.AddComponent<AudioSource>();
        effects.Mixer = scene.Context.Audio.GetMixer(DuskRunnerGame.SoundFXMixer);
        var sounds = obj.AddComponent<MenuSounds>();
        sounds.Effects = effects;
        sounds.Canvases.AddRange(canvases);
    }
}
