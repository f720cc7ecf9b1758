/*
 * Maps the plain score, session, name and health routes to private handlers that turn HTTP input
 * into LeaderboardService calls and the service's results into JSON or problem answers. The
 * handlers keep no state; the service and settings come in as parameters. A write checks the token
 * first, except the guest login that hands tokens out, then reads the body and calls the service.
 * Each step returns its own refusal at once, so the order of the checks decides which error a
 * client sees when several apply.
 */
using System.Globalization;
using DuskRunner.Leaderboard;
using DuskRunner.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DuskRunner.Server.Http;

/// <summary>
/// The HTTP API. Routes and JSON shapes are a contract outside tools rely on:
/// <c>POST /v1/sessions/guest</c>, <c>PUT /v1/players/me/name</c>, <c>POST /v1/leaderboards/{key}/scores</c>,
/// <c>GET /v1/leaderboards/{key}/members/{memberId}</c>, <c>GET /v1/leaderboards/{key}/scores?count=&amp;after=</c>,
/// <c>GET /health</c>. Writes need a bearer token and act only for the token's player.
/// </summary>
public static class LeaderboardEndpoints
{
    /// <summary>
    /// Goes through the same range check as a count the client sends, so it must stay between 1 and
    /// MaxPageSize. The API description repeats the number in its text for the count parameter.
    /// </summary>
    public const int DefaultCount = 10;

    public static void Map(IEndpointRouteBuilder routes)
    {
        // ApiDescription finds its rows by these exact template strings and methods, so a route
        // changed here must be changed there too or it loses its description.
        routes.MapPost("/v1/sessions/guest", StartGuestSession);
        routes.MapPut("/v1/players/me/name", SetName);
        routes.MapPost("/v1/leaderboards/{key}/scores", SubmitScore);
        routes.MapGet("/v1/leaderboards/{key}/members/{memberId}", GetMember);
        routes.MapGet("/v1/leaderboards/{key}/scores", GetScores);
        routes.MapGet("/health", Health);
    }

    private static async Task<IResult> StartGuestSession(HttpRequest request, LeaderboardService service, ServerSettings settings)
    {
        // Either a problem or a document comes back. The null-forgiving use of the document below
        // relies on the problem having been ruled out first.
        var (document, problem) = await JsonBody.ReadObjectAsync(request, settings.MaxBodyBytes);
        if (problem is not null) return problem;
        using (document)
        {
            // The using block covers the service call and the answer because RootElement cannot be
            // read once its document is disposed.
            string? deviceId = JsonBody.String(document!.RootElement, "deviceId");
            if (deviceId is null) return Problems.BadRequest("'deviceId' must be a string");
            var session = await service.StartGuestSessionAsync(deviceId, request.HttpContext.RequestAborted);
            if (!session.Ok) return Problems.From(session.Error, session.Detail);
            return TypedResults.Ok(new GuestSessionBody(session.Value!.PlayerId, session.Value.Token, session.Value.ExpiresAt));
        }
    }

    private static async Task<IResult> SetName(HttpRequest request, LeaderboardService service, ServerSettings settings)
    {
        // Null means no valid token and ends the request with 401 before its body is read;
        // otherwise the pattern unwraps the id into player.
        if (await PlayerOf(request, service) is not long player) return Problems.Unauthorized();
        var (document, problem) = await JsonBody.ReadObjectAsync(request, settings.MaxBodyBytes);
        if (problem is not null) return problem;
        using (document)
        {
            // The id fields are optional. For player 7, a body without them passes and one naming
            // 8 is forbidden; a value that does not parse gives null, which also differs from 7,
            // so it is forbidden too rather than a bad request.
            var root = document!.RootElement;
            string? name = JsonBody.String(root, "name");
            if (name is null) return Problems.BadRequest("'name' must be a string");
            // The name is always the token's player's; a body that names another player is refused.
            foreach (var field in (ReadOnlySpan<string>)["memberId", "playerId"])
                if (root.TryGetProperty(field, out _) && JsonBody.MemberId(root, field) != player)
                    return Problems.From(LeaderboardError.Forbidden, "a player renames only itself");
            var kept = await service.SetNameAsync(player, name, request.HttpContext.RequestAborted);
            // Answers with the name the service kept, which can differ from the one sent, so
            // clients should show this one.
            return kept.Ok ? TypedResults.Ok(new NameBody(kept.Value!)) : Problems.From(kept.Error, kept.Detail);
        }
    }

