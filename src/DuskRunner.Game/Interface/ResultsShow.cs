using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// How the results screen comes in and what it adds to the numbers: the dimmed screen and the card ease in over a
/// short beat after the death (on real time; the buttons work from the first frame), the gold counts up to the
/// run's gold, a line says "New best!" when the run beat the best distance, or shows the best otherwise, and another
/// tells whether the run's score is waiting to be sent, sent, held for review, or unranked.
/// </summary>
public sealed class ResultsShow : Behaviour
{
    public const string NewBestEnglish = "New best!";
    public const string NewBestTurkish = "Yeni rekor!";
    public const string BestEnglish = "Best: ";
    public const string BestTurkish = "En iyi: ";
    public const string WaitingEnglish = "Score waiting to be sent";
    public const string WaitingTurkish = "Skor gönderilmeyi bekliyor";
    public const string SentEnglish = "Score sent";
    public const string SentTurkish = "Skor gönderildi";
    public const string HeldEnglish = "Score held for review";
    public const string HeldTurkish = "Skor incelemeye alındı";
    public const string UnrankedEnglish = "Unranked run: the leaderboard was not reached";
    public const string UnrankedTurkish = "Sıralamasız koşu: liderlik tablosuna ulaşılamadı";
    public const string RefusedEnglish = "The leaderboard did not take this score";
    public const string RefusedTurkish = "Liderlik tablosu bu skoru kabul etmedi";
    public const string TodayRankEnglish = "Today's rank: ";
    public const string TodayRankTurkish = "Bugünkü sıran: ";

    /// <summary>The dimmed full-screen backdrop of the results.</summary>
    public Image? Backdrop;
    /// <summary>The results card, eased in.</summary>
    public Transform? Card;
    /// <summary>The label the gold counts up in.</summary>
    public Text? GoldCount;
    /// <summary>The label with the run's exact gold, kept for the rules and hidden behind the count.</summary>
    public Text? Gold;
    /// <summary>The "New best!" or best-distance line.</summary>
    public Text? Best;
    /// <summary>The line that tells where the run's score stands with the leaderboard.</summary>
    public Text? Delivery;
    /// <summary>The double-gold offer inside the card; without it the card is shorter by <see cref="OfferRoom"/>.</summary>
    public GameObject? Offer;
    /// <summary>Height the offer takes at the bottom of the card, in reference pixels.</summary>
    public float OfferRoom = 140f;
    /// <summary>Seconds of the entrance.</summary>
    public float EntranceSeconds = 0.45f;
    /// <summary>Seconds the gold takes to count up.</summary>
    public float CountSeconds = 0.9f;

    private readonly NumberLabel count = new("+", prefix: true);
    private Player? player;
    private UIController? ui;
    private UIControllerTitle? profile;
    private float shownGold;
    private float elapsed;
    private Color backdropColour;
    private Vector3 cardAt;
    private bool bestWritten;
    private bool compact;
    private int shownDailyRank;
    private bool shownDailyTurkish;
    private string dailyRankText = "";

    public override void Awake()
    {
        player = Find(ObjectNames.Player)?.GetComponent<Player>();
        ui = Find(UIController.ObjectName)?.GetComponent<UIController>();
        profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();
        if (Backdrop is not null) backdropColour = Backdrop.Color;
        if (Card is not null) cardAt = Card.LocalPosition;
    }

    public override void OnEnable()
    {
        elapsed = 0;
        shownGold = 0;
        bestWritten = false;
        if (Gold is not null) Gold.Visible = false;
        Step(0f);
    }

    public override void Update() => Step(Time.UnscaledDeltaTime);

