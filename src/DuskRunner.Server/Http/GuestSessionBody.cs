namespace DuskRunner.Server.Http;

/// <summary>Answer to a guest login.</summary>
public sealed record GuestSessionBody(long PlayerId, string Token, DateTimeOffset ExpiresAt);
