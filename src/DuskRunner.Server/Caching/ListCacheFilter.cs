using DuskRunner.Server.Http;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DuskRunner.Server.Caching;

/// <summary>The endpoint filters that tell <see cref="BoardPages"/> what a list served and what a write changed.</summary>
public static class ListCacheFilter
{
    /// <summary>On the list route: notes the lowest score of a page about to be cached.</summary>
    public static async ValueTask<object?> PageServed(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var result = await next(context);
        var http = context.HttpContext;
        if (result is Ok<PageBody> { Value: { } page } && http.Request.RouteValues["key"] is string board && BoardPages.FirstPageCount(http.Request) is int count)
            http.RequestServices.GetRequiredService<BoardPages>().Served(board, page, count);
        return result;
    }

    /// <summary>On the score and run submissions: drops the board's pages the new best may enter.</summary>
    public static async ValueTask<object?> ScoreSubmitted(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var result = await next(context);
        if (BoardPages.ImprovedBest(result) is int best && context.HttpContext.Request.RouteValues["key"] is string board)
            await context.HttpContext.RequestServices.GetRequiredService<BoardPages>().ScoreRaisedAsync(board, best);
        return result;
    }

    /// <summary>On the rename: drops every board's pages.</summary>
    public static async ValueTask<object?> NameChanged(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var result = await next(context);
        if (result is Ok<NameBody>) await context.HttpContext.RequestServices.GetRequiredService<BoardPages>().NameChangedAsync();
        return result;
    }
}
