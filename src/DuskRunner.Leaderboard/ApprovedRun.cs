namespace DuskRunner.Leaderboard;

/// <summary>A held run once approved, and what entering the public list did with it.</summary>
public sealed record ApprovedRun(HeldRun Run, SubmitOutcome Outcome);
