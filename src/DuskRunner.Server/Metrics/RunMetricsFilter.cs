/*
 * Wraps the endpoint, times it and derives an outcome and reason from the result object it
 * returns, then records both through ServerMetrics. The result is passed on unchanged. If the
 * endpoint throws, nothing is counted here.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DuskRunner.Server.Metrics;

/// <summary>
/// On the run submission route: counts each answer by outcome (accepted, refused, unavailable) and reason (the
/// problem's fixed title), with the time it took.
/// </summary>
public static class RunMetricsFilter
{
    public static async ValueTask<object?> Invoke(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        var result = await next(context);
        // The order matters: problem and content results also carry a status code, so the general
        // arm must come after them or their titles would be lost. Content results come from
        // RunEndpoints' fallback answer, whose title exists only inside its JSON text.
        var (status, title) = result switch
        {
            ProblemHttpResult problem => (problem.StatusCode, problem.ProblemDetails.Title ?? ""),
            ContentHttpResult content => (content.StatusCode ?? 200, content.StatusCode == 200 ? "" : TitleOf(content.ResponseContent)),
            IStatusCodeHttpResult other => (other.StatusCode ?? 200, ""),
            _ => (200, ""),
        };
        // Only 200 and 503 are singled out; a 409 or 422, for example, counts as refused.
        string outcome = status == 200 ? "accepted" : status == StatusCodes.Status503ServiceUnavailable ? "unavailable" : "refused";
        context.HttpContext.RequestServices.GetRequiredService<ServerMetrics>().RunChecked(outcome, title, Stopwatch.GetElapsedTime(start));
        return result;
    }

    private static string TitleOf(string? json)
    {
        if (json is null) return "";
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.String ? title.GetString()! : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
