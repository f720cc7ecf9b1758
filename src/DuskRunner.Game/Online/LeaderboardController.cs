using System.Collections;
using System.Globalization;
using System.Text;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Online;

/// <summary>
/// Talks to the online leaderboard on the object "LeaderboardController": guest login (the backend's player id is
/// kept under "PlayerID" in the key-value store), score submission, the top ten and the player's own rank, and the
/// display name after filtering it against the forbidden names. Every failure is logged and otherwise ignored.
/// </summary>
public sealed class LeaderboardController : Behaviour
{
    public const string ObjectName = ObjectNames.LeaderboardController;
    public const string PlayerIdKey = "PlayerID";
    public const int ListLength = 10;

    /// <summary>The persistent profile; without one the start-up sequence does not run.</summary>
    public UIControllerTitle? uIControllerTitle;

    /// <summary>Key of the leaderboard at the backend (a deployment setting).</summary>
    public string leaderboardKey = "";

    /// <summary>Names column of the list.</summary>
    public Text? playerNames;

    /// <summary>Scores column of the list.</summary>
    public Text? playerScores;

    /// <summary>The player's own rank.</summary>
    public Text? yourRank;

    public const string NoScoreEnglish = "You have no score on the leaderboard yet";
    public const string NoScoreTurkish = "Liderlik tablosunda henüz skorun yok";

    /// <summary>The player's best on the leaderboard, once the rank was answered; null before, or while there is none.</summary>
    public int? BoardBest { get; private set; }

    /// <summary>Names column of the built-in player's list (none: that list is not asked for).</summary>
    public Text? botNames;

    /// <summary>Scores column of the built-in player's list.</summary>
    public Text? botScores;

    /// <summary>Heading of the names column of the built-in player's list.</summary>
    public const string BotListHeading = "Built-in player";

    /// <summary>The entries of the built-in player's list last shown, in order.</summary>
    public IReadOnlyList<LeaderboardEntry> BotEntries { get; private set; } = [];

    /// <summary>Names column of today's daily list (none: that list is not asked for).</summary>
    public Text? todayNames;

    /// <summary>Scores column of today's daily list.</summary>
    public Text? todayScores;

    /// <summary>Heading of the names column of today's daily list.</summary>
    public const string TodayListHeading = "Today";

    /// <summary>The entries of today's daily list last shown, in order.</summary>
    public IReadOnlyList<LeaderboardEntry> TodayEntries { get; private set; } = [];

