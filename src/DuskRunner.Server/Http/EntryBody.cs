namespace DuskRunner.Server.Http;

/// <summary>One line of a page of scores.</summary>
public sealed record EntryBody(long Rank, int Score, long PlayerId, string Name);
