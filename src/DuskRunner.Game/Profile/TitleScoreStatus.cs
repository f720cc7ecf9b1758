using System.Globalization;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Online;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The title's lines under the best distance: the best the leaderboard holds where it differs from the profile's
/// (the board keeps only runs it could check), and whether scores are waiting to be sent or were sent.
/// The text is rebuilt only when one of them changes.
/// </summary>
public sealed class TitleScoreStatus : Behaviour
{
    public const string BoardBestEnglish = "Best on the leaderboard: ";
    public const string BoardBestTurkish = "Liderlik tablosundaki en iyin: ";

    public Text? Label;

    /// <summary>The panel behind the lines, shown only while there is something to tell.</summary>
    public GameObject? Backing;

    private LeaderboardController? board;
    private UIControllerTitle? profile;
    private int shownBoardBest = int.MinValue, shownBest = int.MinValue;
    private ScoreDelivery shownDelivery = (ScoreDelivery)(-1);
    private string shownLanguage = "";

    public override void Start()
    {
        board = Find(LeaderboardController.ObjectName)?.GetComponent<LeaderboardController>();
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        Update();
    }

    public override void Update()
    {
        if (Label is null) return;
        int boardBest = board?.BoardBest ?? -1;
        int best = profile is null ? -1 : RunScore.Metres(profile.HighScore);
        var delivery = Context.Services.Get<ScoreSubmitter>()?.Overall ?? ScoreDelivery.None;
        string language = profile?.Language ?? UIControllerTitle.English;
        if (boardBest == shownBoardBest && best == shownBest && delivery == shownDelivery && language == shownLanguage) return;
        shownBoardBest = boardBest;
        shownBest = best;
        shownDelivery = delivery;
        shownLanguage = language;
        Label.Content = Compose(boardBest, best, delivery, language == UIControllerTitle.Turkish);
        Backing?.SetActive(Label.Content.Length > 0);
    }

    /// <summary>The lines for a board best (negative: none known), the profile's best in metres and the scores' state.</summary>
    public static string Compose(int boardBest, int best, ScoreDelivery delivery, bool turkish)
    {
        string standing = boardBest >= 0 && boardBest != best
            ? (turkish ? BoardBestTurkish : BoardBestEnglish) + boardBest.ToString(CultureInfo.InvariantCulture) + " m"
            : "";
        string sending = delivery is ScoreDelivery.Waiting or ScoreDelivery.Sent ? Interface.ResultsShow.DeliveryText(delivery, turkish) : "";
        return standing.Length > 0 && sending.Length > 0 ? standing + "\n" + sending : standing + sending;
    }
}
