using DuskRunner.Server.Web;
using Microsoft.AspNetCore.OutputCaching;
using Microsoft.Extensions.Primitives;

namespace DuskRunner.Server.Caching;

/// <summary>
/// The output-cache policy of the board pages (<c>/</c> and <c>/boards/{key}</c>): only the first page (the first
/// <see cref="BoardPages.FirstRanks"/> ranks), one copy per board and language, tagged with the board like the list
/// route's copies, so a best or a name that changes what it shows drops it at once. Deeper pages and player pages
/// are rendered afresh. A page read while the board changed is answered but not stored.
/// </summary>
public sealed class WebPagesPolicy(TimeSpan duration, string defaultBoard) : IOutputCachePolicy
{
    public const string PolicyName = "web-pages";

    private const string GenerationItem = "DuskRunner.WebPageGeneration";

    /// <summary>The board a page request shows, when it is one of the pages kept (the first page), else null.</summary>
    public static string? CachedBoard(HttpRequest request, string defaultBoard)
    {
        var page = request.Query["page"];
        if (page.Count > 1 || (page.Count == 1 && page[0] != "1")) return null;
        return request.RouteValues["key"] as string ?? (request.Path == "/" ? defaultBoard : null);
    }

    public ValueTask CacheRequestAsync(OutputCacheContext context, CancellationToken cancel)
    {
        var request = context.HttpContext.Request;
        string? board = duration > TimeSpan.Zero && HttpMethods.IsGet(request.Method) && !request.Headers.ContainsKey("Authorization")
            ? CachedBoard(request, defaultBoard) : null;
        context.EnableOutputCaching = true;
        context.AllowCacheLookup = board is not null;
        context.AllowCacheStorage = board is not null;
        context.AllowLocking = true;
        if (board is null) return ValueTask.CompletedTask;
        context.ResponseExpirationTimeSpan = duration;
        context.CacheVaryByRules.QueryKeys = new StringValues("page");
        // One copy per language the pages are written in, not per Accept-Language header a browser may send.
        context.CacheVaryByRules.VaryByValues["lang"] = WebText.For(request).Language;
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
