using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface;

/// <summary>
/// Carries the colour of the sky picture "Background" to the world camera's clear colour every frame, so the
/// day and night fade colours the sky behind the world instead of covering it.
/// </summary>
public sealed class SkyBackdrop : Behaviour
{
    private Image? picture;

    public override void Awake() => picture = GameObject.GetComponent<Image>();

    public override void Update()
    {
        if (picture is not null) LiveScene.Camera.Background = picture.Color;
    }
}
