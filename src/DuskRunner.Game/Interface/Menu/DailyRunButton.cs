using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Daily;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// The title's "Daily run" button: its caption, the day (the leaderboard's, or the machine's UTC date until it
/// has answered) with the time until the next one, and what the coming attempt counts for. It starts the daily run,
/// and waits, greyed, while there is none to play. The texts are rebuilt only when something shown changes.
/// </summary>
public sealed class DailyRunButton : Behaviour
{
    public Button? Button;
    public Text? Caption;
    public Text? Detail;

    private DailyRun? daily;
    private UIControllerTitle? profile;
    private SceneManagement? menu;
    private int shownMinute = -1;
    private DailyChallenge? shownChallenge;
    private string shownLanguage = "";

    public override void Start()
    {
        daily = DailyRun.For(Context);
        daily.Refresh();
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        menu = Find(ObjectNames.SceneManagement)?.GetComponent<SceneManagement>();
        Button?.OnClick.AddListener(Begin);
        Refresh();
    }

    public override void Update() => Refresh();

    /// <summary>Arms the daily run and starts it as Play would.</summary>
    public void Begin()
    {
        if (daily is null || !daily.Arm()) return;
        menu?.Play();
    }

    private void Refresh()
    {
        if (daily is null) return;
        int minute = (int)daily.UntilNext.TotalMinutes;
        string language = profile?.Language ?? UIControllerTitle.English;
        if (minute == shownMinute && ReferenceEquals(daily.Today, shownChallenge) && language == shownLanguage) return;
        shownMinute = minute;
        shownChallenge = daily.Today;
        shownLanguage = language;
        bool turkish = language == UIControllerTitle.Turkish;
        if (Caption is not null) Caption.Content = turkish ? "Günlük koşu" : "Daily run";
        if (Detail is not null) Detail.Content = daily.Label(turkish) + "\n" + daily.AttemptText(turkish);
        if (Button is not null) Button.Interactable = daily.Today is not null;
    }
}
