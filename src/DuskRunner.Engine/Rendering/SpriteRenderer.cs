using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Rendering;

/// <summary>Draws a sprite at its object's position and scale, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Hidden renderers are not drawn; the object stays in play.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Higher orders draw on top; ties go by creation order.</summary>
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }

    /// <summary>Left its scene; the scene drops it from its list when it next compacts.</summary>
    internal bool Left { get; private set; }

    internal override void OnEnterScene(Scene scene)
    {
        Left = false;
        scene.Components.Of<SpriteRenderer>().Add(this);
        scene.RenderersVersion++;
    }

    internal override void OnLeaveScene(Scene scene)
    {
        // Removing one renderer from the middle of the list would move every later one; the scene drops all that
        // left in one pass at the end of the frame.
        Left = true;
        scene.RenderersLeft = true;
        scene.RenderersVersion++;
    }

    internal override void CopyEngineState(Component copy, ObjectCloner cloner)
    {
        var c = (SpriteRenderer)copy;
        c.Sprite = Sprite;
        c.Color = Color;
        c.Visible = Visible;
        c.SortingOrder = SortingOrder;
        c.FlipX = FlipX;
    }
}
