using System.Diagnostics;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Routing.Patterns;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Server.Http;

/// <summary>
/// One structured log record per request: method, route path, status, time taken and client address. Headers,
/// bodies and query strings are never logged (they carry tokens and device ids), and a run token in the path is
/// written as <c>{token}</c>.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    /// <summary>The route parameter that holds a run token.</summary>
    public const string TokenParameter = "token";

    /// <summary>The path segment after which a run token follows, for paths that match no route.</summary>
    private const string RunsSegment = "runs";

    public async Task InvokeAsync(HttpContext context)
    {
        if (!logger.IsEnabled(LogLevel.Information))
        {
            await next(context);
            return;
        }
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            Served(logger, context.Request.Method, LoggedPath(context), context.Response.StatusCode,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds, context.Connection.RemoteIpAddress?.ToString());
        }
    }

    /// <summary>The request's path as logged: the matched route with its values but the token, or the raw path without what follows "runs".</summary>
    public static string LoggedPath(HttpContext context)
    {
        if (context.GetEndpoint() is RouteEndpoint { RoutePattern: var pattern })
        {
            var text = new StringBuilder();
            foreach (var segment in pattern.PathSegments)
            {
                text.Append('/');
                foreach (var part in segment.Parts)
                {
                    switch (part)
                    {
                        case RoutePatternLiteralPart literal: text.Append(literal.Content); break;
                        case RoutePatternSeparatorPart separator: text.Append(separator.Content); break;
                        case RoutePatternParameterPart parameter:
                            text.Append(parameter.Name == TokenParameter ? "{" + TokenParameter + "}" : context.Request.RouteValues[parameter.Name]?.ToString());
                            break;
                    }
                }
            }
            return text.ToString();
        }
        string path = context.Request.Path.Value ?? "";
        var segments = path.Split('/');
        for (int i = 1; i < segments.Length; i++)
            if (string.Equals(segments[i - 1], RunsSegment, StringComparison.OrdinalIgnoreCase) && segments[i].Length > 0)
                segments[i] = "{" + TokenParameter + "}";
        return string.Join('/', segments);
    }

    // Generated once: no argument array, no boxing, the template parsed at build time.
    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {ElapsedMs:F1} ms {Client}")]
    private static partial void Served(ILogger logger, string method, string? path, int status, double elapsedMs, string? client);
}
