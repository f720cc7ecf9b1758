namespace DuskRunner.Leaderboard;

/// <summary>
/// One line of a leaderboard page; <see cref="Name"/> is empty for a player who never set one. <see cref="ReachedAt"/>
/// is when the best was reached, null for a best kept before the board noted the time.
/// </summary>
public sealed record RankedEntry(long Rank, int Score, long PlayerId, string Name, DateTimeOffset? ReachedAt = null);
