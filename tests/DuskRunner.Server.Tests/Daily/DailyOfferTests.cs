using DuskRunner.Game.Daily;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.Daily;

/// <summary>A game started against a real server is offered the day's run on its own, once its player has logged in.</summary>
public sealed class DailyOfferTests
{
    [Fact]
    public async Task The_day_is_asked_for_after_the_login_and_never_refused_for_want_of_it()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>());
        using var game = new TestGame(server.Address.AbsoluteUri, seed: 3);
        var daily = DailyRun.For(game.Context);

        game.StepUntil(() => daily.Today is not null, "today's daily run, with nobody asking again");

        Assert.True(game.PlayerId.Length > 0);
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("Daily run refused", StringComparison.Ordinal));
        Assert.Equal("", daily.Refusal);
    }
}
