using Microsoft.AspNetCore.OutputCaching;
using Microsoft.Extensions.Primitives;

namespace DuskRunner.Server.Caching;

/// <summary>
/// The output-cache policy of the list route: the framework's default rules (GET, no Authorization header, 200
/// only), only the first pages, one copy per board, count and after, tagged with the board; a page read while the
/// board changed is answered but not stored.
/// </summary>
public sealed class BoardPagesPolicy(TimeSpan duration) : IOutputCachePolicy
{
    private const string GenerationItem = "DuskRunner.BoardGeneration";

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
        string board = (string)request.RouteValues["key"]!;
        context.Tags.Add(BoardPages.Tag(board));
        BoardPages.NoteGeneration(context, GenerationItem, board);
        return ValueTask.CompletedTask;
    }

    public ValueTask ServeFromCacheAsync(OutputCacheContext context, CancellationToken cancel) => ValueTask.CompletedTask;

    public ValueTask ServeResponseAsync(OutputCacheContext context, CancellationToken cancel)
    {
        BoardPages.CheckStorage(context, GenerationItem);
        return ValueTask.CompletedTask;
    }
}
