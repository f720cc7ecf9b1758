namespace DuskRunner.Game.Online;

/// <summary>Answer to a call that only succeeds or fails (display name, score submission).</summary>
public sealed record LeaderboardResponse(bool Success, string ErrorText);