    /// <summary>
    /// A score for the token's player. The body is checked whole before anything is written; a later check of a
    /// submission (a recorded run, say) belongs between reading the body and <see cref="LeaderboardService.SubmitScoreAsync"/>.
    /// </summary>
    private static async Task<IResult> SubmitScore(string key, HttpRequest request, LeaderboardService service, ServerSettings settings)
    {
        if (await PlayerOf(request, service) is not long player) return Problems.Unauthorized();
        if (!service.HasBoard(key)) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard has that key");
        // Comes before the body is read: with replays required, a plain score is refused whatever
        // it contains, and the client is pointed to the run route in RunEndpoints.
        if (settings.RequireReplays)
            return TypedResults.Problem("this leaderboard takes a score only with the replay of its run: PUT /v1/leaderboards/{key}/runs/{token}",
                statusCode: StatusCodes.Status422UnprocessableEntity, title: "A replay is needed");
        var (document, problem) = await JsonBody.ReadObjectAsync(request, settings.MaxBodyBytes);
        if (problem is not null) return problem;
        using (document)
        {
            var root = document!.RootElement;
            if (JsonBody.MemberId(root, "memberId") is not long member) return Problems.BadRequest("'memberId' must be a player id, e.g. \"123\"");
            if (JsonBody.Integer(root, "score") is not long score) return Problems.BadRequest("'score' must be a whole number");
            // The token's player and the body's member go in as separate arguments; unlike
            // SetName, this handler does not compare them itself.
            var result = await service.SubmitScoreAsync(player, key, member, score, request.HttpContext.RequestAborted);
            return result.Ok ? TypedResults.Ok(new SubmitBody(result.Value!.Improved, result.Value.Best)) : Problems.From(result.Error, result.Detail);
        }
    }

    private static async Task<IResult> GetMember(string key, string memberId, LeaderboardService service, HttpContext context)
    {
        // Reading needs no token. The board is checked before the id, so a request wrong in both
        // gets the unknown-board answer.
        if (!service.HasBoard(key)) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard has that key");
        if (Ids.Parse(memberId) is not long member) return Problems.BadRequest("the member id must be a player id, e.g. 123");
        var standing = await service.GetStandingAsync(key, member, context.RequestAborted);
        return standing.Ok ? TypedResults.Ok(new StandingBody(standing.Value!.Rank, standing.Value.Score)) : Problems.From(standing.Error, standing.Detail);
    }

    private static async Task<IResult> GetScores(string key, HttpRequest request, LeaderboardService service)
    {
        if (!service.HasBoard(key)) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard has that key");
        // Null from QueryNumber fails the pattern, so "abc" and a repeated count end here just as
        // 0 does. The upper bound also keeps the narrowing of count to int below from overflowing.
        if (QueryNumber(request, "count", DefaultCount) is not long count || count < 1 || count > LeaderboardService.MaxPageSize)
            return Problems.BadRequest($"count must be a whole number from 1 to {LeaderboardService.MaxPageSize}");
        // Counts ranks to skip: absent or 0 starts at the top, and after=20 skips twenty. It stays
        // a long, and only negative or unreadable values are refused.
        if (QueryNumber(request, "after", 0) is not long after || after < 0)
            return Problems.BadRequest("after must be a whole number of 0 or more");
        var page = await service.GetPageAsync(key, (int)count, after, request.HttpContext.RequestAborted);
        if (!page.Ok) return Problems.From(page.Error, page.Detail);
        var entries = page.Value!.Select(e => new EntryBody(e.Rank, e.Score, e.PlayerId, e.Name, e.ReachedAt)).ToList();
        return TypedResults.Ok(new PageBody(entries));
    }

    /// <summary>200 when the store answers a query, 503 when it does not.</summary>
    private static async Task<IResult> Health(LeaderboardService service, HttpContext context)
    {
        try
        {
            // The result is ignored: player 0 need not exist, since only a query that completes
            // without throwing matters. Cancellation is let through below so that a client hanging
            // up is not reported as a failed store.
            await service.Store.HasPlayerAsync(0, context.RequestAborted);
            return TypedResults.Ok(new { status = "ok" });
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return TypedResults.Problem("the leaderboard store does not answer", statusCode: StatusCodes.Status503ServiceUnavailable, title: "Unavailable");
        }
    }

    /// <summary>The player of the request's bearer token, or null when it has none that is valid.</summary>
    private static Task<long?> PlayerOf(HttpRequest request, LeaderboardService service) =>
        service.AuthenticateAsync(BearerToken.Of(request), request.HttpContext.RequestAborted);

    /// <summary>A query value as a whole number; <paramref name="absent"/> when not given, null when not a number.</summary>
    private static long? QueryNumber(HttpRequest request, string name, long absent)
    {
        var values = request.Query[name];
        // Only a missing parameter gets the default. "count=" is present with an empty value,
        // fails to parse and gives null, which callers answer with 400.
        if (values.Count == 0) return absent;
        if (values.Count > 1) return null;
        // Accepts digits with an optional leading sign, so "5.0", "1,000", surrounding spaces and
        // values beyond long all give null. "-5" parses and is left to the caller's range check.
        return long.TryParse(values[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? n : null;
    }
}
