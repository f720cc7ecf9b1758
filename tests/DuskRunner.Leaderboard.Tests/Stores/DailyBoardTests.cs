/*
 * Tests which daily board keys the service accepts and how such a board lives beside the all-time
 * one. A manual clock fixed at one noon decides which day counts as today, so the dates written
 * into the keys stay valid whenever the tests run. One test checks keys through both the lookup
 * and a submission; the other writes through one service, disposes it and reads the same database
 * through a second.
 */
using DuskRunner.Leaderboard.Daily;
using DuskRunner.Leaderboard.Tests.Support;

namespace DuskRunner.Leaderboard.Tests.Stores;

/// <summary>Daily boards: made by the store on first use, for the settings' boards and days near today only.</summary>
public sealed class DailyBoardTests
{
    private static readonly DateTimeOffset Noon = new(2027, 3, 14, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Derived from the clock's UTC time, so the keys built from it and the service's clock cannot
    /// drift apart.
    /// </summary>
    private static readonly DateOnly Today = DateOnly.FromDateTime(Noon.UtcDateTime);

    /// <summary>
    /// With today at 2027-03-14, the days from the 13th to the 15th are accepted and the 16th is
    /// refused. The "-bots" part is accepted after the date but not before it, 02-30 is refused
    /// because February has no such day, and the year needs four digits. The last row is the
    /// all-time board, which needs no date.
    /// </summary>
    [Theory]
    [InlineData("duskrunner-distance-daily-2027-03-14", true)]
    [InlineData("duskrunner-distance-daily-2027-03-14-bots", true)]
    [InlineData("duskrunner-distance-daily-2027-03-13", true)]
    [InlineData("duskrunner-distance-daily-2027-03-15", true)]
    [InlineData("duskrunner-distance-daily-2027-03-16", false)]
    [InlineData("duskrunner-distance-daily-2024-01-01", false)]
    [InlineData("duskrunner-distance-bots-daily-2027-03-14", false)]
    [InlineData("other-board-daily-2027-03-14", false)]
    [InlineData("duskrunner-distance-daily-2027-02-30", false)]
    [InlineData("duskrunner-distance-daily-27-03-14", false)]
    [InlineData("duskrunner-distance", true)]
    public async Task Only_daily_keys_of_a_configured_board_near_today_name_a_board(string key, bool known)
    {
        await using var db = TestStore.Create(StoreKinds.Sqlite);
        await using var service = await db.ServiceAsync(clock: new ManualClock(Noon));
        Assert.Equal(known, service.HasBoard(key));
        var player = await service.NewPlayerAsync();
        // The lookup and the submission must agree: a key that HasBoard denies has to be refused
        // here too, not create a board.
        var submitted = await service.SubmitScoreAsync(player, key, player, 10);
        Assert.Equal(known, submitted.Ok);
        if (!known) Assert.Equal(LeaderboardError.UnknownBoard, submitted.Error);
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task A_daily_board_ranks_apart_from_the_all_time_board_and_outlives_the_service(string kind)
    {
        await using var db = TestStore.Create(kind);
        string today = DailySeeds.BoardKey(LeaderboardOptions.DefaultBoard, Today);
        string yesterday = DailySeeds.BoardKey(LeaderboardOptions.DefaultBoard, Today.AddDays(-1));
        long a, b;
        // The block disposes this service before the next one opens, so what is read afterwards
        // can only come from the database.
        await using (var service = await db.ServiceAsync(clock: new ManualClock(Noon)))
        {
            a = await service.NewPlayerAsync();
            b = await service.NewPlayerAsync();
            await service.SubmitAsync(a, 900);
            Assert.True((await service.SubmitScoreAsync(a, today, a, 100)).Ok);
            Assert.True((await service.SubmitScoreAsync(b, today, b, 300)).Ok);
            Assert.True((await service.SubmitScoreAsync(b, yesterday, b, 50)).Ok);

            // Player a has 100 today behind b's 300, yet leads the all-time board with 900.
            // Yesterday holds b alone, so a is unranked there.
            Assert.Equal(new MemberStanding(2, 100), (await service.GetStandingAsync(today, a)).Value);
            Assert.Equal(new MemberStanding(1, 900), await service.StandingAsync(a));
            Assert.Equal(LeaderboardService.Unranked, (await service.GetStandingAsync(yesterday, a)).Value);
        }

        // Another process on the same database finds the day's board and its scores.
        await using var again = await db.ServiceAsync(clock: new ManualClock(Noon));
        var page = await again.GetPageAsync(today, 10, 0);
        Assert.Equal([(b, 300), (a, 100)], page.Value!.Select(e => (e.PlayerId, e.Score)));
        Assert.Equal([(b, 50)], (await again.GetPageAsync(yesterday, 10, 0)).Value!.Select(e => (e.PlayerId, e.Score)));
        // Only a's 900 went to the all-time board; b's daily scores must not have leaked into it.
        Assert.Single(await again.PageAsync());
    }
}
