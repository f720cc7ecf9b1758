using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Server.Http;

/// <summary>
/// One structured log record per request: method, route path, status, time taken and client address. Headers
/// and bodies are never logged (they carry tokens and device ids).
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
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
            Served(logger, context.Request.Method, context.Request.Path.Value, context.Response.StatusCode,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds, context.Connection.RemoteIpAddress?.ToString());
        }
    }

    // Generated once: no argument array, no boxing, the template parsed at build time.
    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {ElapsedMs:F1} ms {Client}")]
    private static partial void Served(ILogger logger, string method, string? path, int status, double elapsedMs, string? client);
}
