namespace DuskRunner.Leaderboard;

/// <summary>What a submission did: whether it raised the member's best, and the best score now kept.</summary>
public sealed record SubmitOutcome(bool Improved, int Best);
