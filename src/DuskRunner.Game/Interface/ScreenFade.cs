using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;

namespace DuskRunner.Game.Interface;

/// <summary>
/// A short fade from dusk-dark into a screen that has just opened, on real time. It lies over everything but takes
/// no pointer events and holds nothing back: the screen works from its first frame.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    public const string ObjectName = "ScreenFade";
    /// <summary>Seconds of the fade.</summary>
    public float Seconds = 0.3f;
    /// <summary>The veil's colour at the first frame.</summary>
    public Color From = Palette.Ink.WithAlpha(0.9f);
    public Image? Veil;
    private float elapsed;

    /// <summary>Lays a fade over the scene being built.</summary>
    public static ScreenFade Add(Scene scene)
    {
        var canvas = scene.CreateObject(ObjectName);
        canvas.AddComponent<Canvas>().SortOrder = 5000;
        var veil = scene.CreateObject("ScreenFadeVeil", canvas.Transform);
        veil.Transform.LocalPosition = new System.Numerics.Vector3(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f, 0);
        var image = veil.AddComponent<Image>();
        image.Size = new System.Numerics.Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        image.RaycastTarget = false;
        var fade = canvas.AddComponent<ScreenFade>();
        fade.Veil = image;
        image.Color = fade.From;
        return fade;
    }

    /// <summary>The fade is over.</summary>
    public bool Done => elapsed >= Seconds;

    public override void Update()
    {
        if (Veil is null || Done) return;
        elapsed += Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / Seconds, 0f, 1f);
        Veil.Color = From.WithAlpha(From.A * (1f - t) * (1f - t));
        if (Done) Veil.Visible = false;
    }
}
