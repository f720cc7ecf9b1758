using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Engine.UI;

/// <summary>A text label: drawn inside its box, vertically centred, wrapped to the box width when <see cref="Wrap"/>.</summary>
public sealed class Text : UIElement
{
    public Text() => RaycastTarget = false;

    /// <summary>The shown text (named after the usual control property).</summary>
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    /// <summary>A soft drop shadow under the letters, for text over busy backgrounds.</summary>
    public bool Shadow { get; set; } = true;

    private protected override void CopyControlState(UIElement copy, ObjectCloner cloner)
    {
        var c = (Text)copy;
        c.Content = Content; c.FontSize = FontSize; c.Color = Color; c.Alignment = Alignment;
        c.Bold = Bold; c.Wrap = Wrap; c.Shadow = Shadow;
    }
}
