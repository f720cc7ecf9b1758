/*
 * Receives the outcome of IAdvertisingService.Initialize, either success or an error with its
 * message.
 */
namespace DuskRunner.Game.Online;

public interface IAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(AdsInitializationError error, string message);
}
