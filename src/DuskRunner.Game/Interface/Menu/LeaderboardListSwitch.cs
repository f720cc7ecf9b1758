using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// The leaderboard panel's switches between its lists: one button swaps the players' list and the built-in player's
/// list, another the players' all-time list and today's daily list. Each is captioned with the list it shows next,
/// in the profile's language. The players' all-time list shows first.
/// </summary>
public sealed class LeaderboardListSwitch : Behaviour
{
    public const string ShowBotsEnglish = "Bots", ShowBotsTurkish = "Botlar";
    public const string ShowPlayersEnglish = "Players", ShowPlayersTurkish = "Oyuncular";
    public const string ShowTodayEnglish = "Today", ShowTodayTurkish = "Bugün";
    public const string ShowAllTimeEnglish = "All time", ShowAllTimeTurkish = "Tüm zamanlar";

    /// <summary>The objects of the players' list (scene data).</summary>
    public List<GameObject> PlayersList = new();
    /// <summary>The objects of the bots' list (scene data).</summary>
    public List<GameObject> BotsList = new();
    /// <summary>The objects of today's daily list (scene data).</summary>
    public List<GameObject> TodayList = new();
    /// <summary>The watch buttons of the players' list, which line themselves up again when it comes back.</summary>
    public LeaderboardWatchButtons? Watch;
    /// <summary>The players/bots switch's caption.</summary>
    public Text? Caption;
    /// <summary>The all-time/today switch's caption.</summary>
    public Text? TodayCaption;

    private UIControllerTitle? profile;

    /// <summary>The bots' list is shown.</summary>
    public bool ShowingBots { get; private set; }

    /// <summary>Today's daily list is shown.</summary>
    public bool ShowingToday { get; private set; }

    public override void Start()
    {
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        Show(bots: false);
    }

    /// <summary>Shows the bots' list, or the players' all-time list when the bots' list is shown.</summary>
    public void Toggle() => Show(!ShowingBots);

    /// <summary>Shows today's daily list, or the all-time list when today's is shown.</summary>
    public void ToggleToday() => Show(bots: false, today: !ShowingToday);

    public void Show(bool bots, bool today = false)
    {
        ShowingBots = bots;
        ShowingToday = !bots && today;
        foreach (var o in BotsList) o.SetActive(bots);
        foreach (var o in TodayList) o.SetActive(ShowingToday);
        foreach (var o in PlayersList) o.SetActive(!bots && !ShowingToday);
        if (Watch is not null)
        {
            if (bots || ShowingToday) Watch.HideAll();
            else Watch.Refresh();
        }
        Update();
    }

    public override void Update()
    {
        bool turkish = profile?.Language == UIControllerTitle.Turkish;
        if (Caption is not null)
        {
            string text = ShowingBots ? (turkish ? ShowPlayersTurkish : ShowPlayersEnglish) : (turkish ? ShowBotsTurkish : ShowBotsEnglish);
            if (!ReferenceEquals(Caption.Content, text)) Caption.Content = text;
        }
        if (TodayCaption is not null)
        {
            string text = ShowingToday ? (turkish ? ShowAllTimeTurkish : ShowAllTimeEnglish) : (turkish ? ShowTodayTurkish : ShowTodayEnglish);
            if (!ReferenceEquals(TodayCaption.Content, text)) TodayCaption.Content = text;
        }
    }
}
