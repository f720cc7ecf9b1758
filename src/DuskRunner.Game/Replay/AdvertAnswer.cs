namespace DuskRunner.Game.Replay;

/// <summary>
/// One answer of the advertising service as it reached the run: its kind, the placement, the error or completion
/// state as a number and the message.
/// </summary>
public readonly record struct AdvertAnswer(AdvertAnswerKind Kind, string Placement, int Code, string Message);
