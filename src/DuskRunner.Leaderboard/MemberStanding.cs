namespace DuskRunner.Leaderboard;

/// <summary>A member's rank (1 = best) and best score on one leaderboard.</summary>
public sealed record MemberStanding(long Rank, int Score);
