/*
 * Starts a server for each test and reads its metrics over HTTP as a scraper would. Traffic is
 * sent first, since the counters and histograms looked for are filled by requests, and the scraped
 * text is then searched for label and value fragments. The other tests use the same server with
 * changed settings: one drains a rate-limit bucket before probing, another moves the metrics to a
 * second port and checks both ports from both sides.
 */
using System.Net;
using System.Net.Sockets;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;

namespace DuskRunner.Server.Tests.Metrics;

/// <summary>/metrics in Prometheus' text format, its place apart from the rate limits, and its own address.</summary>
public sealed class MetricsTests
{
    private const string Board = "/v1/leaderboards/duskrunner-distance";

    /// <summary>Scrapes until every wanted text is in the answer (a request's own metrics are kept as it ends), at most 50 times.</summary>
    private static async Task<string> ScrapeUntil(HttpClient client, string path, params string[] wanted)
    {
        string text = "";
        // Scrapes follow each other without a pause. When the tries run out the last text is
        // returned rather than an exception thrown, so the caller's own assertions show which
        // fragment is missing.
        for (int i = 0; i < 50; i++)
        {
            text = await client.GetStringAsync(path);
            if (wanted.All(text.Contains)) return text;
        }
        return text;
    }

    [Theory, MemberData(nameof(StoreKindsData))]
    public async Task Metrics_count_requests_by_route_and_status_runs_by_outcome_and_time_the_store(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        var (player, token) = await server.NewGuestAsync();
        (await server.Client.GetAsync(Board + "/scores?count=5")).EnsureSuccessStatusCode();
        // Forty x's stand where an issued run token would be, so the upload is refused with 422.
        // That refusal feeds the verification counter with the outcome and reason looked for
        // below.
        var spent = await server.SendAsync(HttpMethod.Put, $"{Board}/runs/{new string('x', 40)}?memberId={player}&score=5", token,
            new ByteArrayContent([1, 2, 3]));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, spent.StatusCode);

        string[] wanted =
        [
            "http_route=\"/v1/leaderboards/{key}/scores\"",
            "duskrunner_verifications_total{",
            "duskrunner_store_duration_seconds_bucket{",
            "duskrunner_verification_admitted",
        ];
        string text = await ScrapeUntil(server.Client, "/metrics", wanted);
        foreach (var w in wanted) Assert.Contains(w, text);
        // Other servers of this test run may count into the same meter name; this one's refusal is among them.
        Assert.Contains(text.Split('\n'), l => l.StartsWith("duskrunner_verifications_total{", StringComparison.Ordinal)
            && l.Contains("outcome=\"refused\"") && l.Contains("reason=\"Unknown run token\""));
        // Labels are matched one by one, so their order within the line does not matter. The route
        // label holds the template with {key}, not the board's name that was requested.
        Assert.Contains(text.Split('\n'), l => l.StartsWith("http_server_request_duration_seconds_count{", StringComparison.Ordinal)
            && l.Contains("http_route=\"/v1/leaderboards/{key}/scores\"") && l.Contains("http_response_status_code=\"200\""));
        Assert.Contains("operation=\"GetPageAsync\"", text);
        // The guest's session token went out with the upload and must not surface in a label.
        Assert.DoesNotContain(token, text);
    }

    public static TheoryData<string> StoreKindsData => StoreKinds.All();

    [Fact]
    public async Task Metrics_and_health_probes_are_never_rate_limited()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["RateLimits:PerAddress"] = "1", ["RateLimits:Period"] = "01:00:00" });
        // With a limit of 1 an hour, five requests use up the bucket and nothing noticeable
        // refills it during the test. Their answers are not checked; the sixth must be 429, which
        // proves the limit is in force before the probes below.
        for (int i = 0; i < 5; i++) await server.Client.GetAsync(Board + "/scores");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Client.GetAsync(Board + "/scores")).StatusCode);
        for (int i = 0; i < 10; i++)
            foreach (var path in (string[])["/metrics", "/health/live", "/health/ready"])
                Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(path)).StatusCode);
    }

    [Fact]
    public async Task With_an_address_of_its_own_metrics_answer_only_there()
    {
        // Port 0 lets the system pick a free port. The listener must be stopped before the server
        // starts, or the server could not bind the same port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Metrics:Address"] = $"http://127.0.0.1:{port}" });
        using var metrics = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };

        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync("/metrics")).StatusCode);
        var scrape = await metrics.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
        Assert.Contains("duskrunner_verification_admitted", await scrape.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Board + "/scores")).StatusCode);
        // The separation holds both ways: the metrics port does not serve the API either.
        Assert.Equal(HttpStatusCode.NotFound, (await metrics.GetAsync(Board + "/scores")).StatusCode);
    }
}
