/*
 * Receives the outcome of IAdvertisingService.Load for the placement that was asked for.
 */
namespace DuskRunner.Game.Online;

public interface IAdsLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, AdsLoadError error, string message);
}
