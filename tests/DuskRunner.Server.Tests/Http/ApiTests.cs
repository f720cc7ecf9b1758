/*
 * Exercises the HTTP API through RunningServer, each test starting servers with the store and
 * settings it needs. Small helpers send scores and names with a player's token, and Top turns a
 * board page into tuples that compare by value. Tests then check the exact JSON or status and read
 * the board again to see what was really stored. The PostgreSQL tests create their own database,
 * because they drop it or put two servers on it.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.Http;

/// <summary>The API's answers for good requests, its rate limits, and several servers on one database.</summary>
public sealed class ApiTests
{
    private const string Board = "/v1/leaderboards/duskrunner-distance";

    public static TheoryData<string> Stores => StoreKinds.All();

    /// <summary>
    /// The member id travels as a string and the score as a number, the forms the endpoint accepts.
    /// </summary>
    private static Task<HttpResponseMessage> Submit(RunningServer server, string token, long member, int score) =>
        server.SendAsync(HttpMethod.Post, Board + "/scores", token, JsonContent.Create(new { memberId = member.ToString(), score }));

    private static Task<HttpResponseMessage> Rename(RunningServer server, string token, string name) =>
        server.SendAsync(HttpMethod.Put, "/v1/players/me/name", token, JsonContent.Create(new { name }));

    /// <summary>
    /// "after" is the number of entries to skip, so count 1 with after 1 returns the second entry
    /// alone.
    /// </summary>
    private static async Task<List<(long Rank, int Score, long Player, string Name)>> Top(RunningServer server, int count = 10, int after = 0)
    {
        using var page = await server.GetJsonAsync($"{Board}/scores?count={count}&after={after}");
        return page.RootElement.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt32(), e.GetProperty("playerId").GetInt64(), e.GetProperty("name").GetString()!))
            .ToList();
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Guests_submit_rename_and_read_their_ranks_through_the_api(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        // The login is sent by hand rather than through NewGuestAsync because the device id is
        // needed again at the end.
        var device = Secrets.NewDeviceId();
        var login = await server.Client.PostAsJsonAsync("/v1/sessions/guest", new { deviceId = device });
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        using var session = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
        long ada = session.RootElement.GetProperty("playerId").GetInt64();
        string token = session.RootElement.GetProperty("token").GetString()!;
        var (bob, bobToken) = await server.NewGuestAsync();
        // A known player without a score gets rank 0 and score 0 with a success status, not a 404.
        using (var unranked = await server.GetJsonAsync($"{Board}/members/{bob}"))
            Assert.Equal("{\"rank\":0,\"score\":0}", unranked.RootElement.GetRawText());

        Assert.Equal(HttpStatusCode.OK, (await Submit(server, token, ada, 456)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Submit(server, bobToken, bob, 900)).StatusCode);
        // The board keeps the best score: after 456, a submission of 10 is accepted but reports no
        // improvement and returns 456.
        var lower = await Submit(server, token, ada, 10);
        Assert.Equal("{\"improved\":false,\"score\":456}", await lower.Content.ReadAsStringAsync());
        // Naming a member in the body is allowed when it is the token's own player.
        var own = await server.SendAsync(HttpMethod.Put, "/v1/players/me/name", token, JsonContent.Create(new { name = "Ada", memberId = ada.ToString() }));
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        // Surrounding spaces are trimmed before the name is stored and returned.
        var renamed = await Rename(server, token, "  Ada ");
        Assert.Equal("{\"name\":\"Ada\"}", await renamed.Content.ReadAsStringAsync());
        // The reply carries the name as stored, which can differ from the one sent; the board
        // below shows "Player" as well.
        Assert.Equal("{\"name\":\"Player\"}", await (await Rename(server, bobToken, "PİÇ")).Content.ReadAsStringAsync());

        // Higher scores rank first, and ranks start at 1.
        Assert.Equal([(1, 900, bob, "Player"), (2, 456, ada, "Ada")], await Top(server));
        // The rank still counts from the top of the whole board, so the second page begins at 2.
        Assert.Equal([(2, 456, ada, "Ada")], await Top(server, 1, 1));
        using var rank = await server.GetJsonAsync($"{Board}/members/{ada}");
        Assert.Equal("{\"rank\":2,\"score\":456}", rank.RootElement.GetRawText());

        // The same device logs in again as the same player, with a new token.
        var again = await server.Client.PostAsJsonAsync("/v1/sessions/guest", new { deviceId = device });
        using var second = JsonDocument.Parse(await again.Content.ReadAsStringAsync());
        Assert.Equal(ada, second.RootElement.GetProperty("playerId").GetInt64());
        Assert.NotEqual(token, second.RootElement.GetProperty("token").GetString());
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task Requests_past_the_limit_of_a_token_or_an_address_get_429_with_a_problem_body()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>
        {
            ["RateLimits:PerToken"] = "2",
            ["RateLimits:PerAddress"] = "1000",
            // Counted over an hour, so the buckets do not refill while the test runs, however slowly.
            ["RateLimits:Period"] = "01:00:00",
        });
        var (player, token) = await server.NewGuestAsync();
        var statuses = new List<HttpStatusCode>();
        // Twelve requests are far more than the limit of two, so a 429 must turn up without the
        // test fixing exactly which request gets it first.
        for (int i = 0; i < 12; i++) statuses.Add((await Submit(server, token, player, i)).StatusCode);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        // The bucket is empty by now, and 5000 is higher than the loop's largest score of 11, so a
        // stored 5000 could come from this request alone.
        var limited = await Submit(server, token, player, 5000);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal("application/problem+json", limited.Content.Headers.ContentType?.MediaType);
        Assert.True(limited.Headers.RetryAfter is not null);
        // Another token of the same address is not held back; the refused 5000 was never written.
        var (other, otherToken) = await server.NewGuestAsync();
        Assert.Equal(HttpStatusCode.OK, (await Submit(server, otherToken, other, 1)).StatusCode);
        Assert.True((await Top(server)).Single(e => e.Player == player).Score < 5000);

        // A second server isolates the address limit: these reads carry no token, so PerAddress is
        // what stops them.
        await using var strict = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["RateLimits:PerAddress"] = "3", ["RateLimits:Period"] = "01:00:00" });
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 15; i++) codes.Add((await strict.Client.GetAsync(Board + "/scores")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, codes[0]);
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
    }

    [PostgresFact]
    public async Task Health_answers_503_once_the_database_is_gone()
    {
        var database = PostgresTestDatabase.Create();
        await using var server = await RunningServer.StartAsync(StoreKinds.Postgres, connectionString: database.ConnectionString);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health")).StatusCode);
        // The server is still running here, so the next health check must notice the loss by
        // itself rather than repeat its earlier answer.
        database.Drop();
        var gone = await server.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, gone.StatusCode);
        Assert.Equal("application/problem+json", gone.Content.Headers.ContentType?.MediaType);
    }

    [PostgresFact]
    public async Task Two_servers_on_one_postgresql_database_answer_the_same_ranks()
    {
        var database = PostgresTestDatabase.Create();
        try
        {
            await using var one = await RunningServer.StartAsync(StoreKinds.Postgres, connectionString: database.ConnectionString);
            await using var two = await RunningServer.StartAsync(StoreKinds.Postgres, connectionString: database.ConnectionString);
            var guests = new List<(long Player, string Token)>();
            // Guests register on alternating servers but later submit to both, so a token issued
            // by one must be accepted by the other.
            for (int i = 0; i < 12; i++) guests.Add(await (i % 2 == 0 ? one : two).NewGuestAsync());

            // Guests run in parallel while each one's six submissions stay in sequence, so both
            // servers write to the shared database at the same time.
            await Task.WhenAll(guests.Select((g, i) => Task.Run(async () =>
            {
                for (int s = 0; s < 6; s++)
                {
                    // Each guest switches server on every step. Scores stay within 100 to 399 and
                    // need not rise: guest 8 sends 396 first and 107 next, so the best score must
                    // survive a later, lower one sent to the other server.
                    var server = (i + s) % 2 == 0 ? one : two;
                    (await Submit(server, g.Token, g.Player, 100 + (i * 37 + s * 11) % 300)).EnsureSuccessStatusCode();
                }
            })));

            var fromOne = await Top(one, 100);
            // Lists are compared element by element and tuples by value, so order, ranks, scores
            // and names must all agree.
            Assert.Equal(fromOne, await Top(two, 100));
            Assert.Equal(guests.Count, fromOne.Count);
            foreach (var entry in fromOne)
            {
                // The single-member lookup must give the same rank as the list, and the same JSON
                // from both servers.
                using var a = await one.GetJsonAsync($"{Board}/members/{entry.Player}");
                using var b = await two.GetJsonAsync($"{Board}/members/{entry.Player}");
                Assert.Equal(entry.Rank, a.RootElement.GetProperty("rank").GetInt64());
                Assert.Equal(a.RootElement.GetRawText(), b.RootElement.GetRawText());
            }
        }
        finally
        {
            // The servers are declared inside the try, so they are disposed before the database is
            // dropped.
            database.Drop();
        }
    }
}
