using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// The run's pause control: the pause button and the pause action (Esc, P) pause the run (the runner's <c>pause</c>) and show the
/// paused overlay; its resume button, Esc and P again resume (<c>unpause</c>) after a short countdown, and its
/// restart and home buttons give the run up. It never pauses over the tier-up
/// offer, the continue offer or the results. The window losing the focus pauses the run too.
/// </summary>
public sealed class PauseControl : Behaviour
{
    public const string ObjectName = ObjectNames.PauseControl;

    /// <summary>The paused overlay with its resume button (scene data).</summary>
    public GameObject? PausedOverlay;
    public Text? PausedText;
    public Text? ResumeText;
    public Text? RestartText;
    public Text? HomeText;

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
            if (RestartText is not null) RestartText.Content = "Baştan";
            if (HomeText is not null) HomeText.Content = "Ana Menü";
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
        if (!input.WasPressed(GameAction.Pause)) return;
        if (IsShowingPause) Resume();
        else Pause();
    }

    /// <summary>True while the run may be paused by hand: running (or counting down to it), not dead, no offer open.</summary>
    public bool CanPause => !IsShowingPause && (!player.isPaused || Counting) && !player.isDead && !player.isTierUp;

    private bool Counting => Scene is not null && ResumeCountdown.In(Scene) is { IsCounting: true };

    public void Pause()
    {
        if (!CanPause) return;
        if (Scene is not null) ResumeCountdown.In(Scene)?.Cancel();
        player.pause();
        PausedOverlay?.SetActive(true);
    }

    /// <summary>Closes the pause card; the run goes on after the countdown.</summary>
    public void Resume()
    {
        if (!IsShowingPause) return;
        PausedOverlay?.SetActive(false);
        ResumeCountdown.Resume(Scene, player);
    }

    /// <summary>Gives up the paused run and starts a new one.</summary>
    public void Restart()
    {
        if (!IsShowingPause) return;
        Find(UIController.ObjectName)?.GetComponent<UIController>()?.Retry();
    }

    /// <summary>Gives up the paused run for the title; the title runs at normal speed.</summary>
    public void Home()
    {
        if (!IsShowingPause) return;
        player.unpause();
        Find(UIController.ObjectName)?.GetComponent<UIController>()?.Quit();
    }
}
