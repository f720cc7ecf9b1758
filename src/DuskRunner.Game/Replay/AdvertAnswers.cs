/*
 * Maps each answer kind to one listener method, so an answer held as plain data can be made into a
 * call again. RecordingAdvertisingService uses it for live answers too, right after recording
 * them.
 */
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Replay;

/// <summary>Turns a recorded advertising answer back into the call of the listener it was made to.</summary>
public static class AdvertAnswers
{
    /// <summary>
    /// A null listener drops its answers silently; a caller need only pass the listener that the
    /// kind belongs to.
    /// </summary>
    public static void Deliver(in AdvertAnswer a, IAdsInitializationListener? init, IAdsLoadListener? load, IAdsShowListener? show)
    {
        switch (a.Kind)
        {
            case AdvertAnswerKind.InitializationComplete: init?.OnInitializationComplete(); break;
            // Code is cast back to the enum it was cast from when the answer was built.
            case AdvertAnswerKind.InitializationFailed: init?.OnInitializationFailed((AdsInitializationError)a.Code, a.Message); break;
            case AdvertAnswerKind.Loaded: load?.OnAdLoaded(a.Placement); break;
            case AdvertAnswerKind.FailedToLoad: load?.OnAdFailedToLoad(a.Placement, (AdsLoadError)a.Code, a.Message); break;
            case AdvertAnswerKind.ShowStart: show?.OnAdShowStart(a.Placement); break;
            case AdvertAnswerKind.ShowFailure: show?.OnAdShowFailure(a.Placement, (AdsShowError)a.Code, a.Message); break;
            case AdvertAnswerKind.ShowClick: show?.OnAdShowClick(a.Placement); break;
            case AdvertAnswerKind.ShowComplete: show?.OnAdShowComplete(a.Placement, (AdsShowCompletionState)a.Code); break;
        }
    }
}
