using System.Globalization;
using DuskRunner.Engine.Platform;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;

namespace DuskRunner.Server.Http;

/// <summary>
/// Verified scores. <c>POST /v1/leaderboards/{key}/runs</c> gives the token's player a one-use run token (seed and
/// issue time). <c>PUT /v1/leaderboards/{key}/runs/{token}?memberId=&amp;score=</c> with the replay as an
/// <c>application/octet-stream</c> body submits the run's score: the server replays it on its verification workers
/// and stores the score, and its replay, only when it plays out as recorded to exactly that whole-metre distance,
/// under that token's seed, in no more game time than has passed since the token was issued. Refusals: 413 too
/// large, 409 a game version the server does not know, 422 anything else about the run or the token, 503 while the
/// run cannot be checked now (the queue is full, the check ran out of time, another run of the player is being
/// checked: the token stays unspent). A run kept for review answers 200 with <c>"held": true</c>, its best the public one. The decision is <see cref="VerifiedRuns"/>'s; this maps its outcome to HTTP. <c>GET /v1/leaderboards/{key}/members/{memberId}/replay</c>
/// returns the replay of a stored best.
/// </summary>
public static class RunEndpoints
{
    public const string ReplayContentType = "application/octet-stream";

    /// <summary>
    /// RunTokens, VerificationPool and ReplayStore are resolved from the container. The pool has to
    /// be one shared instance, because its worker and queue limits live in instance fields.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/leaderboards/{key}/runs", IssueToken);
        routes.MapPut("/v1/leaderboards/{key}/runs/{token}", SubmitRun);
        routes.MapGet("/v1/leaderboards/{key}/members/{memberId}/replay", GetReplay);
    }

    private static async Task<IResult> IssueToken(string key, HttpRequest request, LeaderboardService service, RunTokens tokens)
    {
        if (await service.AuthenticateAsync(BearerToken.Of(request), request.HttpContext.RequestAborted) is not long player) return Problems.Unauthorized();
        if (!service.HasBoard(key)) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard has that key");
        var token = await tokens.IssueAsync(player, request.HttpContext.RequestAborted);
        return TypedResults.Ok(new RunTokenBody(token.Token, token.Seed, token.IssuedAt));
    }

    private static async Task<IResult> SubmitRun(string key, string token, HttpRequest request, VerifiedRuns runs, ServerSettings settings)
    {
        var aborted = request.HttpContext.RequestAborted;
        if (Ids.Parse(request.Query["memberId"].ToString()) is not long member) return Problems.BadRequest("'memberId' must be a player id, e.g. 123");
        if (!int.TryParse(request.Query["score"].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score) || score < 0)
            return Problems.BadRequest("'score' must be a whole number of 0 or more");

        int limit = settings.Replays.MaxBytes;
        if (request.ContentLength > limit) return Problems.TooLarge(limit);
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit + 1L;
        var replay = await ReadBoundedAsync(request.Body, limit, aborted);
        if (replay is null) return Problems.TooLarge(limit);

        var outcome = await runs.SubmitAsync(BearerToken.Of(request), key, member, score, token, replay, aborted);
        return Answer(outcome);
    }

    /// <summary>The HTTP answer of a submission's outcome: its status and a result or problem body.</summary>
    private static IResult Answer(VerifiedRunOutcome outcome) => outcome.Kind switch
    {
        VerifiedRunKind.Accepted => TypedResults.Ok(new SubmitBody(outcome.Improved, outcome.Best, outcome.Held)),
        VerifiedRunKind.Unauthorized => Problems.Unauthorized(),
        VerifiedRunKind.UnknownBoard => Problems.From(LeaderboardError.UnknownBoard, outcome.Detail),
        VerifiedRunKind.Forbidden => Problems.From(LeaderboardError.Forbidden, outcome.Detail),
        VerifiedRunKind.TooLarge => Problems.Problem(413, "The replay is too large", outcome.Detail),
        VerifiedRunKind.UnknownVersion => Problems.Problem(409, "Unknown game version", outcome.Detail),
        VerifiedRunKind.UnknownToken => Problems.Problem(422, "Unknown run token", outcome.Detail),
        VerifiedRunKind.SpentToken => Problems.Problem(422, "Spent run token", outcome.Detail),
        VerifiedRunKind.AbandonedToken => Problems.Problem(422, "Abandoned run token", outcome.Detail),
        VerifiedRunKind.NotThisTokensRun => Problems.Problem(422, "Not this token's run", outcome.Detail),
        VerifiedRunKind.FasterThanRealTime => Problems.Problem(422, "Played faster than real time", outcome.Detail),
        VerifiedRunKind.Refused => Problems.Problem(422, "The run does not hold up", outcome.Detail),
        VerifiedRunKind.NotStored => Problems.Problem(outcome.StoreError == LeaderboardError.BadInput ? 400 : 422, "The score was not stored", outcome.Detail),
        VerifiedRunKind.Busy => Problems.Problem(503, "Being checked", outcome.Detail),
        VerifiedRunKind.QueueFull => Problems.Problem(503, "Verification queue full", outcome.Detail),
        VerifiedRunKind.TimedOut => Problems.Problem(503, "Verification took too long", outcome.Detail),
        _ => TypedResults.Content(outcome.Detail, outcome.AnsweredStatus == 200 ? "application/json" : "application/problem+json",
            System.Text.Encoding.UTF8, outcome.AnsweredStatus),
    };

    private static async Task<IResult> GetReplay(string key, string memberId, HttpContext context, LeaderboardService service, VerifiedRuns runs)
    {
        if (!service.HasBoard(key)) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard has that key");
        if (Ids.Parse(memberId) is not long member) return Problems.BadRequest("the member id must be a player id, e.g. 123");
        var bytes = await runs.LoadReplayAsync(key, member, context.RequestAborted);
        return bytes is null ? Problems.From(LeaderboardError.NotFound, "no replay is kept for that member") : TypedResults.Bytes(bytes, ReplayContentType);
    }

    /// <summary>The body, or null when it is larger than <paramref name="limit"/> (Kestrel's own limit included).</summary>
    private static async Task<byte[]?> ReadBoundedAsync(Stream body, int limit, CancellationToken cancel)
    {
        try
        {
            return await BoundedRead.AllAsync(body, limit, cancel);
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
    }
}
