namespace DuskRunner.Game.Online;

/// <summary>Answer to a replay request: the replay file's bytes, or the error text.</summary>
public sealed record ReplayResponse(bool Success, byte[] Replay, string ErrorText);
