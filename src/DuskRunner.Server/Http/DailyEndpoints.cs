using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Daily;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DuskRunner.Server.Http;

/// <summary>
/// The daily run. <c>POST /v1/leaderboards/{key}/daily</c> gives the token's player today's daily run: the UTC date
/// by the server's clock, the seed of that day under the server's daily secret (so nobody can see a day's world
/// before the day), and the day's board.
/// </summary>
public static class DailyEndpoints
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapPost("/v1/leaderboards/{key}/daily", Offer);

    private static async Task<IResult> Offer(string key, HttpRequest request, LeaderboardService service, DailyRuns daily)
    {
        if (await service.AuthenticateAsync(BearerToken.Of(request), request.HttpContext.RequestAborted) is null) return Problems.Unauthorized();
        if (!service.HasBoard(key)) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard has that key");
        var offer = daily.Offer(key);
        return TypedResults.Ok(new DailyBody(DailySeeds.DateText(offer.Date), offer.Seed, offer.Board, offer.Token ?? "", offer.Ranks));
    }
}
