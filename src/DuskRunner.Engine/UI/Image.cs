using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>A picture on the canvas: a sprite, or a plain rounded rectangle when there is none, tinted by <see cref="Color"/>.</summary>
public sealed class Image : UIElement
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Rounded corners in reference pixels for plain rectangles.</summary>
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.6f);
    /// <summary>Keeps the sprite's proportions inside the box.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>The colour to draw with: <see cref="Color"/> tinted by a button on the same object, if any.</summary>
    public Color EffectiveColor
    {
        get
        {
            var button = GameObject.GetComponent<Button>();
            return button is null ? Color : Color * button.CurrentTint;
        }
    }

    private protected override void CopyControlState(UIElement copy, ObjectCloner cloner)
    {
        var c = (Image)copy;
        c.Sprite = Sprite; c.Color = Color; c.CornerRadius = CornerRadius;
        c.OutlineWidth = OutlineWidth; c.OutlineColor = OutlineColor; c.PreserveAspect = PreserveAspect;
    }
}
