namespace DuskRunner.Server.Http;

/// <summary>One line of a page of scores; <see cref="ReachedAt"/> (UTC) is null for a best kept before the board noted the time.</summary>
public sealed record EntryBody(long Rank, int Score, long PlayerId, string Name, DateTimeOffset? ReachedAt);
