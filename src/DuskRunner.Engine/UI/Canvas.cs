using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>
/// The root of a user interface, drawn over the world on the 1920×1080 reference screen (origin top-left, y down).
/// Children's positions are in reference pixels relative to their parent.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Higher orders draw on top and get pointer events first.</summary>
    public int SortOrder { get; set; }

    internal override void OnEnterScene(Scene scene)
    {
        int i = scene.Canvases.Count;
        while (i > 0 && scene.Canvases[i - 1].SortOrder > SortOrder) i--;
        scene.Canvases.Insert(i, this);
    }

    internal override void OnLeaveScene(Scene scene) => scene.Canvases.Remove(this);

    internal override void CopyEngineState(Component copy, ObjectCloner cloner) => ((Canvas)copy).SortOrder = SortOrder;
}
