using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>Plays a looping list of frames on the object's sprite renderer: the selected runner jogging on the title screen.</summary>
public sealed class MenuRunner : Behaviour
{
    public Sprite[] Frames = [];
    /// <summary>Frames per second.</summary>
    public float FrameRate = 12f;
    private SpriteRenderer? view;
    private float clock;

    public override void Awake() => view = GameObject.GetComponent<SpriteRenderer>();

    public override void Update()
    {
        if (view is null || Frames.Length == 0) return;
        clock += Time.UnscaledDeltaTime;
        int frame = (int)(clock * FrameRate) % Frames.Length;
        view.Sprite = Frames[frame];
    }
}
