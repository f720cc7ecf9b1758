/*
 * Fills in what route discovery leaves out of the generated OpenAPI document: a title, a note on
 * how refusals are answered, and a hand-written GET entry for the metrics path with a plain-text
 * 200 answer.
 */
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace DuskRunner.Server.OpenApi;

/// <summary>
/// The document's title, and <c>/metrics</c>, which the Prometheus exporter serves from the pipeline rather than
/// as a mapped route, so the framework does not see it.
/// </summary>
public sealed class DocumentTransformer : IOpenApiDocumentTransformer
{
    public const string MetricsPath = "/metrics";

    public Task TransformAsync(OpenApiDocument document, OpenApiDocumentTransformerContext context, CancellationToken cancel)
    {
        document.Info.Title = "Dusk Runner leaderboard";
        document.Info.Description = "Refused requests are answered with problem-details bodies (application/problem+json).";
        // The path table can still be null here, so it is created before the indexer below writes
        // to it; paths already found are kept.
        document.Paths ??= [];
        // Assigning through the indexer replaces an entry already under this key, where Add would
        // throw on the duplicate.
        document.Paths[MetricsPath] = new OpenApiPathItem
        {
            Operations = new Dictionary<HttpMethod, OpenApiOperation>
            {
                [HttpMethod.Get] = new()
                {
                    Summary = "Metrics in Prometheus' text format (on Metrics:Address when that is set)",
                    Responses = new OpenApiResponses
                    {
                        ["200"] = new OpenApiResponse
                        {
                            Description = "OK",
                            Content = new Dictionary<string, OpenApiMediaType>
                            {
                                ["text/plain"] = new() { Schema = new OpenApiSchema { Type = JsonSchemaType.String } },
                            },
                        },
                    },
                },
            },
        };
        return Task.CompletedTask;
    }
}
