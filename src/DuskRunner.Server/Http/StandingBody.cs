namespace DuskRunner.Server.Http;

/// <summary>A member's rank and best score.</summary>
public sealed record StandingBody(long Rank, int Score);
