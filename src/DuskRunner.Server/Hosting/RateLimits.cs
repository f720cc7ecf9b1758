/*
 * Limits request rates with chained partitioned limiters that share no state with other classes.
 * Configure builds both partitions from ServerSettings, and Bucket turns each limit into token
 * bucket options when a new key first appears. A request needs a lease from both limiters; a
 * refusal goes to OnRejected, which writes the answer.
 */
using System.Threading.RateLimiting;
using DuskRunner.Server.Http;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace DuskRunner.Server.Hosting;

/// <summary>
/// Two token buckets in a row for every request: one per client address, and one per session token for the
/// requests that carry one. Past either, the answer is 429 with a problem-details body and Retry-After.
/// </summary>
public static class RateLimits
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        // Order matters: the address bucket is tried first, so a request it refuses takes nothing
        // from the token's bucket. Requests with no remote address share the "" bucket.
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => Bucket(settings.RequestsPerAddress, settings.RateLimitPeriod))),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                BearerToken.Of(context.Request) is { } token
                    ? RateLimitPartition.GetTokenBucketLimiter(token, _ => Bucket(settings.RequestsPerToken, settings.RateLimitPeriod))
                    : RateLimitPartition.GetNoLimiter("")));
        options.OnRejected = async (rejected, cancel) =>
        {
            var response = rejected.HttpContext.Response;
            // Rounded up so that a wait of 0.2 s is sent as 1, not 0; the header must be set
            // before the body starts the response.
            if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
                response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await TypedResults.Problem("slow down and try again later", statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests")
                .ExecuteAsync(rejected.HttpContext);
        };
    }

    /// <summary>
    /// A limit of 50 gives a bucket of 100 refilled by 50 each period; 0 still gives 1 and 1.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int perPeriod, TimeSpan period) => new()
    {
        TokenLimit = Math.Max(1, perPeriod * 2),
        TokensPerPeriod = Math.Max(1, perPeriod),
        ReplenishmentPeriod = period,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
