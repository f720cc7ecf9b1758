namespace DuskRunner.Leaderboard;

/// <summary>A new guest session: the player's numeric id and the bearer token (given out once, kept only as a hash).</summary>
public sealed record GuestSession(long PlayerId, string Token, DateTimeOffset ExpiresAt);
