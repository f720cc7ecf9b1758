namespace DuskRunner.Leaderboard.Stores;

/// <summary>A run token as a store keeps it: its player, seed and issue time, and once spent, the replay that spent it and the answer given.</summary>
public sealed record RunTokenRow(long PlayerId, int Seed, long IssuedAt, byte[]? SpentBy, int AnswerStatus, string? Answer);
