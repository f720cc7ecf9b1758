using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface;

/// <summary>
/// A small notice at the top of the screen for a few seconds whenever a save of the profile fails (a full or
/// read-only disk loses progress otherwise without a word), and on the title screen when the save file could not
/// be opened at start and is left as it was, or once when the local leaderboard was damaged and started afresh.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";
    public const float ShowSeconds = 4f;
    public const string NotSavedEnglish = "Progress could not be saved";
    public const string NotSavedTurkish = "İlerleme kaydedilemedi";
    public const string HeldBackEnglish = "Saved progress could not be opened; it is left as it was";
    public const string HeldBackTurkish = "Kayıtlı ilerleme açılamadı; olduğu gibi bırakıldı";
    public const string BoardResetEnglish = "The local leaderboard was damaged and has been started afresh";
    public const string BoardResetTurkish = "Yerel liderlik tablosu bozulmuştu; yeniden başlatıldı";

    /// <summary>The notice's panel, shown while the notice is up (scene data).</summary>
    public GameObject? Panel;
    public Engine.UI.Text? Label;

    private UIControllerTitle? profile;
    private int failuresSeen;
    private float secondsLeft;

    public override void Start()
    {
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        failuresSeen = profile?.FailedSaves ?? 0;
        Panel?.SetActive(false);
        if (profile is { SaveFileHeldBack: true } && Find(ObjectNames.HighScoreText) is not null) Show(HeldBackEnglish, HeldBackTurkish);
    }

    public override void Update()
    {
        if (profile is not null && profile.FailedSaves > failuresSeen)
        {
            failuresSeen = profile.FailedSaves;
            Show(NotSavedEnglish, NotSavedTurkish);
        }
        if (Context.Services.Get<Online.LocalBoardReset>() is { Untold: true } reset && Find(ObjectNames.HighScoreText) is not null)
        {
            reset.Untold = false;
            Show(BoardResetEnglish, BoardResetTurkish);
        }
        if (secondsLeft <= 0) return;
        // Real time: the notice also goes away while the game is paused.
        secondsLeft -= Time.UnscaledDeltaTime;
        if (secondsLeft <= 0) Panel?.SetActive(false);
    }

    /// <summary>Whether the notice is up.</summary>
    public bool IsShown => Panel is { ActiveSelf: true };

    private void Show(string english, string turkish)
    {
        if (Label is not null) Label.Content = profile?.Language == UIControllerTitle.Turkish ? turkish : english;
        Panel?.SetActive(true);
        secondsLeft = ShowSeconds;
    }
}
