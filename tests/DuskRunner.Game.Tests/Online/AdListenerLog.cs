/*
 * Implements the three advertising listener interfaces and turns each callback into one line of
 * text in a shared list. Tests pass one object to a service's initialise, load and show calls,
 * then compare the list, so a single check covers both the answers and their order.
 */
using DuskRunner.Game.Online;

namespace DuskRunner.Game.Tests.Online;

/// <summary>Writes down every answer of an advertising service as one line, in the order they arrive.</summary>
internal sealed class AdListenerLog : IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    public List<string> Lines { get; } = new();

    public void OnInitializationComplete() => Lines.Add("init complete");
    /// <summary>
    /// The free message text is left out of the failure lines, so tests compare the error kind and,
    /// for loads and shows, the placement. Tests match these strings exactly, so changing the
    /// wording or spacing breaks them.
    /// </summary>
    public void OnInitializationFailed(AdsInitializationError error, string message) => Lines.Add("init failed " + error);
    public void OnAdLoaded(string placementId) => Lines.Add("loaded " + placementId);
    public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) => Lines.Add("load failed " + placementId + " " + error);
    public void OnAdShowFailure(string placementId, AdsShowError error, string message) => Lines.Add("show failed " + placementId + " " + error);
    public void OnAdShowStart(string placementId) => Lines.Add("start " + placementId);
    public void OnAdShowClick(string placementId) => Lines.Add("click " + placementId);
    public void OnAdShowComplete(string placementId, AdsShowCompletionState state) => Lines.Add("complete " + placementId + " " + state);
}