    /// <summary>The day's board the Today list shows: the one the leaderboard named, or today's by the machine's UTC date until it has answered.</summary>
    public string TodayBoard
    {
        get
        {
            var daily = Daily.DailyRun.For(Context);
            return daily.Today is { Board.Length: > 0 } day ? day.Board
                : leaderboardKey + "-daily-" + daily.LabelDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The list has been answered at least once since the panel's scene started.</summary>
    public bool ListAnswered { get; private set; }

    /// <summary>The last load of the list failed: the leaderboard could not be reached (not the same as no scores).</summary>
    public bool ListUnreachable { get; private set; }

    /// <summary>The entries of the list last shown, in order.</summary>
    public IReadOnlyList<LeaderboardEntry> TopEntries { get; private set; } = [];

    /// <summary>Counts the lists shown, so a view of <see cref="TopEntries"/> knows when it changed.</summary>
    public int ListVersion { get; private set; }

    private ILeaderboardClient client = null!;

    public override void Awake()
    {
        leaderboardKey = OnlineServices.Settings(Context).LeaderboardKey;
        client = Context.Services.Get<ILeaderboardClient>() ?? new OfflineLeaderboardClient(Context.MainThread);
    }

    public override void Start()
    {
        uIControllerTitle = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        if (uIControllerTitle is not null) StartRoutine(SetupRoutine());
    }

    public IEnumerator SetupRoutine()
    {
        yield return LoginRoutine();
        yield return FetchTopHighscoresRoutine();
    }

    public IEnumerator LoginRoutine()
    {
        bool done = false;
        client.StartGuestSession(response =>
        {
            if (response.Success)
                LeaderboardDevice.RememberPlayer(Context.Store, response.PlayerId.ToString(CultureInfo.InvariantCulture));
            else
                Log.Write("Couldnt start session");
            done = true;
        });
        while (!done) yield return null;
    }

    /// <summary>Starts a new load of the top ten and the player's rank.</summary>
    public void RefreshLeaderboard() => StartRoutine(FetchTopHighscoresRoutine());

    public IEnumerator FetchTopHighscoresRoutine()
    {
        StartRoutine(GetYourRank());
        bool done = false;
        client.GetScoreList(leaderboardKey, ListLength, 0, response =>
        {
            ListAnswered = true;
            ListUnreachable = !response.Success;
            if (response.Success)
            {
                TopEntries = response.Entries;
                ListVersion++;
                var (names, scores) = FormatList(response.Entries);
                if (playerNames is not null) playerNames.Content = names;
                if (playerScores is not null) playerScores.Content = scores;
            }
            else
            {
                Log.Write("Failed" + response.ErrorText);
            }
            done = true;
        });
        while (!done) yield return null;
        if (botNames is not null) yield return FetchBotListRoutine();
        if (todayNames is not null) yield return FetchTodayListRoutine();
    }

    /// <summary>Loads the top ten of today's daily board beside the all-time board.</summary>
    public IEnumerator FetchTodayListRoutine()
    {
        bool done = false;
        client.GetScoreList(TodayBoard, ListLength, 0, response =>
        {
            if (response.Success)
            {
                TodayEntries = response.Entries;
                var (names, scores) = FormatList(response.Entries);
                if (todayNames is not null) todayNames.Content = TodayListHeading + names[names.IndexOf('\n')..];
                if (todayScores is not null) todayScores.Content = scores;
            }
            else
            {
                Log.Write("Failed" + response.ErrorText);
            }
            done = true;
        });
        while (!done) yield return null;
    }

    /// <summary>Loads the top ten of the bots' board beside the players' board.</summary>
    public IEnumerator FetchBotListRoutine()
    {
        bool done = false;
        client.GetScoreList(BotBoard.KeyOf(leaderboardKey), ListLength, 0, response =>
        {
            if (response.Success)
            {
                BotEntries = response.Entries;
                var (names, scores) = FormatList(response.Entries);
                if (botNames is not null) botNames.Content = BotListHeading + names[names.IndexOf('\n')..];
                if (botScores is not null) botScores.Content = scores;
            }
            else
            {
                Log.Write("Failed" + response.ErrorText);
            }
            done = true;
        });
        while (!done) yield return null;
    }

    /// <summary>The names and scores columns of a list, line by line in step.</summary>
    public static (string Names, string Scores) FormatList(IReadOnlyList<LeaderboardEntry> entries)
    {
        var names = new StringBuilder("Player Name\n\n");
        var scores = new StringBuilder("Score \n\n");
        foreach (var entry in entries)
        {
            names.Append(entry.Rank.ToString(CultureInfo.InvariantCulture)).Append(". ");
            if (entry.PlayerName.Length == 0) names.Append("Player#").Append(entry.PlayerId.ToString(CultureInfo.InvariantCulture));
            else names.Append(entry.PlayerName);
            names.Append('\n');
            scores.Append(entry.Score.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return (names.ToString(), scores.ToString());
    }

    /// <summary>Writes the player's rank and score into <see cref="yourRank"/>.</summary>
    public IEnumerator GetYourRank() => RankRoutine(response =>
    {
        if (yourRank is not null) yourRank.Content = RankLine(response.Rank, response.Score, Turkish);
    });

    /// <summary>The player's rank line; a player without a score on the board is told so.</summary>
    public static string RankLine(int rank, int score, bool turkish) =>
        rank <= 0 ? (turkish ? NoScoreTurkish : NoScoreEnglish)
        : string.Format(CultureInfo.InvariantCulture, turkish ? "Sıran {0}, skorun {1}" : "Your rank is {0} with {1} score", rank, score);

    private bool Turkish => uIControllerTitle?.Language == UIControllerTitle.Turkish;

    /// <summary>Writes the player's best score and rank into the results screen's "GameOverText".</summary>
    public IEnumerator GetInGameRank() => RankRoutine(response =>
    {
        var label = Find(ObjectNames.GameOverText)?.GetComponent<Text>();
        if (label is not null)
            label.Content = response.Rank <= 0 ? (Turkish ? NoScoreTurkish : NoScoreEnglish)
                : string.Format(CultureInfo.InvariantCulture, "Your High Score: {0} \n Your rank is #{1}", response.Score, response.Rank);
    });

    /// <summary>Asks for the player's rank; an answer with status 200 goes to <paramref name="onRank"/>, any other is logged.</summary>
    private IEnumerator RankRoutine(Action<MemberRankResponse> onRank)
    {
        string memberId = Context.Store.GetString(PlayerIdKey);
        bool done = false;
        client.GetMemberRank(leaderboardKey, memberId, response =>
        {
            if (response.StatusCode == MemberRankResponse.Ok)
            {
                BoardBest = response.Rank > 0 ? response.Score : null;
                onRank(response);
            }
            else Log.Write("failed: " + response.ErrorText);
            done = true;
        });
        while (!done) yield return null;
    }

    public IEnumerator SubmitScoreRoutine(int scoreToUpload)
    {
        string memberId = Context.Store.GetString(PlayerIdKey);
        bool done = false;
        // The built-in player's runs never go to the players' board.
        string board = RunRecorder.For(Context) is { Current.PlayedByBot: true } or { Autoplayed: true } ? BotBoard.KeyOf(leaderboardKey) : leaderboardKey;
        client.SubmitScore(memberId, scoreToUpload, board, response =>
        {
            if (!response.Success) Log.Write("Failed" + response.ErrorText);
            done = true;
        });
        while (!done) yield return null;
    }

    /// <summary>Sends the display name, or "Player" when the name is forbidden; nothing is shown either way.</summary>
    public void SetName(string name)
    {
        string sent = CheckBadnames(name) ? name : "Player";
        client.SetPlayerName(sent, response =>
        {
            if (response.Success)
            {
                if (Scene is not null && !GameObject.IsDestroyed) StartRoutine(FetchTopHighscoresRoutine());
            }
            else
            {
                Log.Write("Could not set player name" + response.ErrorText);
            }
        });
    }

    /// <summary>False when the whole name is one of the forbidden names, by the leaderboard's own rule.</summary>
    public bool CheckBadnames(string name) => !DuskRunner.Rules.Names.PlayerNames.IsForbidden(name);
}
