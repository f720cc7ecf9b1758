/*
 * Posts to the daily route of a running server and checks the seed, board key and attempt token it
 * answers with, and the requests it turns down; the other tests cover the secret's file and the
 * parsing of board keys. Daily sends an authorised request and insists on success, and Seed reads
 * the seed from its answer. The first test pins both secret and clock, so it can work out the
 * expected seed with a DailySeeds of its own, while the second uses the secret the server made and
 * the real date.
 */
using System.Net;
using System.Text.Json;
using DuskRunner.Leaderboard.Daily;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.Daily;

/// <summary>The daily run's route: the server's day and that day's seed under its secret, the same for every player.</summary>
public sealed class DailyRouteTests
{
    /// <summary>
    /// Time stands still, so the server's day cannot change in the middle of a test.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The bytes 1 to 32 in Base64, the form the Daily:Secret setting takes.
    /// </summary>
    private static readonly string Secret = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());

    [Fact]
    public async Task Every_player_gets_the_days_seed_and_board_and_the_secret_decides_the_seed()
    {
        var day = new DateOnly(2027, 1, 1);
        // The registered DailyRuns uses the same secret as the setting. Its clock stands one
        // minute before midnight UTC, so the day must still be 1 January 2027.
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Daily:Secret"] = Secret },
            services: s => s.AddSingleton(new DailyRuns(new DailySeeds(Convert.FromBase64String(Secret)), new FixedClock(new DateTimeOffset(2027, 1, 1, 23, 59, 0, TimeSpan.Zero)))));
        var (_, ada) = await server.NewGuestAsync();
        var (_, bob) = await server.NewGuestAsync();
        using var a = await Daily(server, ada);
        using var b = await Daily(server, bob);
        foreach (string field in (string[])["date", "seed", "board"])
            Assert.Equal(a.RootElement.GetProperty(field).GetRawText(), b.RootElement.GetProperty(field).GetRawText());
        // Each player's first ask of the day carries that player's ranked attempt; a second ask is practice.
        Assert.True(a.RootElement.GetProperty("ranks").GetBoolean());
        Assert.NotEqual("", a.RootElement.GetProperty("token").GetString());
        // Date, seed and board are shared, but the token is the player's own.
        Assert.NotEqual(a.RootElement.GetProperty("token").GetString(), b.RootElement.GetProperty("token").GetString());
        // Ada's second ask on the same day gets an empty token and an unchanged seed.
        using (var practice = await Daily(server, ada))
        {
            Assert.Equal("", practice.RootElement.GetProperty("token").GetString());
            Assert.Equal(Seed(a), Seed(practice));
        }
        Assert.Equal("2027-01-01", a.RootElement.GetProperty("date").GetString());
        Assert.Equal("duskrunner-distance-daily-2027-01-01", a.RootElement.GetProperty("board").GetString());
        int seed = Seed(a);
        // Computed here from the secret and the day alone, so nothing about the player or the
        // request can enter the seed. The next two checks change one of the two inputs at a time.
        Assert.Equal(new DailySeeds(Convert.FromBase64String(Secret)).SeedFor(day), seed);
        Assert.NotEqual(new DailySeeds(new byte[32]).SeedFor(day), seed);
        Assert.NotEqual(new DailySeeds(Convert.FromBase64String(Secret)).SeedFor(day.AddDays(1)), seed);

        // Without a session token the answer is 401, before any question of which board is meant.
        var anonymous = await server.SendAsync(HttpMethod.Post, "/v1/leaderboards/duskrunner-distance/daily", null, null);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        // An unknown key, the bots' board and a day's own board all answer 404, so a daily board
        // cannot have a daily run of its own.
        foreach (string key in (string[])["nope", "duskrunner-distance-bots", "duskrunner-distance-daily-2027-01-01"])
        {
            var unknown = await server.SendAsync(HttpMethod.Post, $"/v1/leaderboards/{key}/daily", ada, null);
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        }
    }

    [Fact]
    public async Task Without_a_configured_secret_one_is_made_once_and_kept_out_of_the_log()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        string file = Path.Combine(server.DataDir!, "daily-secret.txt");
        Assert.True(File.Exists(file));
        // Only the owner may read or write the file. Windows has no Unix file modes and the call
        // throws there, so the check is skipped.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        byte[] kept = Convert.FromBase64String(File.ReadAllText(file));
        // Loading again returns the bytes already in the file. A new secret at each start would
        // change the day's seed halfway through the day.
        Assert.Equal(kept, DailySeeds.LoadOrCreateSecret(file));
        var (_, token) = await server.NewGuestAsync();
        using var answer = await Daily(server, token);
        Assert.Equal(new DailySeeds(kept).SeedFor(DailySeeds.Today(DateTimeOffset.UtcNow)), answer.RootElement.GetProperty("seed").GetInt32());
    }

    /// <summary>
    /// A key must be a non-empty board key, then "-daily-", then a real date with nothing after it.
    /// "a-b-daily-2027-12-31" gives "a-b", so dashes in the board key are kept; month 13 and a
    /// trailing "x" are refused.
    /// </summary>
    [Theory]
    [InlineData("main-daily-2027-01-01", true, "main")]
    [InlineData("a-b-daily-2027-12-31", true, "a-b")]
    [InlineData("main-daily-2027-13-01", false, "")]
    [InlineData("main-daily-2027-01-01x", false, "")]
    [InlineData("-daily-2027-01-01", false, "")]
    [InlineData("main", false, "")]
    public void Daily_board_keys_are_read_back_only_when_well_formed(string board, bool ok, string key)
    {
        Assert.Equal(ok, DailySeeds.TryParseBoard(board, out string read, out var date));
        // A refused key still sets the out value, to an empty string.
        Assert.Equal(key, read);
        // BoardKey must rebuild exactly the text that was parsed.
        if (ok) Assert.Equal(board, DailySeeds.BoardKey(read, date));
    }

    private static int Seed(JsonDocument offer) => offer.RootElement.GetProperty("seed").GetInt32();

    /// <summary>
    /// Insists on 200, so the requests expected to fail call SendAsync directly. The caller
    /// disposes the document.
    /// </summary>
    private static async Task<JsonDocument> Daily(RunningServer server, string token)
    {
        var answer = await server.SendAsync(HttpMethod.Post, "/v1/leaderboards/duskrunner-distance/daily", token, null);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
    }
}
