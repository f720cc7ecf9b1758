namespace DuskRunner.Server.Http;

/// <summary>A page of scores, best first.</summary>
public sealed record PageBody(IReadOnlyList<EntryBody> Entries);
