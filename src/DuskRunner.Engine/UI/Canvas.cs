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

    private int sortOrder;
    private Scene? liveScene;

    /// <summary>Higher orders draw on top and get pointer events first; equal orders go by creation.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            // Builders set the order after adding the canvas: take the new place among the scene's canvases.
            if (liveScene is null) return;
            liveScene.Components.Of<Canvas>().Remove(this);
            Insert(liveScene);
        }
    }

    internal override void OnEnterScene(Scene scene)
    {
        liveScene = scene;
        Insert(scene);
    }

    private void Insert(Scene scene)
    {
        var list = scene.Components.Of<Canvas>();
        int i = list.Count;
        while (i > 0 && (list[i - 1].sortOrder > sortOrder || (list[i - 1].sortOrder == sortOrder && list[i - 1].Id > Id))) i--;
        list.Insert(i, this);
    }

    internal override void OnLeaveScene(Scene scene)
    {
        scene.Components.Of<Canvas>().Remove(this);
        if (liveScene == scene) liveScene = null;
    }

    internal override void CopyEngineState(Component copy, ObjectCloner cloner) => ((Canvas)copy).SortOrder = SortOrder;
}
