using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// The leaderboard panel's switch between the players' list and the built-in player's list: one button that
/// shows the other list, captioned with that list's name in the profile's language. The players' list shows first.
/// </summary>
public sealed class LeaderboardListSwitch : Behaviour
{
    public const string ShowBotsEnglish = "Bots", ShowBotsTurkish = "Botlar";
    public const string ShowPlayersEnglish = "Players", ShowPlayersTurkish = "Oyuncular";

    /// <summary>The objects of the players' list (scene data).</summary>
    public List<GameObject> PlayersList = new();
    /// <summary>The objects of the bots' list (scene data).</summary>
    public List<GameObject> BotsList = new();
    /// <summary>The watch buttons of the players' list, which line themselves up again when it comes back.</summary>
    public LeaderboardWatchButtons? Watch;
    /// <summary>The switch's caption.</summary>
    public Text? Caption;

    private UIControllerTitle? profile;

    /// <summary>The bots' list is shown.</summary>
    public bool ShowingBots { get; private set; }

    public override void Start()
    {
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        Show(bots: false);
    }

    /// <summary>Shows the other list.</summary>
    public void Toggle() => Show(!ShowingBots);

    public void Show(bool bots)
    {
        ShowingBots = bots;
        foreach (var o in BotsList) o.SetActive(bots);
        foreach (var o in PlayersList) o.SetActive(!bots);
        if (Watch is not null)
        {
            if (bots) Watch.HideAll();
            else Watch.Refresh();
        }
        Update();
    }

    public override void Update()
    {
        if (Caption is null) return;
        bool turkish = profile?.Language == UIControllerTitle.Turkish;
        string text = ShowingBots ? (turkish ? ShowPlayersTurkish : ShowPlayersEnglish) : (turkish ? ShowBotsTurkish : ShowBotsEnglish);
        if (!ReferenceEquals(Caption.Content, text)) Caption.Content = text;
    }
}
