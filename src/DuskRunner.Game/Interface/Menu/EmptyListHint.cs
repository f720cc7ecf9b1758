using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Online;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// Shows its label while a list label holds no more than its heading lines, saying why in the profile's language:
/// the leaderboard is still being asked, could not be reached, or has no scores yet.
/// </summary>
public sealed class EmptyListHint : Behaviour
{
    /// <summary>The list label to watch.</summary>
    public Text? List;
    /// <summary>The leaderboard that fills the list.</summary>
    public LeaderboardController? Board;
    /// <summary>Line breaks of the heading alone.</summary>
    public int HeadingBreaks = 2;

    public const string EmptyEnglish = "No scores to show yet. Go for a run!";
    public const string EmptyTurkish = "Henüz gösterilecek skor yok. Hadi koşmaya!";
    public const string UnreachableEnglish = "Cannot reach the leaderboard right now. Try again later.";
    public const string UnreachableTurkish = "Sıralamaya şu anda ulaşılamıyor. Daha sonra yeniden dene.";
    public const string LoadingEnglish = "Loading the leaderboard...";
    public const string LoadingTurkish = "Sıralama yükleniyor...";

    private Text? hint;
    private UIControllerTitle? profile;

    public override void Awake() => hint = GameObject.GetComponent<Text>();

    public override void Start() => profile = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>();

    public override void Update()
    {
        if (hint is null || List is null) return;
        int breaks = 0;
        var content = List.Content;
        for (int i = 0; i < content.Length && breaks <= HeadingBreaks; i++) if (content[i] == '\n') breaks++;
        bool empty = breaks <= HeadingBreaks;
        hint.Visible = empty;
        if (!empty) return;
        bool turkish = profile?.Language == UIControllerTitle.Turkish;
        string text = Board is { ListUnreachable: true } ? (turkish ? UnreachableTurkish : UnreachableEnglish)
            : Board is { ListAnswered: false } ? (turkish ? LoadingTurkish : LoadingEnglish)
            : turkish ? EmptyTurkish : EmptyEnglish;
        if (!ReferenceEquals(hint.Content, text)) hint.Content = text;
    }
}
