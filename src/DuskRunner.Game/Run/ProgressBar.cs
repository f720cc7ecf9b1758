using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Run;

/// <summary>
/// Drives the level progress bar and its label ("LEVEL 1" … "MAX. LEVEL"): the bar shows the distance divided by
/// the next level's threshold, and when it is full the next frame moves on to the next level's label and target.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public Slider? slider;
    public Player? player;
    public Text? tierText;
    /// <summary>Localisation of the run screen.</summary>
    public IRunLanguage? LangManager;
    /// <summary>Metres at which the next level is reached; 0 at the last level.</summary>
    public float targetProgress;

    // The level whose label is shown; -1 before the first.
    private int shownTier = -1;

    public override void Awake()
    {
        LangManager = Require<IRunLanguage>(ObjectNames.LanguageManager);
        tierText = Require<Text>(ObjectNames.TierText);
        player = Require<Player>(ObjectNames.Player);
        slider = GetComponent<Slider>();
    }

    public override void Start() => setTier();

    public override void Update()
    {
        if (slider is null || player is null) return;
        if (slider.Value < 1f) slider.Value = player.distance / targetProgress;
        // A full bar waits for the runner's next level; the label of the level it shows stays as it is.
        else if (player.Tier != shownTier) setTier();
    }

    /// <summary>Sets the label and the target for the runner's current level, then refreshes the run screen's language.</summary>
    public void setTier()
    {
        if (player is null) return;
        shownTier = player.Tier;
        switch (player.Tier)
        {
            case 0: Show("LEVEL 1", player.Tier1meter); break;
            case 1: Show("LEVEL 2", player.Tier2meter); break;
            case 2: Show("LEVEL 3", player.Tier3meter); break;
            case 3:
                if (tierText is not null) tierText.Content = "MAX. LEVEL";
                targetProgress = 0;
                break;
        }
        var profile = Find(ObjectNames.UIControllerTitle)?.GetComponent<IRunProfile>();
        if (profile is not null) LangManager?.DilDegistiGame(profile.Language);
    }

    private void Show(string label, int target)
    {
        if (tierText is not null) tierText.Content = label;
        targetProgress = target;
        if (slider is not null) slider.Value = 0;
    }
}
