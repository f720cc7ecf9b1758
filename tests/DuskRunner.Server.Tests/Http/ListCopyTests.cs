using System.Net.Http.Json;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.Http;

/// <summary>
/// The copy of a board's first pages: served until it expires, and dropped at once when a score or a name that
/// goes through this server changes what it shows.
/// </summary>
public sealed class ListCopyTests
{
    private const string Board = "/v1/leaderboards/duskrunner-distance";

    public static TheoryData<string> Stores => StoreKinds.All();

    private static async Task<string> Top(RunningServer server, int count = 3) => await server.Client.GetStringAsync($"{Board}/scores?count={count}");

    private static async Task Submit(RunningServer server, (long Player, string Token) guest, int score) =>
        (await server.SendAsync(HttpMethod.Post, Board + "/scores", guest.Token, JsonContent.Create(new { memberId = guest.Player.ToString(), score })))
        .EnsureSuccessStatusCode();

    /// <summary>The same store as the server's, written behind its back (as another server process or the admin command would).</summary>
    private static Task<LeaderboardService> Beside(RunningServer server) => LeaderboardService.OpenAsync(server.ConnectionString is { } connection
        ? new PostgresLeaderboardStore(connection)
        : new SqliteLeaderboardStore(Path.Combine(server.DataDir!, SqliteLeaderboardStore.FileName)));

    [Theory, MemberData(nameof(Stores))]
    public async Task A_change_through_the_server_shows_at_once_and_one_elsewhere_when_the_copy_expires(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind, new Dictionary<string, string?> { ["Cache:Lists"] = "01:00:00" });
        var a = await server.NewGuestAsync();
        var b = await server.NewGuestAsync();
        var c = await server.NewGuestAsync();
        await Submit(server, a, 300);
        await Submit(server, b, 200);
        await Submit(server, c, 100);
        string first = await Top(server);
        Assert.Contains("\"score\":100", first);

        // Below the last of a full page: the page stays as it is, and so does the copy.
        var d = await server.NewGuestAsync();
        await Submit(server, d, 50);
        Assert.Equal(first, await Top(server));

        await using (var beside = await Beside(server))
        {
            var session = await beside.StartGuestSessionAsync(Secrets.NewDeviceId());
            Assert.True((await beside.SubmitScoreAsync(session.Value!.PlayerId, LeaderboardOptions.DefaultBoard, session.Value.PlayerId, 1000)).Ok);
        }
        Assert.Equal(first, await Top(server));

        // Through the server: a score that enters the page, then a rename, each show at once (with the one made elsewhere).
        await Submit(server, d, 250);
        string second = await Top(server);
        Assert.Contains("\"score\":1000", second);
        Assert.Contains("\"score\":250", second);
        (await server.SendAsync(HttpMethod.Put, "/v1/players/me/name", a.Token, JsonContent.Create(new { name = "Ada" }))).EnsureSuccessStatusCode();
        Assert.Contains("\"name\":\"Ada\"", await Top(server));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Without_a_copy_every_list_is_read_from_the_store(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind, new Dictionary<string, string?> { ["Cache:Lists"] = "00:00:00" });
        string empty = await Top(server);
        await using (var beside = await Beside(server))
        {
            var session = await beside.StartGuestSessionAsync(Secrets.NewDeviceId());
            Assert.True((await beside.SubmitScoreAsync(session.Value!.PlayerId, LeaderboardOptions.DefaultBoard, session.Value.PlayerId, 7)).Ok);
        }
        Assert.NotEqual(empty, await Top(server));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_rename_during_a_page_read_keeps_that_page_out_of_the_copy(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind, new Dictionary<string, string?> { ["Cache:Lists"] = "01:00:00" });
        var a = await server.NewGuestAsync();
        await Submit(server, a, 300);
        var pages = server.Services.GetRequiredService<DuskRunner.Server.Caching.BoardPages>();

        // A page of a board with no copy yet, read before the rename and stored after it, would keep the old name.
        long read = pages.Generation(LeaderboardOptions.DefaultBoard);
        (await server.SendAsync(HttpMethod.Put, "/v1/players/me/name", a.Token, JsonContent.Create(new { name = "Ada" }))).EnsureSuccessStatusCode();
        Assert.NotEqual(read, pages.Generation(LeaderboardOptions.DefaultBoard));
        Assert.Contains("\"name\":\"Ada\"", await Top(server));
    }
}
