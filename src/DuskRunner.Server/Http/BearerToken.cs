/*
 * Returns a trimmed token or null, never an empty string, so RateLimits can choose its limiter by
 * a null test.
 */
using Microsoft.AspNetCore.Http;

namespace DuskRunner.Server.Http;

/// <summary>The session token of a request's "Authorization: Bearer" header.</summary>
public static class BearerToken
{
    public static string? Of(HttpRequest request)
    {
        string? header = request.Headers.Authorization;
        const string scheme = "Bearer ";
        // The scheme is matched in any case, so "bearer abc" yields "abc".
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[scheme.Length..].Trim();
        return token.Length == 0 ? null : token;
    }
}
