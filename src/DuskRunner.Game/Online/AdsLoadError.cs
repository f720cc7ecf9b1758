/*
 * Reason handed to OnAdFailedToLoad; Advert marks a rewarded placement unready whatever the value.
 */
namespace DuskRunner.Game.Online;

public enum AdsLoadError
{
    Unknown,
    Initialization,
    NoFill,
    InternalError,
    InvalidArgument,
    Timeout,
}
