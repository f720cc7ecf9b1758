namespace DuskRunner.Leaderboard;

/// <summary>One line of a leaderboard page; <see cref="Name"/> is empty for a player who never set one.</summary>
public sealed record RankedEntry(long Rank, int Score, long PlayerId, string Name);