    private void Step(float dt)
    {
        elapsed += dt;
        float t = EntranceSeconds > 0 ? Math.Clamp(elapsed / EntranceSeconds, 0f, 1f) : 1f;
        float eased = 1f - (1f - t) * (1f - t);
        if (Backdrop is not null) Backdrop.Color = backdropColour.WithAlpha(backdropColour.A * eased);
        Fit(Offer is not { ActiveSelf: true });
        if (Card is not null) Card.LocalPosition = cardAt + new Vector3(0, (1f - eased) * 80f, 0);

        ui ??= Find(UIController.ObjectName)?.GetComponent<UIController>();
        int target = ui?.Totalgold ?? 0;
        if (shownGold < target)
        {
            float rate = MathF.Max(target, 30) / MathF.Max(CountSeconds, 0.01f);
            shownGold = MathF.Min(target, shownGold + rate * dt);
        }
        else shownGold = target;
        if (GoldCount is not null) count.Show(GoldCount, (int)shownGold);

        // The best is settled at the end of the run's step (it may come a frame after the screen).
        if (!bestWritten && Best is not null && player is { isScoreScreenAppeared: true }) WriteBest(player.distance);
        if (Delivery is not null)
        {
            var submitter = Context.Services.Get<ScoreSubmitter>();
            bool turkish = profile?.Language == UIControllerTitle.Turkish;
            Delivery.Content = submitter?.LastRunDailyRank is int rank ? DailyRankText(rank, turkish) : DeliveryText(submitter?.LastRun ?? ScoreDelivery.None, turkish);
        }
    }

    // Made again only when the rank or the language changes.
    private string DailyRankText(int rank, bool turkish)
    {
        if (rank != shownDailyRank || turkish != shownDailyTurkish || dailyRankText.Length == 0)
        {
            shownDailyRank = rank;
            shownDailyTurkish = turkish;
            dailyRankText = TodayRank(rank, turkish);
        }
        return dailyRankText;
    }

    /// <summary>The results' line for a ranked daily run the board took: "Today's rank: 3".</summary>
    public static string TodayRank(int rank, bool turkish) =>
        (turkish ? TodayRankTurkish : TodayRankEnglish) + rank.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The results' line for where the run's score stands; empty when there is nothing to tell.</summary>
    public static string DeliveryText(ScoreDelivery delivery, bool turkish) => delivery switch
    {
        ScoreDelivery.Waiting => turkish ? WaitingTurkish : WaitingEnglish,
        ScoreDelivery.Sent => turkish ? SentTurkish : SentEnglish,
        ScoreDelivery.Held => turkish ? HeldTurkish : HeldEnglish,
        ScoreDelivery.Unranked => turkish ? UnrankedTurkish : UnrankedEnglish,
        ScoreDelivery.Refused => turkish ? RefusedTurkish : RefusedEnglish,
        _ => "",
    };

    // Without the offer the card loses its bottom strip: its top and everything in it stay where they are.
    private void Fit(bool withoutOffer)
    {
        if (withoutOffer == compact || Card is null || Card.GameObject.GetComponent<Image>() is not { } back) return;
        compact = withoutOffer;
        float shift = (withoutOffer ? 1f : -1f) * OfferRoom / 2f;
        back.Size = new Vector2(back.Size.X, back.Size.Y - 2f * shift);
        cardAt -= new Vector3(0, shift, 0);
        var children = Card.Children;
        for (int i = 0; i < children.Count; i++) children[i].LocalPosition += new Vector3(0, shift, 0);
    }

    private void WriteBest(float distance)
    {
        bestWritten = true;
        bool turkish = profile?.Language == UIControllerTitle.Turkish;
        // The end of the run raised the best to this distance when it beat it.
        bool newBest = RunScore.Metres(distance) >= 1 && profile is not null && profile.HighScore <= distance;
        if (newBest)
        {
            Best!.Content = turkish ? NewBestTurkish : NewBestEnglish;
            Best.Color = Content.Art.Palette.GoldLight;
            return;
        }
        int best = RunScore.Metres(profile?.HighScore ?? 0f);
        Best!.Content = (turkish ? BestTurkish : BestEnglish) + best.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
    }
}
