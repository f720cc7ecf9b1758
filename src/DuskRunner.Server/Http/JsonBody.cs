using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace DuskRunner.Server.Http;

/// <summary>
/// Reads a small JSON object body by hand, so that every malformed, oversized or wrongly typed body gets a
/// problem-details answer of its own (and the handler never sees half a value).
/// </summary>
public static class JsonBody
{
    /// <summary>The body's root object, or the problem to answer with.</summary>
    public static async Task<(JsonDocument? Document, IResult? Problem)> ReadObjectAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentType is { } type && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase)
            && !type.Contains("+json", StringComparison.OrdinalIgnoreCase))
            return (null, Problems.UnsupportedMediaType());
        if (request.ContentLength > maxBytes) return (null, Problems.TooLarge(maxBytes));

        var buffer = new byte[maxBytes + 1];
        int read = 0;
        try
        {
            while (read < buffer.Length)
            {
                int n = await request.Body.ReadAsync(buffer.AsMemory(read), request.HttpContext.RequestAborted);
                if (n == 0) break;
                read += n;
            }
        }
        catch (BadHttpRequestException e)
        {
            return (null, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? Problems.TooLarge(maxBytes) : Problems.BadRequest("the body could not be read"));
        }
        if (read > maxBytes) return (null, Problems.TooLarge(maxBytes));
        if (read == 0) return (null, Problems.BadRequest("the body must be a JSON object"));
        try
        {
            var document = JsonDocument.Parse(buffer.AsMemory(0, read), new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                document.Dispose();
                return (null, Problems.BadRequest("the body must be a JSON object"));
            }
            if (!AllTextIsUnicode(document.RootElement))
            {
                document.Dispose();
                return (null, Problems.BadRequest("the body holds a string that is not valid Unicode (a lone surrogate or bytes that are not UTF-8)"));
            }
            return (document, null);
        }
        catch (JsonException)
        {
            return (null, Problems.BadRequest("the body is not valid JSON"));
        }
    }

    // The parser leaves strings undecoded until they are read: a lone surrogate escape ("\ud800") or bytes that are not
    // UTF-8 would only throw in the handler. Every name and string is decoded here once, so a handler never meets one.
    private static bool AllTextIsUnicode(JsonElement element)
    {
        try
        {
            return Decodes(element);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Decodes(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                return true;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (!Decodes(item)) return false;
                return true;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    if (!Decodes(property.Value)) return false;
                }
                return true;
            default:
                return true;
        }
    }

    /// <summary>A string property, or null when it is missing or not a string.</summary>
    public static string? String(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>A whole-number property (a JSON integer within 64 bits), or null.</summary>
    public static long? Integer(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) ? n : null;

    /// <summary>A member id given as decimal text ("123") or as a JSON integer, or null.</summary>
    public static long? MemberId(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind == JsonValueKind.Number) return value.TryGetInt64(out long n) && n > 0 ? n : null;
        return value.ValueKind == JsonValueKind.String ? Ids.Parse(value.GetString()) : null;
    }
}
