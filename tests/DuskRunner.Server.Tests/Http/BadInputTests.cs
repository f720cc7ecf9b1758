/*
 * Runs a table of requests that must be refused against a live server and checks each answer. Rows
 * holds the cases, Table hands their names to xUnit, and the theory finds the row again by name,
 * fills in the real player ids, sends the request and inspects the response. The Servers fixture
 * starts one server per store kind on first use and shares it among all rows of that kind. The
 * rows therefore depend on the store staying as the fixture left it: a write that slips through
 * stays there and also fails the rows that run after it.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.Http;

/// <summary>
/// Every refused request, through real HTTP on a real server and store: its status, a problem-details body, and
/// that nothing was written. Refusals write nothing, so one server per store serves the whole table.
/// </summary>
public sealed class BadInputTests(BadInputTests.Servers servers) : IClassFixture<BadInputTests.Servers>
{
    private const string Board = "/v1/leaderboards/duskrunner-distance";

    /// <summary>One server per store kind, with two guests: A has a score of 100 and no name, B has written nothing.</summary>
    public sealed class Servers : IAsyncLifetime
    {
        /// <summary>
        /// Filled by GetAsync while it holds the gate, and read without it in DisposeAsync, which
        /// xUnit calls after the tests have finished.
        /// </summary>
        private readonly Dictionary<string, (RunningServer Server, long A, string TokenA, long B)> running = [];
        /// <summary>
        /// A semaphore serves as the lock because the guarded code awaits, which a lock statement
        /// does not allow.
        /// </summary>
        private readonly SemaphoreSlim gate = new(1, 1);

        /// <summary>
        /// Starts and seeds the server on the first call for a kind and returns the same entry
        /// afterwards. The fixture owns the server, so callers must not dispose it.
        /// </summary>
        public async Task<(RunningServer Server, long A, string TokenA, long B)> GetAsync(string kind)
        {
            // Stands before the try so that Release runs only after the gate was really taken.
            await gate.WaitAsync();
            try
            {
                if (!running.TryGetValue(kind, out var entry))
                {
                    // The ceiling is set here so that the table can pass it by exactly one, with
                    // 50001. Changing it means changing that row.
                    var server = await RunningServer.StartAsync(kind, new Dictionary<string, string?> { ["Leaderboard:MaxScore"] = "50000" });
                    var (a, tokenA) = await server.NewGuestAsync();
                    var (b, _) = await server.NewGuestAsync();
                    // This is the one score on the board. The final check of the theory expects
                    // exactly this 100, so the two must change together.
                    var first = await server.SendAsync(HttpMethod.Post, Board + "/scores", tokenA,
                        new StringContent($"{{\"memberId\": \"{a}\", \"score\": 100}}", Encoding.UTF8, "application/json"));
                    first.EnsureSuccessStatusCode();
                    // Stored only after the seeding succeeded, so a failed set-up is not kept and
                    // the next call tries again.
                    running[kind] = entry = (server, a, tokenA, b);
                }
                return entry;
            }
            finally
            {
                gate.Release();
            }
        }

        /// <summary>
        /// Nothing starts up front: a store kind that no row asks for never gets a server.
        /// </summary>
        public Task InitializeAsync() => Task.CompletedTask;

        /// <summary>
        /// xUnit calls this once, after the last test of the class, which is why the theory itself
        /// leaves the server running.
        /// </summary>
        public async Task DisposeAsync()
        {
            foreach (var entry in running.Values) await entry.Server.DisposeAsync();
        }
    }

    /// <summary>Who the request says it is: no token, a made-up token, or player A's real token.</summary>
    public enum Auth { None, Bogus, A }

    private static readonly (string Name, string Method, string Path, Auth Auth, string? Body, string? Type, HttpStatusCode Status)[] Rows =
    [
        ("guest: malformed JSON", "POST", "/v1/sessions/guest", Auth.None, "{\"deviceId\":", null, HttpStatusCode.BadRequest),
        ("guest: device id is a number", "POST", "/v1/sessions/guest", Auth.None, "{\"deviceId\": 12345678901234567890123}", null, HttpStatusCode.BadRequest),
        ("guest: device id too short", "POST", "/v1/sessions/guest", Auth.None, "{\"deviceId\": \"abc\"}", null, HttpStatusCode.BadRequest),
        ("guest: device id with spaces", "POST", "/v1/sessions/guest", Auth.None, "{\"deviceId\": \"abcdefghij klmnopqrstuvwxyz\"}", null, HttpStatusCode.BadRequest),
        ("guest: body is an array", "POST", "/v1/sessions/guest", Auth.None, "[]", null, HttpStatusCode.BadRequest),
        ("guest: empty body", "POST", "/v1/sessions/guest", Auth.None, "", null, HttpStatusCode.BadRequest),
        ("guest: huge body", "POST", "/v1/sessions/guest", Auth.None, "{\"deviceId\": \"" + new string('a', 20_000) + "\"}", null, HttpStatusCode.RequestEntityTooLarge),
        ("guest: not JSON", "POST", "/v1/sessions/guest", Auth.None, "deviceId=abc", "text/plain", HttpStatusCode.UnsupportedMediaType),
        ("name: no token", "PUT", "/v1/players/me/name", Auth.None, "{\"name\": \"Ada\"}", null, HttpStatusCode.Unauthorized),
        ("name: made-up token", "PUT", "/v1/players/me/name", Auth.Bogus, "{\"name\": \"Ada\"}", null, HttpStatusCode.Unauthorized),
        ("name: control character", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"Ada\\u0007\"}", null, HttpStatusCode.BadRequest),
        ("name: invisible character", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"A\\u200Bda\"}", null, HttpStatusCode.BadRequest),
        ("name: only Hangul fillers", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"\\u3164\\u3164\"}", null, HttpStatusCode.BadRequest),
        ("name: a blank Braille pattern", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"\\u2800\"}", null, HttpStatusCode.BadRequest),
        ("name: a letter under many marks", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"a" + string.Concat(Enumerable.Repeat("\\u0301", 30)) + "\"}", null, HttpStatusCode.BadRequest),
        ("name: 21 characters", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"" + new string('x', 21) + "\"}", null, HttpStatusCode.BadRequest),
        ("name: blank", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"   \"}", null, HttpStatusCode.BadRequest),
        ("name: a number", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": 42}", null, HttpStatusCode.BadRequest),
        ("name: for another member", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"Eve\", \"memberId\": \"{B}\"}", null, HttpStatusCode.Forbidden),
        ("name: for another player id", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"Eve\", \"playerId\": {B}}", null, HttpStatusCode.Forbidden),
        ("name: malformed JSON", "PUT", "/v1/players/me/name", Auth.A, "{name: Ada}", null, HttpStatusCode.BadRequest),
        ("score: no token", "POST", Board + "/scores", Auth.None, "{\"memberId\": \"{A}\", \"score\": 10}", null, HttpStatusCode.Unauthorized),
        ("score: made-up token", "POST", Board + "/scores", Auth.Bogus, "{\"memberId\": \"{A}\", \"score\": 10}", null, HttpStatusCode.Unauthorized),
        ("score: for another member", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{B}\", \"score\": 10}", null, HttpStatusCode.Forbidden),
        ("score: negative", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\", \"score\": -1}", null, HttpStatusCode.BadRequest),
        ("score: over the ceiling", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\", \"score\": 50001}", null, HttpStatusCode.BadRequest),
        ("score: beyond 64 bits", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\", \"score\": 99999999999999999999}", null, HttpStatusCode.BadRequest),
        ("score: a fraction", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\", \"score\": 4.5}", null, HttpStatusCode.BadRequest),
        ("score: a string", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\", \"score\": \"10\"}", null, HttpStatusCode.BadRequest),
        ("score: missing", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\"}", null, HttpStatusCode.BadRequest),
        ("score: member id not a number", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"abc\", \"score\": 10}", null, HttpStatusCode.BadRequest),
        ("score: member id empty", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"\", \"score\": 10}", null, HttpStatusCode.BadRequest),
        ("score: unknown leaderboard", "POST", "/v1/leaderboards/other/scores", Auth.A, "{\"memberId\": \"{A}\", \"score\": 10}", null, HttpStatusCode.NotFound),
        ("score: huge body", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\", \"score\": 10, \"pad\": \"" + new string('p', 20_000) + "\"}", null, HttpStatusCode.RequestEntityTooLarge),
        ("score: deep nesting", "POST", Board + "/scores", Auth.A, new string('[', 64) + new string(']', 64), null, HttpStatusCode.BadRequest),
        ("list: count 0", "GET", Board + "/scores?count=0", Auth.None, null, null, HttpStatusCode.BadRequest),
        ("list: count 101", "GET", Board + "/scores?count=101", Auth.None, null, null, HttpStatusCode.BadRequest),
        ("list: count not a number", "GET", Board + "/scores?count=ten", Auth.None, null, null, HttpStatusCode.BadRequest),
        ("list: count twice", "GET", Board + "/scores?count=1&count=2", Auth.None, null, null, HttpStatusCode.BadRequest),
        ("list: after negative", "GET", Board + "/scores?after=-1", Auth.None, null, null, HttpStatusCode.BadRequest),
        ("list: unknown leaderboard", "GET", "/v1/leaderboards/other/scores", Auth.None, null, null, HttpStatusCode.NotFound),
        ("rank: member id not a number", "GET", Board + "/members/abc", Auth.None, null, null, HttpStatusCode.BadRequest),
        ("rank: unknown member", "GET", Board + "/members/987654321", Auth.None, null, null, HttpStatusCode.NotFound),
        ("rank: unknown leaderboard", "GET", "/v1/leaderboards/other/members/{A}", Auth.None, null, null, HttpStatusCode.NotFound),
        // Strings that are not Unicode: a lone or reversed surrogate escape, and raw bytes ({xFF}) that are not UTF-8.
        ("guest: device id with a lone surrogate", "POST", "/v1/sessions/guest", Auth.None, "{\"deviceId\": \"abcdefghij\\ud800klmnopq\"}", null, HttpStatusCode.BadRequest),
        ("guest: device id with bytes that are not UTF-8", "POST", "/v1/sessions/guest", Auth.None, "{\"deviceId\": \"abcdefghij{xFF}{xFE}klmnopq\"}", null, HttpStatusCode.BadRequest),
        ("name: a lone surrogate", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"ab\\ud800cd\"}", null, HttpStatusCode.BadRequest),
        ("name: a reversed surrogate pair", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"ab\\udc00\\ud800cd\"}", null, HttpStatusCode.BadRequest),
        ("name: bytes that are not UTF-8", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"ab{xFF}{xFE}cd\"}", null, HttpStatusCode.BadRequest),
        ("name: a truncated UTF-8 letter", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"ab{xC3}\"}", null, HttpStatusCode.BadRequest),
        ("name: a property name that is not UTF-8", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"Ada\", \"n{xFF}\": 1}", null, HttpStatusCode.BadRequest),
        ("name: member id with a lone surrogate", "PUT", "/v1/players/me/name", Auth.A, "{\"name\": \"Eve\", \"memberId\": \"1\\udfff\"}", null, HttpStatusCode.BadRequest),
        ("score: member id with a lone surrogate", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\\ud800\", \"score\": 10}", null, HttpStatusCode.BadRequest),
        ("score: member id with bytes that are not UTF-8", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}{xFF}{xFE}\", \"score\": 10}", null, HttpStatusCode.BadRequest),
        ("score: an unused string that is not UTF-8", "POST", Board + "/scores", Auth.A, "{\"memberId\": \"{A}\", \"score\": 10, \"note\": [\"{xFE}\"]}", null, HttpStatusCode.BadRequest),
        ("unknown route", "GET", "/v1/nothing", Auth.None, null, null, HttpStatusCode.NotFound),
    ];

    /// <summary>The body's UTF-8 bytes, with each "{xNN}" written as the raw byte NN.</summary>
    private static byte[] Bytes(string body)
    {
        // Bytes are collected rather than text because a string encoded as UTF-8 can never yield
        // an invalid sequence such as a lone FF.
        var bytes = new List<byte>();
        // The parentheses make Split return the markers too, not just the text between them:
        // ab{xC3}" splits into ab, {xC3} and the quote. Markers need upper-case hex digits; {xc3}
        // would be sent as written.
        foreach (var piece in System.Text.RegularExpressions.Regex.Split(body, @"(\{x[0-9A-F]{2}\})"))
        {
            // A marker is five characters long with its digits at positions 2 and 3, so {xC3}
            // gives the single byte 195. Other pieces, including the empty ones Split returns
            // between adjacent markers, are encoded as UTF-8. The example above ends up as 61 62
            // C3 22.
            if (piece.Length == 5 && piece.StartsWith("{x")) bytes.Add(Convert.ToByte(piece[2..4], 16));
            else bytes.AddRange(Encoding.UTF8.GetBytes(piece));
        }
        return [.. bytes];
    }

    /// <summary>
    /// Passes on the store kind and the row's name rather than the row itself, which keeps the test
    /// arguments to plain strings and gives each case a readable title.
    /// </summary>
    public static TheoryData<string, string> Table(string kind)
    {
        var data = new TheoryData<string, string>();
        foreach (var row in Rows) data.Add(kind, row.Name);
        return data;
    }

    /// <summary>
    /// The whole table runs once for each store kind, SQLite here and PostgreSQL through
    /// PostgresData, so both stores must refuse the same requests alike.
    /// </summary>
    [Theory, MemberData(nameof(Table), StoreKinds.Sqlite), PostgresData(nameof(Table))]
    public async Task A_refused_request_gets_its_status_with_a_problem_body_and_writes_nothing(string kind, string row)
    {
        var (server, a, tokenA, b) = await servers.GetAsync(kind);
        // Single throws when two rows share a name, so a duplicate cannot silently hide a case.
        var r = Rows.Single(x => x.Name == row);
        // The ids exist only once the guests are registered, so they are filled in at run time.
        // With A as 7, "{A}{xFF}" becomes "7{xFF}", and Bytes then handles the marker; text can no
        // longer be replaced after that step.
        string Fill(string text) => text.Replace("{A}", a.ToString()).Replace("{B}", b.ToString());
        // The made-up value belongs to no guest, so it must be answered with 401 just like a
        // missing token, which is null here.
        string? token = r.Auth switch { Auth.A => tokenA, Auth.Bogus => "QmFkVG9rZW5CYWRUb2tlbkJhZFRva2VuQmFkVG9rZW4x", _ => null };
        HttpContent? content = null;
        if (r.Body is not null)
        {
            // StringContent would encode the text itself and could not carry the invalid bytes.
            content = new ByteArrayContent(Bytes(Fill(r.Body)));
            // The body is declared as UTF-8 even where its bytes are not, so the server has to
            // find that out by reading them. The one row with its own type, text/plain, expects
            // 415.
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(r.Type ?? "application/json") { CharSet = "utf-8" };
        }

        var response = await server.SendAsync(new HttpMethod(r.Method), Fill(r.Path), token, content);

        Assert.Equal(r.Status, response.StatusCode);
        // This holds for every row, including those refused for an unknown route, a wrong media
        // type or an oversized body, not just for failed field checks.
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // The status repeated in the body must match the one in the HTTP response.
        using (var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync()))
            Assert.Equal((int)r.Status, problem.RootElement.GetProperty("status").GetInt32());

        // Still only A, with its first score and no name.
        using var page = await server.GetJsonAsync(Board + "/scores?count=100");
        // B has no score and so no entry; a score written for B would make a second one and fail
        // Single.
        var entry = Assert.Single(page.RootElement.GetProperty("entries").EnumerateArray());
        // An empty name is how the board shows a player who has never set one, so a refused rename
        // that was stored for A would be seen here, as would an accepted score above 100.
        Assert.Equal((1, 100, a, ""), (entry.GetProperty("rank").GetInt32(), entry.GetProperty("score").GetInt32(),
            entry.GetProperty("playerId").GetInt64(), entry.GetProperty("name").GetString()));
    }
}
