using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// Shows a list label's heading line in the profile's language: the list is written with its English heading, and
/// in Turkish that first line is drawn with the Turkish heading instead.
/// </summary>
public sealed class ListHeading : Behaviour
{
    public string English = "";
    public string Turkish = "";
    private Text? label;
    private UIControllerTitle? profile;
    private string? written;

    public static ListHeading Add(Text label, string english, string turkish)
    {
        var heading = label.GameObject.AddComponent<ListHeading>();
        heading.English = english;
        heading.Turkish = turkish;
        return heading;
    }

    public override void Awake() => label = GameObject.GetComponent<Text>();

    public override void Start() => profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();

    public override void Update()
    {
        if (label is null || ReferenceEquals(label.Content, written)) return;
        string content = label.Content;
        bool turkish = profile?.Language == UIControllerTitle.Turkish;
        string from = turkish ? English : Turkish, to = turkish ? Turkish : English;
        if (from.Length > 0 && content.StartsWith(from, StringComparison.Ordinal)) content = to + content[from.Length..];
        label.Content = content;
        written = content;
    }
}
