using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// Plays a looping list of frames on the object's sprite renderer: the selected runner jogging on the title screen.
/// Without frames of its own it takes the running loop of the profile's selected character.
/// </summary>
public sealed class MenuRunner : Behaviour
{
    public Sprite[] Frames = [];
    /// <summary>Frames per second.</summary>
    public float FrameRate = 12f;
    /// <summary>Optional plate under the runner: the selected character's name.</summary>
    public Engine.UI.Text? NameLabel;
    /// <summary>Optional plate picture: the selected character's own ability.</summary>
    public Engine.UI.Image? AbilityPicture;
    private SpriteRenderer? view;
    private float clock;

    // The plate and the first frame are set as soon as the scene wakes (the profile, made earlier in the scene, has
    // loaded by then), so that the pictures the title opens with are known before its first frame; Start sets them
    // again for a runner added to a scene that is already running, whose fields are filled after it woke.
    public override void Awake()
    {
        view = GameObject.GetComponent<SpriteRenderer>();
        ShowSelected();
    }

    public override void Start() => ShowSelected();

    private void ShowSelected()
    {
        var profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        var character = profile?.SelectedCharacter;
        if (NameLabel is not null && character is not null) NameLabel.Content = character.name;
        if (AbilityPicture is not null && character?.DefaultAbility?.AbilityImage is { } icon) AbilityPicture.Sprite = icon;
        if (Frames.Length == 0) Frames = GameArt.Shared.Character(character?.CharacterID ?? 0).Run;
        if (view is not null && view.Sprite is null && Frames.Length > 0) view.Sprite = Frames[0];
    }

    public override void Update()
    {
        if (view is null || Frames.Length == 0) return;
        clock += Time.UnscaledDeltaTime;
        int frame = (int)(clock * FrameRate) % Frames.Length;
        view.Sprite = Frames[frame];
    }
}
