/*
 * Follows one Show call: a failure ends it at once, otherwise OnAdShowComplete does, even if no
 * start was reported.
 */
namespace DuskRunner.Game.Online;

public interface IAdsShowListener
{
    void OnAdShowFailure(string placementId, AdsShowError error, string message);

    void OnAdShowStart(string placementId);

    void OnAdShowClick(string placementId);

    void OnAdShowComplete(string placementId, AdsShowCompletionState showCompletionState);
}
