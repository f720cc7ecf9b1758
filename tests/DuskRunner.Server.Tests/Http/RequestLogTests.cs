using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Http;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Server.Tests.Http;

/// <summary>The request log names every request's route but never the run token its path carries.</summary>
public sealed class RequestLogTests
{
    private const string Board = "/v1/leaderboards/duskrunner-distance";

    [Fact]
    public async Task A_run_token_in_the_path_is_never_written_to_the_log()
    {
        var log = new CapturedLog();
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, services: s => s.AddLogging(b =>
        {
            // The levels the server runs at: everything from Information, the framework's own lines from Warning.
            b.AddProvider(log);
            b.AddFilter<CapturedLog>(null, LogLevel.Information);
            b.AddFilter<CapturedLog>("Microsoft.AspNetCore", LogLevel.Warning);
        }));
        var (player, session) = await server.NewGuestAsync();
        var issued = await server.SendAsync(HttpMethod.Post, Board + "/runs", session);
        issued.EnsureSuccessStatusCode();
        string token;
        using (var body = JsonDocument.Parse(await issued.Content.ReadAsStringAsync()))
            token = body.RootElement.GetProperty("token").GetString()!;

        // A replay that is no replay, under the real token; the same token on a path that matches no route; a made-up token.
        var content = new ByteArrayContent([1, 2, 3]);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var refused = await server.SendAsync(HttpMethod.Put, $"{Board}/runs/{token}?memberId={player}&score=1", session, content);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, $"{Board}/runs/{token}/more", session)).StatusCode);
        const string madeUp = "not-a-real-token-but-secret-all-the-same";
        await server.SendAsync(HttpMethod.Put, $"{Board}/runs/{madeUp}?memberId={player}&score=1", session, new ByteArrayContent([1]));

        var lines = log.Lines;
        Assert.Contains(lines, l => l.Contains($"PUT {Board}/runs/{{{RequestLog.TokenParameter}}} 422"));
        Assert.Contains(lines, l => l.Contains($"GET {Board}/runs/{{{RequestLog.TokenParameter}}}/more 404"));
        Assert.Contains(lines, l => l.Contains($"POST {Board}/runs 200"));
        Assert.DoesNotContain(lines, l => l.Contains(token) || l.Contains(Uri.EscapeDataString(token)) || l.Contains(madeUp) || l.Contains(session));
    }
}
