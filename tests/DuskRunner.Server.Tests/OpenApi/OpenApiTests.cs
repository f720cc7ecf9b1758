/*
 * Compares the generated OpenAPI document with the endpoints registered in the running server, so
 * a route added without a description fails here. Routes are flattened to pairs of method and
 * path, and each pair is looked up in the document and its answers checked. The document is read
 * over HTTP, while the routes come from the server's own services.
 */
using System.Text.Json;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.OpenApi;

/// <summary>The API's description at /openapi/v1.json against the routes the server really maps.</summary>
public sealed class OpenApiTests
{
    [Fact]
    public async Task Every_mapped_route_is_described_with_its_answers_and_problems()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        using var document = await server.GetJsonAsync("/openapi/v1.json");
        var paths = document.RootElement.GetProperty("paths");

        // An endpoint that takes two methods gives two pairs, and one without method metadata
        // gives none. Methods are put in lower case because OpenAPI keys its operations that way,
        // such as "get".
        var routes = server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText != "/openapi/{documentName}.json")
            // The web pages for people say themselves that they are not part of the API.
            .Where(e => e.Metadata.GetMetadata<IExcludeFromDescriptionMetadata>() is not { ExcludeFromDescription: true })
            .SelectMany(e => (e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? []).Select(m => (Method: m.ToLowerInvariant(), Path: e.RoutePattern.RawText!)))
            .ToList();
        // Without a floor, an empty or badly filtered list would let the loop below pass having
        // checked almost nothing.
        Assert.True(routes.Count >= 11, $"only {routes.Count} routes found");
        // Served by the exporter's middleware, not a mapped route.
        routes.Add(("get", "/metrics"));
        foreach (var (method, path) in routes)
        {
            Assert.True(paths.TryGetProperty(path, out var item), $"{path} is not described");
            Assert.True(item.TryGetProperty(method, out var operation), $"{method} {path} is not described");
            var responses = operation.GetProperty("responses");
            // For the metrics path it is enough that the operation lists responses; the rules
            // below are for mapped routes.
            if (path == "/metrics") continue;
            Assert.True(responses.TryGetProperty("200", out var ok), $"{method} {path} has no 200 answer");
            Assert.True(ok.TryGetProperty("content", out _), $"{method} {path} does not say what its 200 answer holds");
            // GetProperty throws when an answer has no content at all, so a bare status code
            // without a problem body fails the test too.
            foreach (var answer in responses.EnumerateObject().Where(r => r.Name != "200"))
                Assert.True(answer.Value.GetProperty("content").TryGetProperty("application/problem+json", out _), $"{method} {path} {answer.Name} is not a problem answer");
            // Asking for a run token or the day's run sends no body.
            if (method is "post" or "put" && path is not ("/v1/leaderboards/{key}/runs" or "/v1/leaderboards/{key}/daily"))
                Assert.True(operation.TryGetProperty("requestBody", out _), $"{method} {path} does not describe its body");
            if (path.StartsWith("/v1/", StringComparison.Ordinal))
                Assert.True(responses.TryGetProperty("429", out _), $"{method} {path} does not say it can be rate limited");
        }
        var scores = paths.GetProperty("/v1/leaderboards/{key}/scores").GetProperty("get").GetProperty("parameters");
        Assert.Contains(scores.EnumerateArray(), p => p.GetProperty("name").GetString() == "count" && p.GetProperty("in").GetString() == "query");
        // The chain of GetProperty calls is itself a check: a schema missing under this name
        // throws before the comparison.
        Assert.Equal(JsonValueKind.Object, document.RootElement.GetProperty("components").GetProperty("schemas").GetProperty("PageBody").ValueKind);
    }
}
