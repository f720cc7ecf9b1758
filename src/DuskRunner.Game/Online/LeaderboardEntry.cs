namespace DuskRunner.Game.Online;

/// <summary>One line of a leaderboard; <see cref="PlayerName"/> is empty for a player who never set a name.</summary>
public sealed record LeaderboardEntry(int Rank, int Score, int PlayerId, string PlayerName);
