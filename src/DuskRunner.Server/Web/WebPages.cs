using System.Globalization;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Daily;
using DuskRunner.Server.Caching;
using DuskRunner.Server.Hosting;
using DuskRunner.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Components;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace DuskRunner.Server.Web;

/// <summary>
/// The public web pages of the leaderboard, rendered on the server without any script: <c>GET /</c> (the first
/// board, 100 a page, <c>?page=N</c> for deeper ranks), <c>GET /boards/{key}</c>, <c>GET /players/{id}</c> and
/// the search <c>GET /players?id=</c>, with the logo and the stylesheet under <c>/web/</c>. They go through the
/// same rate limits as the API.
/// </summary>
public static class WebPages
{
    public const int PageSize = 100;

    /// <summary>The deepest page asked for; deeper ones are refused (the board would be empty there anyway).</summary>
    public const int MaxPage = 10_000_000;

    /// <summary>How long a browser or a proxy may keep a board or player page.</summary>
    public const int PageMaxAgeSeconds = 10;

    /// <summary>
    /// No script at all, styles and pictures from this server only, forms only to this server, never in a frame.
    /// </summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    /// <summary>The page renderer and the clock the times ago count from (a test may bring a clock of its own).</summary>
    public static void AddServices(IServiceCollection services)
    {
        services.AddRazorComponents();
        services.TryAddSingleton(TimeProvider.System);
    }

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The first page of each board is kept in the output cache beside the list route's copies (see WebPagesPolicy).
        routes.MapGet("/", (HttpContext context, LeaderboardService service, BoardPages pages, ServerSettings settings, TimeProvider clock) =>
            BoardAsync(context, service, pages, clock, settings.Leaderboard.Boards[0], isDefault: true, settings.Leaderboard.Boards[0])).CacheOutput(WebPagesPolicy.PolicyName);
        routes.MapGet("/boards/{key}", (string key, HttpContext context, LeaderboardService service, BoardPages pages, ServerSettings settings, TimeProvider clock) =>
            BoardAsync(context, service, pages, clock, key, isDefault: key == settings.Leaderboard.Boards[0], settings.Leaderboard.Boards[0])).CacheOutput(WebPagesPolicy.PolicyName);
        routes.MapGet("/players", FindPlayer);
        routes.MapGet("/players/{id}", PlayerAsync);
        routes.MapGet(WebLinks.Logo, (HttpContext context) => Asset(context, WebArt.LogoPng, "image/png"));
        routes.MapGet(WebLinks.Stylesheet, (HttpContext context) => Asset(context, WebArt.Stylesheet, "text/css; charset=utf-8"));
    }

    private static async Task<IResult> BoardAsync(HttpContext context, LeaderboardService service, BoardPages pages, TimeProvider clock, string key,
        bool isDefault, string defaultBoard)
    {
        var text = WebText.For(context.Request);
        PageHeaders(context);
        if (!service.HasBoard(key)) return Message(text, StatusCodes.Status404NotFound, text.NotFoundTitle, text.NoSuchBoard);
        if (PageNumber(context.Request) is not int page) return Message(text, StatusCodes.Status400BadRequest, text.NotFoundTitle, text.BadPage);

        long after = (long)(page - 1) * PageSize;
        var read = await service.GetPageAsync(key, PageSize, after, context.RequestAborted);
        if (!read.Ok) return Message(text, StatusCodes.Status404NotFound, text.NotFoundTitle, text.NoSuchBoard);
        var entries = read.Value!;
        bool hasNext = entries.Count == PageSize && page < MaxPage
            && (await service.GetPageAsync(key, 1, after + PageSize, context.RequestAborted)).Value is { Count: > 0 };
        if (page == 1) pages.Served(key, entries, PageSize);
        string allTime = DailySeeds.TryParseBoard(key, out string of, out _) ? of : key;
        var view = new BoardView(text, key, entries, page, hasNext, clock.GetUtcNow(), allTime, allTime == defaultBoard, DailyRuns.HasDailyRuns(service, allTime));
        return Page<BoardPage>(new() { ["View"] = view, ["IsDefault"] = isDefault });
    }

    private static async Task<IResult> PlayerAsync(string id, HttpContext context, LeaderboardService service, ServerSettings settings, TimeProvider clock)
    {
        var text = WebText.For(context.Request);
        PageHeaders(context);
        string key = settings.Leaderboard.Boards[0];
        // A banned player's page is gone, as is every entry of theirs.
        if (Ids.Parse(id) is not long player || await service.IsBannedAsync(player, context.RequestAborted))
            return Message(text, StatusCodes.Status404NotFound, text.NotFoundTitle, text.NoSuchPlayer);
        var standing = await service.GetStandingAsync(key, player, context.RequestAborted);
        if (!standing.Ok) return Message(text, StatusCodes.Status404NotFound, text.NotFoundTitle, text.NoSuchPlayer);
        string? name = null;
        DateTimeOffset? bestAt = null;
        if (standing.Value!.Rank > 0
            && (await service.GetPageAsync(key, 1, standing.Value.Rank - 1, context.RequestAborted)).Value is [var entry]
            && entry.PlayerId == player)
            (name, bestAt) = (WebLinks.NameOf(entry), entry.ReachedAt);
        var runs = (await service.GetRecentRunsAsync(key, player, cancel: context.RequestAborted)).Value ?? [];
        var view = new PlayerView(text, key, player, name, standing.Value, bestAt, runs, clock.GetUtcNow());
        return Page<PlayerPage>(new() { ["View"] = view, ["IsDefault"] = true });
    }

    /// <summary>The search form's answer: on to the player's page, or a page that says what an id looks like.</summary>
    private static IResult FindPlayer(HttpContext context)
    {
        var values = context.Request.Query["id"];
        if (values.Count == 1 && Ids.Parse(values[0]?.Trim()) is long player)
            return TypedResults.Redirect(WebLinks.Player(player));
        var text = WebText.For(context.Request);
        PageHeaders(context);
        return Message(text, StatusCodes.Status400BadRequest, text.NotFoundTitle, text.BadPlayerId);
    }

    /// <summary>The <c>page</c> query value (1 when absent), or null when it is not a page number.</summary>
    private static int? PageNumber(HttpRequest request)
    {
        var values = request.Query["page"];
        if (values.Count == 0) return 1;
        if (values.Count > 1) return null;
        return int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out int page) && page is >= 1 and <= MaxPage ? page : null;
    }

    private static void PageHeaders(HttpContext context)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "public, max-age=" + PageMaxAgeSeconds.ToString(CultureInfo.InvariantCulture);
        headers.Vary = "Accept-Language";
    }

    private static IResult Asset(HttpContext context, byte[] bytes, string contentType)
    {
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.CacheControl = "public, max-age=86400";
        return TypedResults.Bytes(bytes, contentType);
    }

    private static IResult Message(WebText text, int status, string heading, string message)
    {
        var page = new RazorComponentResult<MessagePage>(new Dictionary<string, object?> { ["View"] = new MessageView(text, heading, message) })
        {
            StatusCode = status,
        };
        return page;
    }

    private static RazorComponentResult<T> Page<T>(Dictionary<string, object?> parameters) where T : IComponent => new(parameters);
}
