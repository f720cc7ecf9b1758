/*
 * Answers readiness by looking at the stop signal first and querying the store second, so a
 * stopping server is reported unhealthy without touching the store.
 */
using DuskRunner.Leaderboard;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Hosting;

namespace DuskRunner.Server.Health;

/// <summary>Ready while the store answers a query and the server is not stopping.</summary>
public sealed class StoreHealthCheck(LeaderboardService service, IHostApplicationLifetime lifetime) : IHealthCheck
{
    public const string ReadyTag = "ready";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancel = default)
    {
        if (lifetime.ApplicationStopping.IsCancellationRequested) return HealthCheckResult.Unhealthy("the server is stopping");
        try
        {
            // Only completion counts: the result for id 0 is discarded, so a player that does not
            // exist still means healthy.
            await service.Store.HasPlayerAsync(0, cancel);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Cancellation passes through to the caller; any other exception becomes this fixed
            // text, which the ready route puts in its 503 answer.
            return HealthCheckResult.Unhealthy("the leaderboard store does not answer");
        }
    }
}
