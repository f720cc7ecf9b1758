/*
 * Builds the refusals as problem-details results, so that handlers give the same status and title
 * for the same kind of refusal. From maps a service error to its status and passes the service's
 * detail through, while the named helpers serve checks made before the service is asked. They all
 * end in Problem, which callers with a status of their own use directly. An error without a case
 * throws, so a new LeaderboardError needs a case here.
 */
using DuskRunner.Leaderboard;
using Microsoft.AspNetCore.Http;

namespace DuskRunner.Server.Http;

/// <summary>The problem-details answers (RFC 9457) the API gives for requests it refuses.</summary>
public static class Problems
{
    public static IResult BadRequest(string detail) => Problem(StatusCodes.Status400BadRequest, "The request is not valid", detail);

    public static IResult Unauthorized() =>
        Problem(StatusCodes.Status401Unauthorized, "A session is needed", "send 'Authorization: Bearer <token>' with a token from POST /v1/sessions/guest");

    /// <summary>
    /// The limit is in bytes and is shown to the client, so pass the one that was actually applied.
    /// </summary>
    public static IResult TooLarge(int limit) => Problem(StatusCodes.Status413PayloadTooLarge, "The request body is too large", $"at most {limit} bytes");

    public static IResult UnsupportedMediaType() => Problem(StatusCodes.Status415UnsupportedMediaType, "The body must be JSON", "use Content-Type: application/json");

    /// <summary>The answer for a service error (never <see cref="LeaderboardError.None"/>).</summary>
    public static IResult From(LeaderboardError error, string detail) => error switch
    {
        LeaderboardError.BadInput => BadRequest(detail),
        LeaderboardError.UnknownBoard => Problem(StatusCodes.Status404NotFound, "No such leaderboard", detail),
        LeaderboardError.NotFound => Problem(StatusCodes.Status404NotFound, "Not found", detail),
        LeaderboardError.Forbidden => Problem(StatusCodes.Status403Forbidden, "Not allowed", detail),
        _ => throw new ArgumentOutOfRangeException(nameof(error), error, null),
    };

    /// <summary>A problem answer with its own status and title.</summary>
    public static IResult Problem(int status, string title, string detail) => TypedResults.Problem(detail, statusCode: status, title: title);
}
