/*
 * Describes query parameters that handlers read themselves, by copying their declarations from
 * endpoint metadata into the OpenAPI operation.
 */
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace DuskRunner.Server.OpenApi;

/// <summary>Adds the <see cref="QueryParameter"/>s of an endpoint's metadata to its operation, as whole numbers.</summary>
public sealed class QueryParameterTransformer : IOpenApiOperationTransformer
{
    public Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancel)
    {
        foreach (var meta in context.Description.ActionDescriptor.EndpointMetadata)
        {
            if (meta is not QueryParameter query) continue;
            // Runs only once a declaration is found, so an operation without one keeps its list as
            // it was.
            operation.Parameters ??= [];
            // The schema is fixed to int64, so declare only whole-number parameters this way.
            operation.Parameters.Add(new OpenApiParameter
            {
                Name = query.Name,
                In = ParameterLocation.Query,
                Required = query.Required,
                Description = query.Description,
                Schema = new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int64" },
            });
        }
        return Task.CompletedTask;
    }
}
