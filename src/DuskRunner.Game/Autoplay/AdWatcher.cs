using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Online;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Autoplay;

/// <summary>
/// The bot's side of the advertisements: it watches a rewarded one to its end and skips an interstitial as soon as
/// it may, takes the continue when offered, watches the double-gold advertisement on the results when it is ready,
/// and rerolls about every other tier-up offer that can be rerolled. It remembers what the current run took, for
/// the run line.
/// </summary>
internal sealed class AdWatcher(Random choices)
{
    public const string ContinueButton = "Yes Button";
    public const string RerollButton = ObjectNames.RerollButton;
    /// <summary>Frames the bot waits after an advertisement, so its answer has reached the game.</summary>
    private const int SettleFrames = 3;

    private bool watchedContinue;
    private bool continued;
    private bool pressedDoubleGold;
    private int rerollDecidedAt = -1;
    private int sinceAdvertisement = SettleFrames;

    /// <summary>A new run scene: nothing taken yet.</summary>
    public void NewRun()
    {
        watchedContinue = continued = pressedDoubleGold = false;
        rerollDecidedAt = -1;
        sinceAdvertisement = SettleFrames;
    }

    /// <summary>
    /// Whether an advertisement holds the game (or has just ended); <paramref name="press"/> is the skip button of
    /// an interstitial once it shows, otherwise null (the bot watches on).
    /// </summary>
    public bool Holds(Scene scene, Player runner, out GameObject? press)
    {
        press = null;
        if (scene.Find(HouseAdScreen.ObjectName)?.GetComponent<HouseAdScreen>() is { } screen)
        {
            sinceAdvertisement = 0;
            watchedContinue |= screen.Kind == HouseAdKind.Continue;
            if (screen.Kind == HouseAdKind.Interstitial) press = scene.Find(HouseAdScreen.CloseButtonName);
            return true;
        }
        if (sinceAdvertisement < SettleFrames)
        {
            sinceAdvertisement++;
            return true;
        }
        // Continued: the continue advertisement played and the runner is running again.
        if (watchedContinue && !runner.isDead && !runner.isPaused) continued = true;
        return false;
    }

    /// <summary>The answer to the continue offer: watch (the game offers it at most once a run).</summary>
    public static string Continue() => ContinueButton;

    /// <summary>The double-gold button, the first time it is offered in this run; null otherwise.</summary>
    public GameObject? DoubleGold(Scene scene)
    {
        if (pressedDoubleGold) return null;
        if (scene.Find(UIController.DoubleGoldButtonName) is not { } button || button.GetComponent<Button>() is not { Interactable: true, IsShown: true })
            return null;
        pressedDoubleGold = true;
        return button;
    }

    /// <summary>Whether to reroll the offer of this tier-up: decided once per tier-up, about every other time it can.</summary>
    public bool WantsReroll(Scene scene, Player runner)
    {
        if (rerollDecidedAt == runner.Tier) return false;
        if (scene.Find(RerollButton)?.GetComponent<Button>() is not { Interactable: true, IsShown: true }) return false;
        rerollDecidedAt = runner.Tier;
        return choices.Next(2) == 0;
    }

    /// <summary>Whether the current run was continued after the continue advertisement.</summary>
    public bool Continued => continued;
}
