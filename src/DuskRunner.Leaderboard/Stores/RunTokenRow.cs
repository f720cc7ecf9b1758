namespace DuskRunner.Leaderboard.Stores;

/// <summary>
/// A run token as a store keeps it: its player, seed and issue time, once spent the replay that spent it and the
/// answer given, and for a daily run's ranked token the day's board (null for any other token).
/// </summary>
public sealed record RunTokenRow(long PlayerId, int Seed, long IssuedAt, byte[]? SpentBy, int AnswerStatus, string? Answer, string? DailyBoard = null);
