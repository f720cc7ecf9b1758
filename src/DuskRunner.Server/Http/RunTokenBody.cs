namespace DuskRunner.Server.Http;

/// <summary>A run token: the secret the run's submission carries, the seed the run plays and when it was issued.</summary>
public sealed record RunTokenBody(string Token, int Seed, DateTimeOffset IssuedAt);
