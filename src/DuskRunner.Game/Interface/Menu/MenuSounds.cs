using DuskRunner.Engine.Audio;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Sound;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// The sounds of a menu screen: a click for every button of its canvases, and the till's ring when the profile's
/// gold goes down (a purchase went through), and a buzz when a purchase is refused (<see cref="Denied"/>).
/// </summary>
public sealed class MenuSounds : Behaviour
{
    /// <summary>Plays the effects, through the effects mixer.</summary>
    public AudioSource? Effects;
    /// <summary>The canvases whose buttons click.</summary>
    public List<GameObject> Canvases = new();
    private readonly List<Button> buttons = new();
    private UIControllerTitle? profile;
    private int gold;

    public override void Start()
    {
        foreach (var canvas in Canvases) canvas.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons) button.OnClick.AddListener(Click);
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        gold = profile?.TotalGold ?? 0;
    }

    public override void Update()
    {
        if (profile is null) return;
        if (profile.TotalGold < gold) Effects?.PlayOneShot(GameSounds.Shared.Purchase);
        gold = profile.TotalGold;
    }

    /// <summary>The object that carries a menu screen's sounds.</summary>
    public const string ObjectName = "MenuAudio";

    /// <summary>A purchase was refused: the gold does not reach the price.</summary>
    public void Denied() => Effects?.PlayOneShot(GameSounds.Shared.Denied);

    private void Click() => Effects?.PlayOneShot(GameSounds.Shared.Click);
}
