/*
 * Checks over HTTP that each daily board has its own address, lists only its own runs and is
 * linked as a tab from the all-time board. The one test fixes the server's clock, puts one player
 * on each of three boards (all-time, today, yesterday) and looks for the player ids in the pages.
 * AddAsync does the seeding through the public API, so a score passes the same route as one from a
 * game. Board keys are built with DailySeeds from the instant the server's clock returns, and the
 * rest of the test relies on that agreement.
 */
using System.Net;
using System.Net.Http.Json;
using DuskRunner.Leaderboard.Daily;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using DuskRunner.Server.Web;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.Web;

/// <summary>The daily boards on the web pages: today's and the six days before, as tabs beside the all-time board.</summary>
public sealed class WebDailyBoardTests
{
    /// <summary>
    /// Returns the same instant on each call, so the server's day cannot roll over at midnight
    /// between seeding and reading.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// Makes a new guest per call, so each seeded run belongs to a different player and its id can
    /// appear on one board only. Each response must be a success, so a refused score fails here and
    /// not later as a missing row.
    /// </summary>
    private static async Task<long> AddAsync(RunningServer server, string board, int score, string name)
    {
        var (player, token) = await server.NewGuestAsync();
        (await server.SendAsync(HttpMethod.Post, $"/v1/leaderboards/{board}/scores", token,
            JsonContent.Create(new { memberId = player.ToString(), score }))).EnsureSuccessStatusCode();
        (await server.SendAsync(HttpMethod.Put, "/v1/players/me/name", token, JsonContent.Create(new { name }))).EnsureSuccessStatusCode();
        return player;
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task The_days_boards_are_tabs_beside_the_all_time_board_and_each_lists_its_own_runs(string kind)
    {
        // The pages' day is the one the server's board holds as today; a fixed clock keeps it through the test.
        var now = DateTimeOffset.UtcNow;
        // Taken from the same instant as the fixed clock; a second reading of the time could fall
        // on the next day and give keys the server does not hold as today's.
        var today = DailySeeds.Today(now);
        string todayKey = DailySeeds.BoardKey(WebBoard.Key, today), yesterdayKey = DailySeeds.BoardKey(WebBoard.Key, today.AddDays(-1));
        await using var server = await RunningServer.StartAsync(kind, services: s => s.AddSingleton<TimeProvider>(new FixedClock(now)));
        long allTime = await WebBoard.AddAsync(server, 900, "Always");
        long daily = await AddAsync(server, todayKey, 300, "Dawn");
        long yesterday = await AddAsync(server, yesterdayKey, 200, "Eve");

        string root = await server.Client.GetStringAsync("/");
        Assert.Contains("<li class=\"current\" aria-current=\"page\">All time</li>", root);
        Assert.Contains($"href=\"/boards/{todayKey}\"><time datetime=\"{DailySeeds.DateText(today)}\">Today</time>", root);
        // Starts at 1 because today's tab is checked above with its own label; the last tab is
        // DaysShown - 1 days back, and the key exactly DaysShown days back must be absent.
        for (int back = 1; back < BoardView.DaysShown; back++)
            Assert.Contains($"href=\"/boards/{DailySeeds.BoardKey(WebBoard.Key, today.AddDays(-back))}\"", root);
        Assert.DoesNotContain(DailySeeds.BoardKey(WebBoard.Key, today.AddDays(-BoardView.DaysShown)), root);
        Assert.True(await WebBoard.ListsAsync(server, "/", allTime));
        Assert.False(await WebBoard.ListsAsync(server, "/", daily));

        var response = await server.Client.GetAsync("/boards/" + todayKey);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(WebPages.PageMaxAgeSeconds), response.Headers.CacheControl?.MaxAge);
        string page = await response.Content.ReadAsStringAsync();
        // Rows are told apart by player id, as names and scores could turn up elsewhere in the
        // markup.
        Assert.Contains($"data-player=\"{daily}\"", page);
        Assert.DoesNotContain($"data-player=\"{allTime}\"", page);
        Assert.DoesNotContain($"data-player=\"{yesterday}\"", page);
        Assert.Contains("<li class=\"day current\" aria-current=\"page\">", page);
        Assert.Contains("<li><a href=\"/\">All time</a></li>", page);
        Assert.Contains($"/v1/leaderboards/{todayKey}/members/{daily}/replay", page);
        Assert.True(await WebBoard.ListsAsync(server, "/boards/" + yesterdayKey, yesterday));

        // The language goes on this one request, leaving the shared client's other requests in
        // English.
        using var turkish = new HttpRequestMessage(HttpMethod.Get, "/boards/" + todayKey);
        turkish.Headers.AcceptLanguage.ParseAdd("tr");
        // Decoded first, because an HTML encoder may write letters such as ü and ğ as numeric
        // entities, which a plain text search would miss.
        string tr = WebUtility.HtmlDecode(await (await server.Client.SendAsync(turkish)).Content.ReadAsStringAsync());
        Assert.Contains(">Bugün</time>", tr);
        Assert.Contains(">Tüm zamanlar</a>", tr);

        // Days far from today, and daily keys of boards that have none, are no boards.
        foreach (string key in (string[])[DailySeeds.BoardKey(WebBoard.Key, today.AddDays(5)), DailySeeds.BoardKey("no-such-board", today),
            DailySeeds.BoardKey(WebBoard.Key + "-bots", today)])
            Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync("/boards/" + key)).StatusCode);
        // GetStringAsync throws on an error status, so this also proves that the bots board itself
        // is served, only without daily tabs.
        Assert.DoesNotContain("-daily-", await server.Client.GetStringAsync("/boards/" + WebBoard.Key + "-bots"));
    }
}
