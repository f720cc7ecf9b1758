using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using DuskRunner.Engine.Platform;
using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Runs;
using DuskRunner.Server.Hosting;
using DuskRunner.Server.Verification;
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
/// verification queue is full (the token stays unspent). <c>GET /v1/leaderboards/{key}/members/{memberId}/replay</c>
/// returns the replay of a stored best.
/// </summary>
public static class RunEndpoints
{
    public const string ReplayContentType = "application/octet-stream";

    /// <summary>Slack on the run's game time against the token's age: the clocks of two machines and a last frame.</summary>
    public static readonly TimeSpan TimeSlack = TimeSpan.FromSeconds(2);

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

    private static async Task<IResult> SubmitRun(string key, string token, HttpRequest request, LeaderboardService service, RunTokens tokens,
        VerificationPool pool, ReplayStore replays, ServerSettings settings)
    {
        var aborted = request.HttpContext.RequestAborted;
        if (await service.AuthenticateAsync(BearerToken.Of(request), aborted) is not long player) return Problems.Unauthorized();
        int board = IndexOf(settings, key);
        if (board < 0) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard has that key");
        if (Ids.Parse(request.Query["memberId"].ToString()) is not long member) return Problems.BadRequest("'memberId' must be a player id, e.g. 123");
        if (member != player) return Problems.From(LeaderboardError.Forbidden, "a player submits scores only for itself");
        if (!int.TryParse(request.Query["score"].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score) || score < 0)
            return Problems.BadRequest("'score' must be a whole number of 0 or more");

        int limit = settings.Replays.MaxBytes;
        if (request.ContentLength > limit) return Problems.TooLarge(limit);
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit + 1L;
        var replay = await ReadBoundedAsync(request.Body, limit, aborted);
        if (replay is null) return Problems.TooLarge(limit);

        byte[] hash = SHA256.HashData(replay);
        var begun = await tokens.BeginAsync(player, token, hash, aborted);
        switch (begun.Use)
        {
            case RunTokenUse.Unknown: return Problems.Problem(422, "Unknown run token", "the run token is not one this server gave this player (or it has expired)");
            case RunTokenUse.Spent: return Problems.Problem(422, "Spent run token", "the run token was spent by another submission");
            case RunTokenUse.Busy: return Problems.Problem(503, "Being checked", "a submission with this run token is being checked; ask again shortly");
            case RunTokenUse.Repeat: return Answer(begun.Status, begun.Body!);
        }

        var check = await pool.TryCheckAsync(replay, score, aborted);
        if (check is null)
        {
            await tokens.ReleaseAsync(token, CancellationToken.None);
            return Problems.Problem(503, "Verification queue full", "too many runs are being checked; submit again shortly");
        }
        if (check.Verdict == ReplayVerdict.TimedOut)
        {
            await tokens.ReleaseAsync(token, CancellationToken.None);
            return Problems.Problem(503, "Verification took too long", check.Detail);
        }

        var (status, answer) = await DecideAsync(check, token, begun.Seed, begun.IssuedAt, tokens.Now, player, key, board, score, replay, service, replays, aborted);
        await tokens.SpendAsync(token, hash, status, answer, CancellationToken.None);
        return Answer(status, answer);
    }

    private static async Task<(int Status, string Body)> DecideAsync(ReplayCheck check, string token, int seed, DateTimeOffset issued, DateTimeOffset now,
        long player, string key, int board, int score, byte[] replay, LeaderboardService service, ReplayStore replays, CancellationToken aborted)
    {
        if (check.Verdict == ReplayVerdict.UnknownVersion) return Problem(409, "Unknown game version", check.Detail);
        if (check.Verdict == ReplayVerdict.TooLarge) return Problem(413, "The replay is too large", check.Detail);
        if (!check.Verified) return Problem(422, "The run does not hold up", check.Detail);
        var record = check.Record!;
        if (record.Token != token || record.Seed != seed) return Problem(422, "Not this token's run", "the replay was not played under this run token and its seed");
        var played = TimeSpan.FromSeconds(record.TotalTicks() / (double)Engine.Hosting.GameContext.TicksPerSecond);
        if (played > now - issued + TimeSlack)
            return Problem(422, "Played faster than real time", $"the run lasts {played.TotalSeconds:F1} s of game time, but its token is {(now - issued).TotalSeconds:F1} s old");
        // The built-in player's runs go to the bots' board, never the players'.
        bool bot = record.PlayedByBot;
        var stored = await service.SubmitScoreAsync(player, bot ? LeaderboardOptions.BotBoardOf(key) : key, player, score, aborted);
        if (!stored.Ok) return Problem(stored.Error == LeaderboardError.BadInput ? 400 : 422, "The score was not stored", stored.Detail);
        if (stored.Value!.Improved && !bot) await replays.SaveAsync(board, player, replay, aborted);
        return (200, JsonSerializer.Serialize(new SubmitBody(stored.Value.Improved, stored.Value.Best), JsonSerializerOptions.Web));
    }

    private static async Task<IResult> GetReplay(string key, string memberId, HttpContext context, ReplayStore replays, ServerSettings settings)
    {
        int board = IndexOf(settings, key);
        if (board < 0) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard has that key");
        if (Ids.Parse(memberId) is not long member) return Problems.BadRequest("the member id must be a player id, e.g. 123");
        var bytes = await replays.LoadAsync(board, member, context.RequestAborted);
        return bytes is null ? Problems.From(LeaderboardError.NotFound, "no replay is kept for that member") : TypedResults.Bytes(bytes, ReplayContentType);
    }

    private static int IndexOf(ServerSettings settings, string key)
    {
        var boards = settings.Leaderboard.Boards;
        for (int i = 0; i < boards.Count; i++) if (boards[i] == key) return i;
        return -1;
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

    private static (int, string) Problem(int status, string title, string detail) =>
        (status, JsonSerializer.Serialize(new { type = "about:blank", title, status, detail }, JsonSerializerOptions.Web));

    private static IResult Answer(int status, string body) =>
        TypedResults.Content(body, status == 200 ? "application/json" : "application/problem+json", System.Text.Encoding.UTF8, status);
}
