using System.Net.Http.Json;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.Web;

/// <summary>Puts players on a running server's board, through the API and, where a test needs it, through the store.</summary>
internal static class WebBoard
{
    public const string Key = "duskrunner-distance";

    /// <summary>A new guest with the score and (when given) a name set through the API; returns its id.</summary>
    public static async Task<long> AddAsync(RunningServer server, int score, string? name = null)
    {
        var (player, token) = await server.NewGuestAsync();
        (await server.SendAsync(HttpMethod.Post, $"/v1/leaderboards/{Key}/scores", token,
            JsonContent.Create(new { memberId = player.ToString(), score }))).EnsureSuccessStatusCode();
        if (name is not null)
            (await server.SendAsync(HttpMethod.Put, "/v1/players/me/name", token, JsonContent.Create(new { name }))).EnsureSuccessStatusCode();
        return player;
    }

    /// <summary>
    /// The server's own store, opened a second time the way another server on the same database would. Names
    /// written here skip the name rules, as rows an older version kept would.
    /// </summary>
    public static Task<LeaderboardService> OpenServiceAsync(RunningServer server) =>
        LeaderboardService.OpenAsync(server.ConnectionString is { } connection
            ? new PostgresLeaderboardStore(connection)
            : new SqliteLeaderboardStore(Path.Combine(server.DataDir!, SqliteLeaderboardStore.FileName)));

    /// <summary>The board as the JSON API lists it.</summary>
    public static async Task<List<(long Rank, int Score, long Player, string Name)>> ApiTopAsync(RunningServer server, int count = 100, long after = 0)
    {
        using var page = await server.GetJsonAsync($"/v1/leaderboards/{Key}/scores?count={count}&after={after}");
        return page.RootElement.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt32(), e.GetProperty("playerId").GetInt64(), e.GetProperty("name").GetString()!))
            .ToList();
    }

    /// <summary>Whether the page at <paramref name="path"/> lists the player.</summary>
    public static async Task<bool> ListsAsync(RunningServer server, string path, long player)
    {
        string html = await server.Client.GetStringAsync(path);
        return html.Contains($"data-player=\"{player}\"", StringComparison.Ordinal);
    }
}
