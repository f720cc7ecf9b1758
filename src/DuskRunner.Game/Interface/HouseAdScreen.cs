using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Interface;

/// <summary>
/// The full-screen house advertisement: the promoted item, a progress bar and a countdown, a close (or skip) button
/// once it may be closed. The advertising service drives it on real time; the screen only shows and reports.
/// </summary>
public sealed class HouseAdScreen : Behaviour
{
    public const string ObjectName = ObjectNames.HouseAdScreen;
    public const string CloseButtonName = ObjectNames.HouseAdClose;
    public const string ItemButtonName = ObjectNames.HouseAdItem;

    public HouseAdTexts Texts = HouseAdTexts.English;
    /// <summary>What the advertisement on screen is for.</summary>
    public HouseAdKind Kind;
    public Slider? Progress;
    public Text? Countdown;
    public Text? Hint;
    public Button? CloseButton;
    public Text? CloseCaption;
    public Text? ItemCaption;

    /// <summary>The viewer asked to close (close or skip button).</summary>
    public Action? CloseRequested;
    /// <summary>The viewer clicked the promoted item.</summary>
    public Action? ItemClicked;

    private int shownSeconds = -1;
    private bool shownClosable;

    /// <summary>Brings the bar, the countdown and the close button up to date with <paramref name="show"/>.</summary>
    public void Refresh(HouseAdShow show)
    {
        if (Progress is not null) Progress.SetValueWithoutNotify(show.Progress);
        bool closable = show.IsClosable;
        int seconds = show.IsRewarded || closable ? show.SecondsLeft : show.SecondsUntilClosable;
        if (seconds == shownSeconds && closable == shownClosable) return;
        shownSeconds = seconds;
        shownClosable = closable;
        if (Countdown is not null)
            Countdown.Content = show.IsRewarded ? Texts.RewardIn(seconds) : closable ? Texts.EndsIn(seconds) : Texts.SkipIn(seconds);
        CloseButton?.GameObject.SetActive(closable);
        if (CloseCaption is not null) CloseCaption.Content = show.IsRewarded ? Texts.Close : Texts.Skip;
        if (Hint is not null) Hint.Content = show.IsRewarded ? Texts.NoRewardHint : "";
    }

    /// <summary>Tells the viewer where the item they clicked can be had.</summary>
    public void ShowClicked()
    {
        if (ItemCaption is not null) ItemCaption.Content = Texts.Clicked;
    }

    public void OnClose() => CloseRequested?.Invoke();

    public void OnItem() => ItemClicked?.Invoke();
}
