namespace DuskRunner.Game.Online;

/// <summary>Answer to a score-list query: the entries in the order the backend sent them.</summary>
public sealed record ScoreListResponse(bool Success, string ErrorText, IReadOnlyList<LeaderboardEntry> Entries);
