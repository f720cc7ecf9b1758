namespace DuskRunner.Leaderboard;

/// <summary>One of a player's recent verified runs on a board: its score, when it was judged, and whether it is held for an operator.</summary>
public sealed record RecentRun(int Score, DateTimeOffset At, bool Held);
