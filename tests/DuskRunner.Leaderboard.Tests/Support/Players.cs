/*
 * Extension methods that shorten service calls in tests by fixing the board to the default one.
 * Most assert success with the service's detail as the message, so a failed set-up step stops the
 * test where it happened.
 */
using DuskRunner.Leaderboard.Sessions;

namespace DuskRunner.Leaderboard.Tests.Support;

/// <summary>Logs new guests in through the service.</summary>
public static class Players
{
    /// <summary>
    /// Without a device id a new one is made, so the call yields a new player; passing the same id
    /// again returns to the same player.
    /// </summary>
    public static async Task<GuestSession> NewGuestAsync(this LeaderboardService service, string? deviceId = null)
    {
        var session = await service.StartGuestSessionAsync(deviceId ?? Secrets.NewDeviceId());
        Assert.True(session.Ok, session.Detail);
        return session.Value!;
    }

    public static async Task<long> NewPlayerAsync(this LeaderboardService service) => (await service.NewGuestAsync()).PlayerId;

    public static async Task SubmitAsync(this LeaderboardService service, long player, int score)
    {
        var result = await service.SubmitScoreAsync(player, LeaderboardOptions.DefaultBoard, player, score);
        Assert.True(result.Ok, result.Detail);
    }

    /// <summary>
    /// A refusal becomes null instead of failing the test, so callers can check for a missing
    /// standing.
    /// </summary>
    public static async Task<MemberStanding?> StandingAsync(this LeaderboardService service, long player)
    {
        var result = await service.GetStandingAsync(LeaderboardOptions.DefaultBoard, player);
        return result.Ok ? result.Value : null;
    }

    public static async Task<IReadOnlyList<RankedEntry>> PageAsync(this LeaderboardService service, int count = 100, long after = 0)
    {
        var result = await service.GetPageAsync(LeaderboardOptions.DefaultBoard, count, after);
        Assert.True(result.Ok, result.Detail);
        return result.Value!;
    }
}
