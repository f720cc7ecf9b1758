namespace DuskRunner.Leaderboard.Runs;

/// <summary>
/// What <see cref="RunTokens.BeginAsync"/> found: how the token may be used, the seed and issue time it carries,
/// for a repeat the first answer (status and body), and for a daily run's ranked token the day's board.
/// </summary>
public sealed record RunTokenBegin(RunTokenUse Use, int Seed = 0, DateTimeOffset IssuedAt = default, int Status = 0, string? Body = null,
    string? DailyBoard = null);
