namespace DuskRunner.Game.Replay;

/// <summary>Which advertising callback a recorded answer was.</summary>
public enum AdvertAnswerKind : byte
{
    InitializationComplete = 1,
    InitializationFailed = 2,
    Loaded = 3,
    FailedToLoad = 4,
    ShowStart = 5,
    ShowFailure = 6,
    ShowClick = 7,
    ShowComplete = 8,
}
