using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// A menu label of this screen's own (credits, panel headings) in both languages. It follows the profile's
/// language when the screen starts and whenever the title menu applies its captions.
/// </summary>
public sealed class MenuCaption : Behaviour
{
    public string English = "";
    public string Turkish = "";
    private Text? label;
    private SceneManagement? menu;

    public static MenuCaption Add(Text label, string english, string turkish)
    {
        label.Content = english;
        var caption = label.GameObject.AddComponent<MenuCaption>();
        caption.English = english;
        caption.Turkish = turkish;
        return caption;
    }

    public override void Awake() => label = GameObject.GetComponent<Text>();

    public override void Start()
    {
        var profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        if (profile is not null) Apply(profile.Language);
        menu = Find(ObjectNames.SceneManagement)?.GetComponent<SceneManagement>();
        if (menu is not null) menu.CaptionsApplied += Apply;
    }

    public override void OnDestroy()
    {
        if (menu is not null) menu.CaptionsApplied -= Apply;
    }

    /// <summary>Writes the caption for <paramref name="dil"/>; other values leave it as it is.</summary>
    public void Apply(string dil)
    {
        if (label is null) return;
        if (dil == UIControllerTitle.Turkish) label.Content = Turkish;
        else if (dil == UIControllerTitle.English) label.Content = English;
    }
}
