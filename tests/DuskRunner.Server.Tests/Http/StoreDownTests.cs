using System.Net;
using System.Net.Http.Json;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.Http;

/// <summary>A store that cannot be reached under a running leaderboard server: a private PostgreSQL of the test's own stopped and started, a SQLite file held by another writer.</summary>
public sealed class StoreDownTests
{
    private const string Board = "/v1/leaderboards/duskrunner-distance";

    /// <summary>One request of every route that needs the store.</summary>
    // The server keeps a copy of the pages it listed lately, which it may answer from while the store is down: a
    // page it has not listed is asked for when the store must answer.
    private static List<Task<HttpResponseMessage>> EveryRoute(RunningServer server, long player, string token, int score, int listCount = 10) =>
    [
        server.Client.PostAsJsonAsync("/v1/sessions/guest", new { deviceId = Secrets.NewDeviceId() }),
        server.SendAsync(HttpMethod.Put, "/v1/players/me/name", token, JsonContent.Create(new { name = "Ada" })),
        server.SendAsync(HttpMethod.Post, Board + "/scores", token, JsonContent.Create(new { memberId = player.ToString(), score })),
        server.Client.GetAsync($"{Board}/members/{player}"),
        server.Client.GetAsync(Board + $"/scores?count={listCount}"),
        server.SendAsync(HttpMethod.Post, Board + "/runs", token),
        server.Client.GetAsync($"{Board}/members/{player}/replay"),
    ];

    [PostgresFact]
    public async Task While_postgresql_is_down_every_route_answers_503_and_after_a_restart_no_request_fails()
    {
        await using var postgres = PrivatePostgres.Start();
        await using var server = await RunningServer.StartAsync(StoreKinds.Postgres, connectionString: postgres.ConnectionString);
        var guests = new List<(long Player, string Token)>();
        for (int i = 0; i < 8; i++) guests.Add(await server.NewGuestAsync());

        // Many requests at once leave many idle connections in the pool.
        async Task WarmAsync(int round)
        {
            var all = guests.SelectMany((g, i) => EveryRoute(server, g.Player, g.Token, 100 * round + i)).ToList();
            foreach (var response in await Task.WhenAll(all))
                Assert.True(response.StatusCode is HttpStatusCode.OK or HttpStatusCode.NotFound, $"{response.RequestMessage!.RequestUri}: {(int)response.StatusCode}");
        }
        await WarmAsync(1);

        postgres.Stop();
        foreach (var response in await Task.WhenAll(EveryRoute(server, guests[0].Player, guests[0].Token, 5, listCount: 9)))
        {
            Assert.True(HttpStatusCode.ServiceUnavailable == response.StatusCode, $"{response.RequestMessage!.RequestUri}: {(int)response.StatusCode}");
            Assert.NotNull(response.Headers.RetryAfter);
            Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        }
        postgres.Restart();
        await WarmAsync(2);

        // A restart with no request in between leaves only dead connections in the pool: none of them may fail a request.
        postgres.Stop();
        postgres.Restart();
        await WarmAsync(3);
        using var top = await server.GetJsonAsync(Board + "/scores?count=10");
        Assert.Equal(guests.Count, top.RootElement.GetProperty("entries").GetArrayLength());
    }

    [Fact]
    public async Task A_sqlite_store_held_by_another_writer_past_the_wait_answers_503_with_retry_after()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        var (player, token) = await server.NewGuestAsync();
        string file = Path.Combine(server.DataDir!, Leaderboard.Stores.SqliteLeaderboardStore.FileName);
        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            holder.Open();
            using var hold = holder.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE;";
            hold.ExecuteNonQuery();
            var blocked = await server.SendAsync(HttpMethod.Post, Board + "/scores", token, JsonContent.Create(new { memberId = player.ToString(), score = 5 }));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, blocked.StatusCode);
            Assert.NotNull(blocked.Headers.RetryAfter);
        }
        var after = await server.SendAsync(HttpMethod.Post, Board + "/scores", token, JsonContent.Create(new { memberId = player.ToString(), score = 5 }));
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }
}
