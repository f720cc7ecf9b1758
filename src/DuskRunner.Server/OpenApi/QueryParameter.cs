namespace DuskRunner.Server.OpenApi;

/// <summary>A query parameter a handler reads by hand, so the API description names it.</summary>
public sealed record QueryParameter(string Name, bool Required, string Description);
