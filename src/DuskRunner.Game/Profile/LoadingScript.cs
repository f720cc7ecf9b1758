using System.Collections;
using DuskRunner.Engine.Routines;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The loading screen: loads the run scene (build index 1) in the background and shows the progress on a slider.
/// With a verifying leaderboard it first waits, a few seconds at most, for the run's token, saying that it connects;
/// without one the run is played unranked.
/// </summary>
public sealed class LoadingScript : Behaviour
{
    public const string ConnectingEnglish = "Connecting to the leaderboard...";
    public const string ConnectingTurkish = "Liderlik tablosuna bağlanıyor...";

    public Slider? ProgressBar;

    /// <summary>The line under the bar ("Loading..."), which says that the game connects while it waits for a token.</summary>
    public Text? Label;

    public override void Start() => StartRoutine(LoadAsyncOperation());

    private IEnumerator LoadAsyncOperation()
    {
        yield return null;
        if (Replay.RunTokenSupply.For(Context) is { WorthWaiting: true } supply)
        {
            string loading = Label?.Content ?? "";
            bool turkish = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>()?.Language == UIControllerTitle.Turkish;
            if (Label is not null) Label.Content = turkish ? ConnectingTurkish : ConnectingEnglish;
            float waited = 0;
            while (supply.Staged is null && waited < Replay.RunTokenSupply.WaitSeconds)
            {
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }
            if (supply.Staged is null) supply.WaitedInVain();
            if (Label is not null) Label.Content = loading;
        }
        var operation = Context.Scenes.LoadSceneAsync(1);
        while (operation.Progress <= 1f)
        {
            if (ProgressBar is not null) ProgressBar.Value = operation.Progress;
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
