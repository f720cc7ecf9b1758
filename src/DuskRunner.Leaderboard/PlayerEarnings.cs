namespace DuskRunner.Leaderboard;

/// <summary>What a player's verified runs that went on a board (not held) have earned: their gold and their count.</summary>
public sealed record PlayerEarnings(long Gold, long Runs);
