using System.Numerics;
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Engine.Rendering;

/// <summary>
/// The world view of a scene: a rectangle of world units, y up, shown on the 1920×1080 virtual screen.
/// The canvas has its origin at the top-left with y down, in virtual pixels.
/// </summary>
public sealed class Camera2D
{
    /// <summary>Size of the virtual screen: the canvases' reference screen.</summary>
    public const float CanvasWidth = UI.Canvas.ReferenceWidth, CanvasHeight = UI.Canvas.ReferenceHeight;

    /// <summary>Lower-left corner of the view in world units.</summary>
    public Vector2 Min { get; set; } = new(0, -12);
    /// <summary>Width of the view in world units; the height follows from the 16:9 screen.</summary>
    public float Width { get; set; } = 64f;
    public float Height => Width * CanvasHeight / CanvasWidth;
    public Vector2 Max => Min + new Vector2(Width, Height);
    /// <summary>Clear colour behind everything.</summary>
    public Color Background { get; set; } = Color.FromHex(0x87c8f0);

    /// <summary>Virtual pixels per world unit.</summary>
    public float PixelsPerUnit => CanvasWidth / Width;

    public Vector2 WorldToCanvas(Vector2 world) =>
        new((world.X - Min.X) * PixelsPerUnit, CanvasHeight - (world.Y - Min.Y) * PixelsPerUnit);

    public Vector2 CanvasToWorld(Vector2 canvas) =>
        new(canvas.X / PixelsPerUnit + Min.X, (CanvasHeight - canvas.Y) / PixelsPerUnit + Min.Y);
}
