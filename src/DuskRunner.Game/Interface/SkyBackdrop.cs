using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// Carries the colour of the sky picture "Background" to the world camera's clear colour every frame, so the
/// day and night fade colours the sky behind the world instead of covering it; the background layers (hills,
/// trees) and the ground darken with the sky in step, so the night reads as night, and monsters and pickups take
/// a lighter shade of the same tint so that they stay easy to see.
/// </summary>
public sealed class SkyBackdrop : Behaviour
{
    /// <summary>Tint of the background layers under the full night sky.</summary>
    public Color NightLayerTint = new(0.42f, 0.47f, 0.74f);
    /// <summary>Tint of the ground segments under the full night sky.</summary>
    public Color NightGroundTint = new(0.55f, 0.58f, 0.82f);
    /// <summary>Tint of monsters, chocolates and stars under the full night sky: light, so they stand out.</summary>
    public Color NightActorTint = new(0.84f, 0.86f, 1f);

    private readonly List<SpriteRenderer> layers = new();
    private Image? picture;
    private UIController? ui;
    private Color lastSky;
    private bool painted;
    private int tintedVersion = -1;
    private Color groundTint = Color.White;
    private Color actorTint = Color.White;

    public override void Awake() => picture = GameObject.GetComponent<Image>();

    public override void Start()
    {
        ui = Find(UIController.ObjectName)?.GetComponent<UIController>();
        var objects = LiveScene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.GetComponent<Paralox>() is null || obj.Name is ObjectNames.Sun or ObjectNames.Moon || obj.Tag == ObjectNames.CloudTag) continue;
            obj.GetComponentsInChildren(layers, includeInactive: true);
        }
    }

    public override void Update()
    {
        if (picture is null) return;
        var sky = picture.Color;
        LiveScene.Camera.Background = sky;
        bool skyChanged = !painted || sky != lastSky;
        if (skyChanged)
        {
            painted = true;
            lastSky = sky;
            float night = Nightness(sky);
            var tint = Color.Lerp(Color.White, NightLayerTint, night);
            for (int i = 0; i < layers.Count; i++) layers[i].Color = tint;
            groundTint = Color.Lerp(Color.White, NightGroundTint, night);
            actorTint = Color.Lerp(Color.White, NightActorTint, night);
        }
        // Only the sky tints the world's pictures, so they are checked when it changes or when pictures come and go
        // (segments are made all the time); only those whose colour is off are written.
        var scene = LiveScene;
        if (!skyChanged && tintedVersion == scene.RenderersVersion) return;
        tintedVersion = scene.RenderersVersion;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var obj = renderer.GameObject;
            int layer = obj.Layer;
            if (layer == 0 && obj.Transform.Parent is { } parent) layer = parent.GameObject.Layer;
            Color wanted;
            if (layer == GameLayers.Ground) wanted = groundTint;
            else if (layer == GameLayers.Monster || layer == GameLayers.Pickup) wanted = actorTint;
            else continue;
            if (renderer.Color != wanted) renderer.Color = wanted;
        }
    }

    // How far the sky colour has gone from the day colour towards the night colour, 0 to 1.
    private float Nightness(Color sky)
    {
        if (ui is null) return 0f;
        float day = Brightness(ui.Morning), night = Brightness(ui.Night);
        if (MathF.Abs(day - night) < 1e-4f) return 0f;
        return Math.Clamp((day - Brightness(sky)) / (day - night), 0f, 1f);
    }

    private static float Brightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
