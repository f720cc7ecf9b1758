/*
 * Builds two scenes for the desktop renderer's tests, each by a method that takes an empty scene
 * and fills it. CaptionLine places a single text whose wording, colour, position and size are
 * shared fields, because WindowRenderingTests reads the same values to work out where each letter
 * must appear. Demo mixes world sprites with controls under a canvas, and goes through two helpers
 * that create an object, place it and attach its component. World sprites use small units around
 * the origin, while the controls use picture coordinates such as 960 for the middle of a 1920-wide
 * picture.
 */
using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;

namespace DuskRunner.Desktop.Tests.Support;

/// <summary>Small scenes built the way the game's builders build theirs, to be drawn by the desktop.</summary>
public static class TestScenes
{
    public const string Caption = "Satın Al · Seç · Oyuncu Adı · Aktifleştir";
    public static readonly Color CaptionBackground = Color.FromHex(0x1e2a44);
    /// <summary>
    /// The letter check starts its walk at this X and derives its top and bottom from this Y, so
    /// moving the caption needs no change there.
    /// </summary>
    public static readonly Vector2 CaptionAt = new(80, 480);
    public const float CaptionSize = 72f;

    /// <summary>One left-aligned line of <see cref="Caption"/> in plain white over a plain background.</summary>
    public static void CaptionLine(Scene scene)
    {
        scene.Camera.Background = CaptionBackground;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = scene.CreateObject("Caption", canvas.Transform);
        label.Transform.LocalPosition = new Vector3(CaptionAt, 0);
        var text = label.AddComponent<Text>();
        text.Content = Caption;
        text.FontSize = CaptionSize;
        text.Alignment = TextAlignment.Left;
        // A shadow would leave ink beside its letter and could hide a missing neighbour from the
        // per-letter check.
        text.Shadow = false;
        // A zero pivot makes the position the corner of the box, so the left-aligned text begins
        // at x = 80.
        text.Pivot = Vector2.Zero;
        // The letter check repeats the height 120 as a literal, so change both together. The width
        // ends the box at 80 + 1760 = 1840, inside the 1920-wide picture.
        text.Size = new Vector2(1760, 120);
    }

    /// <summary>A sky, ground, a runner, a title, a button, a slider and a text field.</summary>
    public static void Demo(Scene scene)
    {
        var art = GameArt.Shared;
        scene.Camera.Background = Color.FromHex(0x87c8f0);
        AddSprite(scene, "Sun", art.Sun, new Vector2(52, 20), -5);
        AddSprite(scene, "Hills", art.MidHills, new Vector2(0, -8), -2);
        AddSprite(scene, "Ground", art.GroundSegment(64, 4), new Vector2(0, -8), 0);
        AddSprite(scene, "Runner", art.Character(0).Run[0], new Vector2(12, -5), 5);

        var canvas = scene.CreateObject("CanvasUI");
        canvas.AddComponent<Canvas>();
        var title = Control<Text>(scene, canvas, "Title", new Vector2(960, 160), new Vector2(1400, 160));
        title.Content = "Dusk Runner";
        title.FontSize = 120;
        title.Bold = true;
        var button = scene.CreateObject("PlayButton", canvas.Transform);
        button.Transform.LocalPosition = new Vector3(960, 560, 0);
        var image = button.AddComponent<Image>();
        image.Size = new Vector2(420, 130);
        image.Color = Color.FromHex(0xffb03a);
        image.CornerRadius = 30;
        // The button takes its size from the image, so the clickable area and the visible shape
        // stay equal.
        button.AddComponent<Button>().Size = image.Size;
        var caption = Control<Text>(scene, button, "Caption", new Vector2(960, 560), new Vector2(420, 130));
        caption.Content = "Oyna";
        caption.FontSize = 64;
        var slider = Control<Slider>(scene, canvas, "Volume", new Vector2(960, 760), new Vector2(600, 28));
        slider.Value = 0.6f;
        var field = Control<InputField>(scene, canvas, "Name", new Vector2(960, 880), new Vector2(600, 90));
        field.Placeholder = "Oyuncu Adı";
    }

    private static void AddSprite(Scene scene, string name, Sprite sprite, Vector2 at, int order)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
    }

    private static T Control<T>(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size) where T : UIElement, new()
    {
        var obj = scene.CreateObject(name, parent.Transform);
        // This sets Position, not LocalPosition, so a control nested in another is still given in
        // picture coordinates. The button's caption passes the button's own (960, 560); as a local
        // offset it would land at (1920, 1120), outside the picture.
        obj.Transform.Position = new Vector3(at, 0);
        var c = obj.AddComponent<T>();
        c.Size = size;
        return c;
    }
}
