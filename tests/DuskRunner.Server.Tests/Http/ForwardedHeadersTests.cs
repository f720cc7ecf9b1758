using System.Net;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.Http;

/// <summary>
/// Behind a reverse proxy each player keeps a rate-limit bucket of its own, but only when the proxy is one the
/// operator trusts: anybody else's X-Forwarded-For is ignored.
/// </summary>
public sealed class ForwardedHeadersTests
{
    public static TheoryData<string, string?, bool> Proxies() => new()
    {
        // setting, value, whether each forwarded client gets a bucket of its own
        { "", null, false },
        { "ForwardedHeaders:KnownProxies:0", "127.0.0.1", true },
        { "ForwardedHeaders:KnownNetworks:0", "127.0.0.0/8", true },
        { "ForwardedHeaders:KnownProxies:0", "10.1.2.3", false },
        { "ForwardedHeaders:KnownNetworks:0", "192.168.0.0/16", false },
    };

    [Theory, MemberData(nameof(Proxies))]
    public async Task Forwarded_clients_are_told_apart_only_behind_a_trusted_proxy(string setting, string? value, bool apart)
    {
        var settings = new Dictionary<string, string?> { ["RateLimits:PerAddress"] = "1", ["RateLimits:Period"] = "01:00:00" };
        if (value is not null) settings[setting] = value;
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, settings);

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 20; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboards/duskrunner-distance/scores");
            request.Headers.Add("X-Forwarded-For", $"203.0.113.{i + 1}");
            using var response = await server.Client.SendAsync(request);
            statuses.Add(response.StatusCode);
        }
        // A bucket holds two requests: twenty from one address cannot all pass.
        if (apart) Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        else Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
    }
}
