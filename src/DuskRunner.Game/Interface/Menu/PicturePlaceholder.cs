using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// On a shop's details picture: whenever the shop leaves it without a sprite (a record with no picture), it shows
/// the placeholder badge instead of a plain box. Runs before drawing, so the empty picture is never seen.
/// </summary>
public sealed class PicturePlaceholder : Behaviour
{
    public Sprite? Placeholder;
    private Image? picture;

    public override void Awake() => picture = GameObject.GetComponent<Image>();

    public override void Update()
    {
        if (picture is not null && picture.Sprite is null) picture.Sprite = Placeholder;
    }

    /// <summary>Adds the placeholder to <paramref name="picture"/>'s object.</summary>
    public static void For(Image picture, Sprite placeholder) =>
        picture.GameObject.AddComponent<PicturePlaceholder>().Placeholder = placeholder;
}
