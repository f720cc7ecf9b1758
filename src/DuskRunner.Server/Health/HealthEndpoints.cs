using DuskRunner.Server.OpenApi;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace DuskRunner.Server.Health;

/// <summary>
/// <c>GET /health/live</c>: 200 while the process answers at all. <c>GET /health/ready</c>: 200 while the framework's
/// health checks tagged ready pass (the store answers and the server is not stopping), else 503. Both are off the
/// rate limits, so a load balancer's probes are never refused.
/// </summary>
public static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/health/live", () => TypedResults.Ok(new HealthBody("ok"))).DisableRateLimiting();
        routes.MapGet("/health/ready", Ready).DisableRateLimiting();
    }

    private static async Task<IResult> Ready(HealthCheckService checks, HttpContext context)
    {
        var report = await checks.CheckHealthAsync(check => check.Tags.Contains(StoreHealthCheck.ReadyTag), context.RequestAborted);
        if (report.Status == HealthStatus.Healthy) return TypedResults.Ok(new HealthBody("ok"));
        string why = string.Join("; ", report.Entries.Values.Where(e => e.Status != HealthStatus.Healthy).Select(e => e.Description ?? "failing"));
        return TypedResults.Problem(why, statusCode: StatusCodes.Status503ServiceUnavailable, title: "Not ready");
    }
}
