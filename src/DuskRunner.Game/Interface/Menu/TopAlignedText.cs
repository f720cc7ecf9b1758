using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// Keeps a many-line label hanging from a fixed top edge (labels centre their lines vertically): whenever the
/// text changes, the box is resized to its lines and moved so its top stays at <see cref="Top"/>.
/// </summary>
public sealed class TopAlignedText : Behaviour
{
    /// <summary>The top edge in the parent's reference pixels.</summary>
    public float Top;
    /// <summary>Height of one line as a share of the font size.</summary>
    public float LineSpacing = 1.25f;
    private Text? label;
    private string? shown;

    public override void Awake() => label = GameObject.GetComponent<Text>();

    public override void Update()
    {
        if (label is null || ReferenceEquals(label.Content, shown)) return;
        shown = label.Content;
        int lines = 1;
        foreach (char ch in shown) if (ch == '\n') lines++;
        float height = lines * label.FontSize * LineSpacing;
        label.Size = new Vector2(label.Size.X, height);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, Top + height / 2f, p.Z);
    }
}
