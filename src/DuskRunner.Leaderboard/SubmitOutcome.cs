namespace DuskRunner.Leaderboard;

/// <summary>
/// What a submission did: whether it raised the member's best, and the best score now kept on the public list.
/// <see cref="HeldRun"/> is the run's id when it was held for an operator (then it did not raise the best);
/// <see cref="Banned"/> says it was refused because the player is banned.
/// </summary>
public sealed record SubmitOutcome(bool Improved, int Best, long? HeldRun = null, bool Banned = false);
