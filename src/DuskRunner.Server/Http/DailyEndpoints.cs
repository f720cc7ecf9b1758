using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Daily;
using DuskRunner.Leaderboard.Runs;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DuskRunner.Server.Http;

/// <summary>
/// The daily run. <c>POST /v1/leaderboards/{key}/daily</c> gives the token's player today's daily run: the UTC date
/// by the server's clock, the seed of that day under the server's daily secret (so nobody can see a day's world
/// before the day), and the day's board. The player's first ask of a day carries the day's one ranked attempt (a run
/// token for the day's board); later asks that day are practice (no token).
/// </summary>
public static class DailyEndpoints
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapPost("/v1/leaderboards/{key}/daily", Offer);

    private static async Task<IResult> Offer(string key, HttpRequest request, LeaderboardService service, DailyRuns daily, RunTokens tokens)
    {
        var cancel = request.HttpContext.RequestAborted;
        if (await service.AuthenticateAsync(BearerToken.Of(request), cancel) is not long player) return Problems.Unauthorized();
        if (!DailyRuns.HasDailyRuns(service, key)) return Problems.From(LeaderboardError.UnknownBoard, "no leaderboard with daily runs has that key");
        var offer = await daily.OfferAsync(key, player, tokens, cancel);
        return TypedResults.Ok(new DailyBody(DailySeeds.DateText(offer.Date), offer.Seed, offer.Board, offer.Token ?? "", offer.Ranks));
    }
}
