namespace DuskRunner.Server.OpenApi;

/// <summary>The answer of <c>GET /health</c> while the store answers: <c>{"status": "ok"}</c>.</summary>
public sealed record HealthBody(string Status);
