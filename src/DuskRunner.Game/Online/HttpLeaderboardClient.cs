/*
 * Turns each leaderboard call into one HTTP request and its JSON answer into a typed response. The
 * public methods build paths and bodies, then hand the request to LeaderboardCall.Run, which runs
 * it on the thread pool and posts the result, or a failure made from an exception, to the
 * main-thread queue. Most requests go through the SendAsync pair, which gives back the status and
 * a root that is always a JSON object; the replay download reads its bytes itself.
 * StartGuestSession has to succeed before the calls that send a token can carry one, because the
 * token is shared state that only it sets.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Online;

/// <summary>
/// The leaderboard client of a Dusk Runner server over HTTP. Calls never block the frame: each runs on the thread
/// pool with a timeout and answers exactly once, on the game thread. The guest login sends this device's secret
/// and keeps the session token the server answers with (in memory only) for the writes that follow.
/// </summary>
public sealed class HttpLeaderboardClient : ILeaderboardClient, IVerifiedLeaderboardClient, IDailyLeaderboardClient, IDisposable
{
    /// <summary>
    /// Used when the constructor gets no timeout.
    /// </summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly HttpClient http;
    private readonly MainThreadQueue mainThread;
    private readonly KeyValueStore store;
    /// <summary>
    /// Written on a pool thread by the login and read from other threads, hence volatile. Null
    /// until a login has succeeded.
    /// </summary>
    private volatile string? token;

    /// <param name="server">The server's base address, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="handler">The HTTP handler (null for the default one).</param>
    public HttpLeaderboardClient(Uri server, MainThreadQueue mainThread, KeyValueStore store, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        // HttpClient takes ownership of a handler given here, so disposing this client disposes
        // the handler too.
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        // Request paths have no leading slash and resolve against this address, so a base path
        // needs its closing slash: /api/ leads to /api/v1/..., while /api leads to /v1/...
        http.BaseAddress = server;
        // When this runs out HttpClient throws a TaskCanceledException, which
        // LeaderboardCall.Describe words as no answer in time.
        http.Timeout = timeout ?? DefaultTimeout;
        http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        this.mainThread = mainThread;
        this.store = store;
    }

    public Uri Server => http.BaseAddress!;

    public void StartGuestSession(Action<GuestSessionResponse> onResponse)
    {
        // Built before Run, so the store is read on the caller's thread and not on the pool.
        string body = Json(w => w.WriteString("deviceId", LeaderboardDevice.Secret(store)));
        LeaderboardCall.Run(mainThread, async () =>
        {
            var (status, root) = await SendAsync(HttpMethod.Post, "v1/sessions/guest", body, withToken: false).ConfigureAwait(false);
            if (status != HttpStatusCode.OK) return new GuestSessionResponse(false, 0, ErrorText(status, root));
            // Both the player id and a non-empty token are required before anything is kept; an
            // incomplete answer leaves an earlier token as it was.
            if (!TryInt(root, "playerId", out int player) || root.TryGetProperty("token", out var t) is false || t.GetString() is not { Length: > 0 } newToken)
                return new GuestSessionResponse(false, 0, "the leaderboard sent an answer it should not");
            // Set before the answer is posted, so HasSession is already true and writes carry the
            // token when the callback runs.
            token = newToken;
            return new GuestSessionResponse(true, player, "");
        }, error => new GuestSessionResponse(false, 0, error), onResponse);
    }

    public void SetPlayerName(string name, Action<LeaderboardResponse> onResponse)
    {
        string body = Json(w => w.WriteString("name", name));
        LeaderboardCall.Run(mainThread, async () =>
        {
            // Without a session the request still goes out, just without the Authorization header,
            // and the server's refusal becomes the error text.
            var (status, root) = await SendAsync(HttpMethod.Put, "v1/players/me/name", body, withToken: true).ConfigureAwait(false);
            return status == HttpStatusCode.OK ? new LeaderboardResponse(true, "") : new LeaderboardResponse(false, ErrorText(status, root));
        }, error => new LeaderboardResponse(false, error), onResponse);
    }

    public void SubmitScore(string memberId, int score, string leaderboardKey, Action<LeaderboardResponse> onResponse)
    {
        string body = Json(w =>
        {
            w.WriteString("memberId", memberId);
            w.WriteNumber("score", score);
        });
        LeaderboardCall.Run(mainThread, async () =>
        {
            var (status, root) = await SendAsync(HttpMethod.Post, Board(leaderboardKey) + "/scores", body, withToken: true).ConfigureAwait(false);
            return status == HttpStatusCode.OK ? new LeaderboardResponse(true, "") : new LeaderboardResponse(false, ErrorText(status, root));
        }, error => new LeaderboardResponse(false, error), onResponse);
    }

    public void GetMemberRank(string leaderboardKey, string memberId, Action<MemberRankResponse> onResponse)
    {
        LeaderboardCall.Run(mainThread, async () =>
        {
            // Escaping keeps the member id one path segment: "a/b" is sent as "a%2Fb".
            var (status, root) = await SendAsync(HttpMethod.Get, Board(leaderboardKey) + "/members/" + Uri.EscapeDataString(memberId), null, withToken: false).ConfigureAwait(false);
            // Hands the server's own status on, so a caller can tell a refusal from
            // NoConnectionStatus, which stands for calls that threw or answers that could not be
            // read.
            if (status != HttpStatusCode.OK) return new MemberRankResponse((int)status, 0, 0, ErrorText(status, root));
            if (!TryInt(root, "rank", out int rank) || !TryInt(root, "score", out int score))
                return new MemberRankResponse(OfflineLeaderboardClient.NoConnectionStatus, 0, 0, "the leaderboard sent an answer it should not");
            return new MemberRankResponse(MemberRankResponse.Ok, rank, score, "");
        }, error => new MemberRankResponse(OfflineLeaderboardClient.NoConnectionStatus, 0, 0, error), onResponse);
    }

    public void GetScoreList(string leaderboardKey, int count, int after, Action<ScoreListResponse> onResponse)
    {
        // For count 10 and after 0 the path ends in "/scores?count=10&after=0"; the invariant
        // culture keeps the digits and sign independent of the machine's settings.
        string path = string.Create(CultureInfo.InvariantCulture, $"{Board(leaderboardKey)}/scores?count={count}&after={after}");
        LeaderboardCall.Run(mainThread, async () =>
        {
            var (status, root) = await SendAsync(HttpMethod.Get, path, null, withToken: false).ConfigureAwait(false);
            if (status != HttpStatusCode.OK) return new ScoreListResponse(false, ErrorText(status, root), []);
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
                return new ScoreListResponse(false, "the leaderboard sent an answer it should not", []);
            var entries = new List<LeaderboardEntry>(list.GetArrayLength());
            foreach (var e in list.EnumerateArray())
            {
                // One malformed entry rejects the whole list, so a caller never shows a list with
                // silent gaps.
                if (!TryInt(e, "rank", out int rank) || !TryInt(e, "score", out int score) || !TryInt(e, "playerId", out int player))
                    return new ScoreListResponse(false, "the leaderboard sent an answer it should not", []);
                // A missing name is no error: it becomes "", which
                // LeaderboardController.FormatList shows as "Player#" and the id.
                string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                entries.Add(new LeaderboardEntry(rank, score, player, name));
            }
            return new ScoreListResponse(true, "", entries);
        }, error => new ScoreListResponse(false, error, []), onResponse);
    }

    /// <summary>
    /// Tells only that a login succeeded once; the token is not cleared when the server later
    /// refuses it.
    /// </summary>
    public bool HasSession => token is not null;

    public void RequestRunToken(string leaderboardKey, Action<RunTokenResponse> onResponse)
    {
        LeaderboardCall.Run(mainThread, async () =>
        {
            var (status, root) = await SendAsync(HttpMethod.Post, Board(leaderboardKey) + "/runs", null, withToken: true).ConfigureAwait(false);
            if (status != HttpStatusCode.OK) return new RunTokenResponse(false, "", 0, ErrorText(status, root));
            // The token and the seed belong together, so an answer with only one of them counts as
            // a failure.
            if (!root.TryGetProperty("token", out var t) || t.GetString() is not { Length: > 0 } runToken || !TryInt(root, "seed", out int seed))
                return new RunTokenResponse(false, "", 0, "the leaderboard sent an answer it should not");
            return new RunTokenResponse(true, runToken, seed, "");
        }, error => new RunTokenResponse(false, "", 0, error), onResponse);
    }

    public void RequestDaily(string leaderboardKey, Action<DailyResponse> onResponse)
    {
        LeaderboardCall.Run(mainThread, async () =>
        {
            var (status, root) = await SendAsync(HttpMethod.Post, Board(leaderboardKey) + "/daily", null, withToken: true).ConfigureAwait(false);
            if (status != HttpStatusCode.OK) return new DailyResponse(false, "", 0, "", "", ErrorText(status, root));
            // The date must not be empty, but the board may be, as long as it is present as a
            // string.
            if (!root.TryGetProperty("date", out var d) || d.GetString() is not { Length: > 0 } date || !TryInt(root, "seed", out int seed)
                || !root.TryGetProperty("board", out var b) || b.GetString() is not { } board)
                return new DailyResponse(false, "", 0, "", "", "the leaderboard sent an answer it should not");
            // The run token is optional: a daily run without one still succeeds, with "" in its
            // place.
            string runToken = root.TryGetProperty("token", out var t) && t.GetString() is { } given ? given : "";
            // Only a JSON true counts; a missing value or the text "true" gives false.
            bool ranks = root.TryGetProperty("ranks", out var r) && r.ValueKind == System.Text.Json.JsonValueKind.True;
            return new DailyResponse(true, date, seed, board, runToken, "", ranks);
        }, error => new DailyResponse(false, "", 0, "", "", error), onResponse);
    }

    public void SubmitVerifiedScore(string memberId, int score, string leaderboardKey, string runToken, byte[] replay, Action<LeaderboardResponse> onResponse)
    {
        // Member and score travel in the query because the body is the raw replay.
        string path = string.Create(CultureInfo.InvariantCulture,
            $"{Board(leaderboardKey)}/runs/{Uri.EscapeDataString(runToken)}?memberId={Uri.EscapeDataString(memberId)}&score={score}");
        LeaderboardCall.Run(mainThread, async () =>
        {
            // Builds its own request, since the SendAsync overload that takes a path can only send
            // a JSON body.
            using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new ByteArrayContent(replay) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            if (token is { } bearer) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            var (status, root) = await SendAsync(request).ConfigureAwait(false);
            // Final tells the caller whether repeating the same submission is pointless: 400 or
            // 404 is final, while 401, 408, 409, 429 and the 5xx statuses are not.
            if (status != HttpStatusCode.OK) return new LeaderboardResponse(false, ErrorText(status, root)) { Final = IsFinal(status) };
            bool held = root.TryGetProperty("held", out var h) && h.ValueKind == JsonValueKind.True;
            return new LeaderboardResponse(true, "") { Held = held };
        }, error => new LeaderboardResponse(false, error), onResponse);
    }

    // A client error is the leaderboard's last word on that request, except those that ask to come back later.
    private static bool IsFinal(HttpStatusCode status) =>
        (int)status is >= 400 and < 500 && status is not (HttpStatusCode.RequestTimeout or HttpStatusCode.Conflict or HttpStatusCode.TooManyRequests or HttpStatusCode.Unauthorized);

    /// <summary>Largest replay taken from the server.</summary>
    public const int MaxReplayBytes = 4 << 20;

    public void GetReplay(string leaderboardKey, string memberId, Action<ReplayResponse> onResponse)
    {
        string path = Board(leaderboardKey) + "/members/" + Uri.EscapeDataString(memberId) + "/replay";
        LeaderboardCall.Run(mainThread, async () =>
        {
            // Returns once the headers are in, so the size can be checked before the body is read.
            using var response = await http.GetAsync(path, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) return new ReplayResponse(false, [], string.Create(CultureInfo.InvariantCulture, $"{(int)response.StatusCode} no replay"));
            // The length is null when the server does not announce it; the comparison is then
            // false and the bounded read below enforces the limit of 4,194,304 bytes.
            if (response.Content.Headers.ContentLength > MaxReplayBytes) return new ReplayResponse(false, [], "the replay is too large");
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            return await BoundedRead.AllAsync(body, MaxReplayBytes).ConfigureAwait(false) is { } replay
                ? new ReplayResponse(true, replay, "")
                : new ReplayResponse(false, [], "the replay is too large");
        }, error => new ReplayResponse(false, [], error), onResponse);
    }

    /// <summary>
    /// The key "a b" gives "v1/leaderboards/a%20b".
    /// </summary>
    private static string Board(string key) => "v1/leaderboards/" + Uri.EscapeDataString(key);

    /// <summary>Sends a request; answers the status and the parsed JSON body (an empty object when there is none).</summary>
    private async Task<(HttpStatusCode Status, JsonElement Root)> SendAsync(HttpMethod method, string path, string? body, bool withToken)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (withToken && token is { } bearer) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        // Awaited rather than returned directly, because the using would otherwise dispose the
        // request while it is still being sent.
        return await SendAsync(request).ConfigureAwait(false);
    }

    private async Task<(HttpStatusCode Status, JsonElement Root)> SendAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(text.Length == 0 ? "{}" : text);
            // Cloned because the element must outlive the document, which is disposed at the end
            // of this block. Arrays and plain values become an empty object, so callers can look
            // up properties without an exception.
            root = document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : Empty();
        }
        catch (JsonException)
        {
            // A body that is not JSON, such as an HTML error page, must not hide the status, so it
            // counts as empty.
            root = Empty();
        }
        return (response.StatusCode, root);
    }

    private static JsonElement Empty()
    {
        using var document = JsonDocument.Parse("{}");
        return document.RootElement.Clone();
    }

    /// <summary>The error text of a refused request: the status and the server's own explanation.</summary>
    private static string ErrorText(HttpStatusCode status, JsonElement root)
    {
        // Prefers "detail", then "title", then the status name: a 404 with an empty body gives
        // "404 NotFound".
        string detail = root.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()!
            : root.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : status.ToString();
        return string.Create(CultureInfo.InvariantCulture, $"{(int)status} {detail}");
    }

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        // The kind checks come first because TryGetProperty throws on a non-object and TryGetInt32
        // on a non-number. Numbers that do not fit, such as 1.5 or 3000000000, give false.
        return root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // Has its own block so that the writer is flushed into the buffer before the bytes are
        // read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            // The callback writes only properties; the braces around them are written here.
            write(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose() => http.Dispose();
}
