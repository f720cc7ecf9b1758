namespace DuskRunner.Leaderboard.Runs;

/// <summary>A run token as the player gets it: the secret, the seed the run must play and when it was issued.</summary>
public sealed record RunToken(string Token, int Seed, DateTimeOffset IssuedAt);
