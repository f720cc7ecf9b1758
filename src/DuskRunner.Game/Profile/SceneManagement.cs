using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Online;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The title menu's controller, also present in the run scene: scene changes from the title's buttons, the
/// leaderboard, credits and settings panels, and the in-run settings pause.
/// </summary>
public sealed class SceneManagement : Behaviour
{
    /// <summary>The settings panel object "Settings".</summary>
    public GameObject? Settings;
    /// <summary>The panel's settings component.</summary>
    public Settings? settingScript;
    /// <summary>The leaderboard panel "LeaderBoard" (title only).</summary>
    public GameObject? LeaderBoard;
    /// <summary>The credits panel "Credits" (title only).</summary>
    public GameObject? Credits;
    /// <summary>The scene's caption localiser "LanguageManager".</summary>
    public Language? langManager;
    /// <summary>The scene's leaderboard client logic, object "LeaderboardController".</summary>
    public LeaderboardController? leaderboardManager;

    /// <summary>Raised with the language whenever the title captions are applied, for the screen's own extra labels.</summary>
    public event Action<string>? CaptionsApplied;

    public override void Awake()
    {
        langManager = Find(ObjectNames.LanguageManager)?.GetComponent<Language>();
        Settings = Find(ObjectNames.Settings);
        settingScript = Settings?.GetComponent<Settings>();
        Settings?.SetActive(false);
    }

    public override void Start()
    {
        if (IsTitle)
        {
            ApplyTitleCaptions();
            leaderboardManager = Find(LeaderboardController.ObjectName)?.GetComponent<LeaderboardController>();
            LeaderBoard = Find(ObjectNames.LeaderBoard);
            Credits = Find(ObjectNames.Credits);
            LeaderBoard?.SetActive(false);
            Credits?.SetActive(false);
        }
        else if (IsRun)
        {
            leaderboardManager = Find(LeaderboardController.ObjectName)?.GetComponent<LeaderboardController>();
        }
    }

    private UIControllerTitle? Profile => Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();

    private void ApplyTitleCaptions()
    {
        var dil = Profile?.Language ?? "";
        langManager?.DilDegistiMenu(dil);
        CaptionsApplied?.Invoke(dil);
    }

    private bool IsTitle => Find(ObjectNames.HighScoreText) is not null;
    private bool IsRun => Find(ObjectNames.TierText) is not null;

    public void Play() => Context.Scenes.LoadScene(SceneNames.Loading);

    /// <summary>Plays an ordinary run: a daily run asked for earlier and not started is called off.</summary>
    public void PlayOrdinary()
    {
        Daily.DailyRun.For(Context).Disarm();
        Play();
    }
    public void CharactersScene() => Context.Scenes.LoadScene(SceneNames.Characters);
    public void UpgradesScene() => Context.Scenes.LoadScene(SceneNames.Upgrades);
    /// <summary>Ends the game from the title (it saves on the way out).</summary>
    public void Quit() => Context.Quit();

    /// <summary>Shows or hides the leaderboard panel (title only).</summary>
    public void LeaderBoardPressed()
    {
        if (LeaderBoard is null || !IsTitle) return;
        if (LeaderBoard.ActiveInHierarchy)
        {
            LeaderBoard.SetActive(false);
            return;
        }
        LeaderBoard.SetActive(true);
        leaderboardManager?.RefreshLeaderboard();
    }

    /// <summary>Shows or hides the credits panel (title only).</summary>
    public void CreditsPressed()
    {
        if (Credits is null || !IsTitle) return;
        Credits.SetActive(!Credits.ActiveInHierarchy);
    }

    /// <summary>Opens the settings panel, or applies it and (on the title) closes it.</summary>
    public void SettingsPressed()
    {
        if (Settings is null) return;
        if (Settings.ActiveInHierarchy)
        {
            var dil = Profile?.Language ?? "";
            settingScript?.DilDegistiAyarlar(dil);
            var name = settingScript?.PlayerNameInput?.Text ?? "";
            if (name != "") leaderboardManager?.SetName(name);
            if (IsTitle)
            {
                ApplyTitleCaptions();
                Settings.SetActive(false);
            }
            return;
        }
        if (IsTitle) Settings.SetActive(true);
        else if (IsRun)
        {
            Settings.SetActive(true);
            Runner()?.pause();
        }
    }

    /// <summary>Closes the in-run settings panel and resumes the run.</summary>
    public void IngameOkay()
    {
        Settings?.SetActive(false);
        if (Runner() is { } runner) Interface.ResumeCountdown.Resume(Scene, runner);
    }

    private Player? Runner() => Find(ObjectNames.Player)?.GetComponent<Player>();

    /// <summary>Esc on the title: closes the topmost open panel.</summary>
    public void BackPressed()
    {
        if (Settings is { ActiveSelf: true }) SettingsPressed();
        else if (LeaderBoard is { ActiveSelf: true }) LeaderBoardPressed();
        else if (Credits is { ActiveSelf: true }) CreditsPressed();
    }

    /// <summary>Leaves for the title at normal speed.</summary>
    public void Menu()
    {
        Context.Scenes.LoadScene(SceneNames.Menu);
        Runner()?.unpause();
    }
}
