using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Widget helpers that give every screen the same look: rounded dark cards, gold primary buttons, cream text.
/// Positions are the centre of the widget in reference pixels relative to its parent's position.
/// </summary>
public static class UiKit
{
    public static readonly Color CardColor = Palette.InkSoft.WithAlpha(0.92f);
    public static readonly Color CardOutline = Palette.Shadow;
    public static readonly Color Scrim = Palette.Ink.WithAlpha(0.72f);
    public static readonly Color TextColor = Palette.Cream;
    public static readonly Color DimText = Palette.Mist;
    public static readonly Color Accent = Palette.Gold;

    /// <summary>How a button is painted.</summary>
    public enum Style { Primary, Secondary, Quiet, Danger }

    /// <summary>A full-screen canvas object at the origin.</summary>
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>A plain rounded panel (an <see cref="Image"/> without sprite).</summary>
    public static GameObject Panel(Scene scene, Transform parent, string name, Vector2 centre, Vector2 size,
        Color? color = null, float radius = 28f, bool outline = true)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var img = obj.AddComponent<Image>();
        img.Size = size;
        img.Color = color ?? CardColor;
        img.CornerRadius = radius;
        if (outline)
        {
            img.OutlineWidth = 4f;
            img.OutlineColor = CardOutline;
        }
        return obj;
    }

    /// <summary>A full-screen dimming layer that also swallows pointer events behind a modal panel.</summary>
    public static GameObject FullScreenScrim(Scene scene, Transform parent, string name, Vector2 parentCentre)
    {
        var obj = Panel(scene, parent, name, new Vector2(Engine.UI.Canvas.ReferenceWidth / 2, Engine.UI.Canvas.ReferenceHeight / 2) - parentCentre,
            new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight), Scrim, 0f, outline: false);
        return obj;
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
}
