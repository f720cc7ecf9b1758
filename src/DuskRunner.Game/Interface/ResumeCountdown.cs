using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// "3, 2, 1" in the middle of the screen before a paused run goes on (after the pause card, the in-run settings
/// or a continue), so the player sees what lies ahead before the world moves. The run stays paused meanwhile (time
/// scale 0); the count runs on the frames' unscaled time, which a replay records, so replays stay exact.
/// </summary>
public sealed class ResumeCountdown : Behaviour
{
    public const string ObjectName = "ResumeCountdown";
    /// <summary>Seconds counted down before the run resumes.</summary>
    public const int Seconds = 3;

    /// <summary>The big number, on a disc that is shown and hidden with it (scene data).</summary>
    public Engine.UI.Text? Label;

    private Player player = null!;
    private float left;
    private int shown;

    /// <summary>Whether the count is running (the run is still paused).</summary>
    public bool IsCounting { get; private set; }

    public override void Awake() => player = Require<Player>(ObjectNames.Player);

    public override void Start()
    {
        if (!IsCounting) Label?.Transform.Parent?.GameObject.SetActive(false);
    }

    /// <summary>Starts the count; the run resumes when it ends. A run that is not paused resumes at once.</summary>
    public void Begin()
    {
        if (!player.isPaused || player.isDead)
        {
            player.unpause();
            return;
        }
        IsCounting = true;
        left = Seconds;
        shown = 0;
        Show(Seconds);
    }

    /// <summary>Stops the count and leaves the run paused (it was paused again, or is being left).</summary>
    public void Cancel()
    {
        IsCounting = false;
        Label?.Transform.Parent?.GameObject.SetActive(false);
    }

    public override void Update()
    {
        if (!IsCounting) return;
        left -= Time.UnscaledDeltaTime;
        if (left > 0)
        {
            Show((int)MathF.Ceiling(left));
            return;
        }
        Cancel();
        player.unpause();
    }

    private void Show(int number)
    {
        if (number == shown || Label is null) return;
        shown = number;
        Label.Content = number switch { 3 => "3", 2 => "2", _ => "1" };
        Label.Transform.Parent?.GameObject.SetActive(true);
    }

    /// <summary>The scene's countdown, if it has one.</summary>
    public static ResumeCountdown? In(Scene scene) => scene.Find(ObjectName)?.GetComponent<ResumeCountdown>();

    /// <summary>Resumes <paramref name="runner"/> through the scene's countdown, or at once where there is none.</summary>
    public static void Resume(Scene? scene, Player runner)
    {
        if (scene is not null && In(scene) is { } countdown) countdown.Begin();
        else runner.unpause();
    }
}
