namespace DuskRunner.Server.Http;

/// <summary>Answer to a rename: the name kept ("Player" in place of a forbidden one).</summary>
public sealed record NameBody(string Name);
