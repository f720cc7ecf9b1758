using System.Globalization;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Daily;
using DuskRunner.Game.Ghosts;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// The "Race" button of today's list on the leaderboard panel: it fetches the day's leader's run and starts today's
/// daily run with that run as its ghost. It can be pressed while the list has a leader whose replay the leaderboard
/// keeps, and today's challenge is known.
/// </summary>
public sealed class DailyLeaderRace : Behaviour
{
    public const string RaceEnglish = "Race", RaceTurkish = "Yarış";

    /// <summary>The list's controller (scene data).</summary>
    public LeaderboardController? Board;
    public Button? Button;
    public Text? Caption;

    private IVerifiedLeaderboardClient? client;
    private UIControllerTitle? profile;
    private SceneManagement? menu;
    private bool asking;

    public override void Awake() => client = Context.Services.Get<ILeaderboardClient>() as IVerifiedLeaderboardClient;

    public override void Start()
    {
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        menu = Find(ObjectNames.SceneManagement)?.GetComponent<SceneManagement>();
        Button?.OnClick.AddListener(Race);
        Update();
    }

    public override void Update()
    {
        if (Caption is not null)
        {
            string text = profile?.Language == UIControllerTitle.Turkish ? RaceTurkish : RaceEnglish;
            if (!ReferenceEquals(Caption.Content, text)) Caption.Content = text;
        }
        if (Button is not null) Button.Interactable = !asking && client is not null && Board is { TodayEntries.Count: > 0 } && DailyRun.For(Context).Today is not null;
    }

    /// <summary>Fetches the day's leader's run and starts today's daily run racing it.</summary>
    public void Race()
    {
        if (asking || client is null || Board is null || Board.TodayEntries.Count == 0) return;
        string board = Board.TodayBoard;
        string leader = Board.TodayEntries[0].PlayerId.ToString(CultureInfo.InvariantCulture);
        asking = true;
        client.GetReplay(board, leader, response =>
        {
            asking = false;
            if (!response.Success)
            {
                Log.Write("No run to race: " + response.ErrorText);
                return;
            }
            if (!ReplayFormat.TryRead(response.Replay, out var record, out string problem))
            {
                Log.Write("No run to race: " + problem);
                return;
            }
            var daily = DailyRun.For(Context);
            // Only today's run races: another day's world is not the one the daily run plays.
            if (daily.Today is not { } today || record!.Daily != today.DateText || record.Seed != today.Seed || !GhostRace.For(Context).Race(record))
            {
                Log.Write("No run to race: the leader's run is not of today's world");
                return;
            }
            if (GameObject.IsDestroyed || !daily.Arm()) return;
            menu?.Play();
        });
    }
}
