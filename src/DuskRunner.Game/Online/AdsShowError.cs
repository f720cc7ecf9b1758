/*
 * Reason handed to OnAdShowFailure; Advert checks only the placement, not this value.
 */
namespace DuskRunner.Game.Online;

public enum AdsShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    VideoPlayerError,
    InvalidArgument,
    NoConnection,
    AlreadyShowing,
    InternalError,
}
