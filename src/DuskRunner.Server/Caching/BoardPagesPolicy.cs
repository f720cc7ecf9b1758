using Microsoft.AspNetCore.OutputCaching;
using Microsoft.Extensions.Primitives;

namespace DuskRunner.Server.Caching;

/// <summary>
/// The output-cache policy of the list route: the framework's default rules (GET, no Authorization header, 200
/// only), only the first pages, one copy per board, count and after, tagged with the board.
/// </summary>
public sealed class BoardPagesPolicy(TimeSpan duration) : IOutputCachePolicy
{
    public ValueTask CacheRequestAsync(OutputCacheContext context, CancellationToken cancel)
    {
        var request = context.HttpContext.Request;
        bool cacheable = duration > TimeSpan.Zero && HttpMethods.IsGet(request.Method) && !request.Headers.ContainsKey("Authorization")
            && BoardPages.FirstPageCount(request) is not null && request.RouteValues["key"] is string;
        context.EnableOutputCaching = true;
        context.AllowCacheLookup = cacheable;
        context.AllowCacheStorage = cacheable;
        context.AllowLocking = true;
        if (!cacheable) return ValueTask.CompletedTask;
        context.ResponseExpirationTimeSpan = duration;
        context.CacheVaryByRules.QueryKeys = new StringValues(["count", "after"]);
        context.Tags.Add(BoardPages.Tag((string)request.RouteValues["key"]!));
        return ValueTask.CompletedTask;
    }

    public ValueTask ServeFromCacheAsync(OutputCacheContext context, CancellationToken cancel) => ValueTask.CompletedTask;

    public ValueTask ServeResponseAsync(OutputCacheContext context, CancellationToken cancel)
    {
        if (context.HttpContext.Response.StatusCode != StatusCodes.Status200OK || context.HttpContext.Response.Headers.ContainsKey("Set-Cookie"))
            context.AllowCacheStorage = false;
        return ValueTask.CompletedTask;
    }
}
