/*
 * Holds one table row per described route and copies the matching row onto an endpoint as metadata
 * while the endpoint is being built. Describe looks a row up by route template and HTTP method,
 * then adds the summary, the accepted body, the 200 answer, the refusals and the query parameters.
 * The table is written by hand and nothing here checks it against the handlers, so a change to a
 * handler's inputs or statuses has to be repeated in its row.
 */
using DuskRunner.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DuskRunner.Server.OpenApi;

/// <summary>
/// What each route of the API takes and answers, for <c>/openapi/v1.json</c>. The handlers read their bodies and
/// queries by hand (so every bad input gets its own problem answer), which leaves the framework nothing to infer:
/// this table says it instead, applied to the routes as a convention. Every refusal is a problem-details body.
/// </summary>
public static class ApiDescription
{
    private const string Json = "application/json";
    private const string ProblemJson = "application/problem+json";

    /// <summary>
    /// Body and BodyType are set or null together: Describe tests only Body and then uses BodyType
    /// as non-null. Problems lists refusals only, since the 200 answer is added from Answer and
    /// AnswerType.
    /// </summary>
    private sealed record Route(string Method, string Pattern, string Summary, Type? Body, string? BodyType, Type Answer, string AnswerType,
        int[] Problems, QueryParameter[] Query);

    /// <summary>
    /// A pattern must repeat the mapped template exactly, parameter names included; a row that
    /// matches nothing is skipped without an error. Limits quoted in the query texts, such as the
    /// default of 10, are copies of values enforced in the handlers.
    /// </summary>
    private static readonly Route[] Routes =
    [
        new("POST", "/v1/sessions/guest", "Log a device in as a guest", typeof(GuestSessionRequest), Json, typeof(GuestSessionBody), Json,
            [400, 413, 415, 429], []),
        new("PUT", "/v1/players/me/name", "Rename the token's player", typeof(NameRequest), Json, typeof(NameBody), Json,
            [400, 401, 403, 404, 413, 415, 429], []),
        new("POST", "/v1/leaderboards/{key}/scores", "Submit a plain score", typeof(ScoreRequest), Json, typeof(SubmitBody), Json,
            [400, 401, 403, 404, 413, 415, 422, 429], []),
        new("GET", "/v1/leaderboards/{key}/members/{memberId}", "A member's rank and best score", null, null, typeof(StandingBody), Json,
            [400, 404, 429], []),
        new("GET", "/v1/leaderboards/{key}/scores", "A page of the board, best first", null, null, typeof(PageBody), Json,
            [400, 404, 429],
            [new("count", false, "entries, 1 to 100 (default 10)"), new("after", false, "ranks to skip (default 0)")]),
        new("POST", "/v1/leaderboards/{key}/runs", "A one-use run token with the seed of the next run", null, null, typeof(RunTokenBody), Json,
            [401, 404, 429], []),
        new("PUT", "/v1/leaderboards/{key}/runs/{token}", "Submit a run's score with its replay", typeof(byte[]), RunEndpoints.ReplayContentType,
            typeof(SubmitBody), Json, [400, 401, 403, 404, 409, 413, 422, 429, 503],
            [new("memberId", true, "the token's player"), new("score", true, "the run's distance in whole metres")]),
        new("GET", "/v1/leaderboards/{key}/members/{memberId}/replay", "The replay of a member's stored best", null, null, typeof(byte[]),
            RunEndpoints.ReplayContentType, [400, 404, 429], []),
        new("GET", "/health", "200 while the store answers", null, null, typeof(HealthBody), Json, [429, 503], []),
        new("GET", "/health/live", "200 while the process answers (liveness)", null, null, typeof(HealthBody), Json, [], []),
        new("GET", "/health/ready", "200 while the store answers and the server is not stopping (readiness)", null, null, typeof(HealthBody), Json,
            [503], []),
    ];

    /// <summary>Puts each route's description on it; routes outside the table are left as the framework sees them.</summary>
    public static void Describe(EndpointBuilder endpoint)
    {
        if (endpoint is not RouteEndpointBuilder route) return;
        // Takes the first method only, which is enough for routes mapped with MapGet, MapPost or
        // MapPut, as each of those registers one. An endpoint without method metadata gives null
        // and matches no row.
        string? method = endpoint.Metadata.OfType<IHttpMethodMetadata>().FirstOrDefault()?.HttpMethods.FirstOrDefault();
        foreach (var r in Routes)
        {
            // Both parts are needed: "/v1/leaderboards/{key}/scores" appears once for POST and
            // once for GET. The comparison is case-sensitive, and the pair is unique in the table,
            // so the search can stop at its first match.
            if (r.Pattern != route.RoutePattern.RawText || r.Method != method) continue;
            endpoint.Metadata.Add(new EndpointSummaryAttribute(r.Summary));
            // Routing reads this metadata as well, matching it against a request's Content-Type,
            // so a changed body type can affect which requests reach the handler.
            if (r.Body is not null) endpoint.Metadata.Add(new AcceptsMetadata([r.BodyType!], r.Body));
            endpoint.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, r.Answer, [r.AnswerType]));
            // Adds one entry per status, all with the same body type: GET /health ends up with
            // 200, 429 and 503, while /health/live has an empty list and keeps only its 200.
            foreach (int status in r.Problems)
                endpoint.Metadata.Add(new ProducesResponseTypeMetadata(status, typeof(ProblemDetails), [ProblemJson]));
            foreach (var q in r.Query) endpoint.Metadata.Add(q);
            return;
        }
    }
}
