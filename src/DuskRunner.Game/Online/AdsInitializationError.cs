/*
 * Reason handed to OnInitializationFailed; Advert logs one fixed line whatever the value.
 */
namespace DuskRunner.Game.Online;

public enum AdsInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
    AdBlockerDetected,
}
