namespace DuskRunner.Server.OpenApi;

/// <summary>A rename of the token's player.</summary>
public sealed record NameRequest(string Name);
