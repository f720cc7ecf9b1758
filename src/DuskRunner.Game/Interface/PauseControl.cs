using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// The run's pause control: the pause button, Esc and P pause the run (the runner's <c>pause</c>) and show the
/// paused overlay; its resume button, Esc and P again resume (<c>unpause</c>). It never pauses over the tier-up
/// offer, the continue offer or the results. The window losing the focus pauses the run too.
/// </summary>
public sealed class PauseControl : Behaviour
{
    public const string ObjectName = ObjectNames.PauseControl;

    /// <summary>The paused overlay with its resume button (scene data).</summary>
    public GameObject? PausedOverlay;
    public Text? PausedText;
    public Text? ResumeText;

    private Player player = null!;

    public bool IsShowingPause => PausedOverlay is { IsDestroyed: false, ActiveSelf: true };

    public override void Awake() => player = Require<Player>(ObjectNames.Player);

    public override void Start()
    {
        PausedOverlay?.SetActive(false);
        var language = Find(ObjectNames.LanguageManager)?.GetComponent<Language>()?.MevcutDil();
        if (language == UIControllerTitle.Turkish)
        {
            if (PausedText is not null) PausedText.Content = "DURAKLATILDI";
            if (ResumeText is not null) ResumeText.Content = "Devam";
        }
    }

    public override void Update()
    {
        var input = Context.Input;
        // A player who turns to another window finds the run waiting; menus go on as they are.
        if (input.WasPressed(Key.FocusLost))
        {
            Pause();
            return;
        }
        if (!input.WasPressed(Key.Escape) && !input.WasPressed(Key.P)) return;
        if (IsShowingPause) Resume();
        else Pause();
    }

    /// <summary>True while the run may be paused by hand: running, not dead, no offer open.</summary>
    public bool CanPause => !IsShowingPause && !player.isPaused && !player.isDead && !player.isTierUp;

    public void Pause()
    {
        if (!CanPause) return;
        player.pause();
        PausedOverlay?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsShowingPause) return;
        PausedOverlay?.SetActive(false);
        player.unpause();
    }
}
