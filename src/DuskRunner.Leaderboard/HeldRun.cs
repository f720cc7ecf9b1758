namespace DuskRunner.Leaderboard;

/// <summary>
/// A run kept off the public list until an operator approves it: its board, player, score, why it was held, when
/// (Unix milliseconds), and whether its replay is kept with it.
/// </summary>
public sealed record HeldRun(long Run, string Board, long PlayerId, string Name, int Score, string Reasons, long HeldAt, bool HasReplay, bool Banned);
