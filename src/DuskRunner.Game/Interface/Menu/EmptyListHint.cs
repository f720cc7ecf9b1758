using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>Shows its label while a list label holds no more than its heading lines (no scores loaded yet).</summary>
public sealed class EmptyListHint : Behaviour
{
    /// <summary>The list label to watch.</summary>
    public Text? List;
    /// <summary>Line breaks of the heading alone.</summary>
    public int HeadingBreaks = 2;
    private Text? hint;
    private string? seen;

    public override void Awake() => hint = GameObject.GetComponent<Text>();

    public override void Update()
    {
        if (hint is null || List is null || ReferenceEquals(List.Content, seen)) return;
        seen = List.Content;
        int breaks = 0;
        foreach (char ch in seen) if (ch == '\n') breaks++;
        hint.Visible = breaks <= HeadingBreaks;
    }
}
