using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;

namespace DuskRunner.Server.Hosting;

/// <summary>
/// Graceful stop (SIGTERM, Ctrl+C). Kestrel stops taking connections and lets running requests finish; a request
/// that still comes in on an open connection is answered 503 with Retry-After. A run submission still running
/// <see cref="ServerSettings.ShutdownTimeout"/> after the stop began has its check stopped: it is answered 503
/// (the game keeps the run and submits it again later), so no submission is cut off without an answer.
/// </summary>
public sealed class ShutdownGate
{
    private readonly RequestDelegate next;
    private readonly IHostApplicationLifetime lifetime;
    private readonly CancellationTokenSource overdue = new();

    public ShutdownGate(RequestDelegate next, IHostApplicationLifetime lifetime, ServerSettings settings)
    {
        this.next = next;
        this.lifetime = lifetime;
        lifetime.ApplicationStopping.Register(() => overdue.CancelAfter(settings.ShutdownTimeout));
    }

    /// <summary>Extra time the host waits, after <see cref="ServerSettings.ShutdownTimeout"/>, for the 503 answers to go out.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    public async Task InvokeAsync(HttpContext context)
    {
        if (lifetime.ApplicationStopping.IsCancellationRequested)
        {
            await StoppingAsync(context);
            return;
        }
        if (!HttpMethods.IsPut(context.Request.Method))
        {
            await next(context);
            return;
        }
        // Only submissions run long (a replay check); they see the stop's deadline as their request ending.
        var client = context.RequestAborted;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(client, overdue.Token);
        context.RequestAborted = linked.Token;
        // Registered after the link, so it runs first when the time is up: the answer to the stopped check is then
        // written under the client's own token, not under the one that just ended.
        using var restore = overdue.Token.Register(() => context.RequestAborted = client);
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (overdue.IsCancellationRequested && !client.IsCancellationRequested && !context.Response.HasStarted)
        {
            // The answer is written under the client's own token: the stop's one has ended.
            context.RequestAborted = client;
            await StoppingAsync(context);
        }
        finally
        {
            context.RequestAborted = client;
        }
    }

    private static Task StoppingAsync(HttpContext context)
    {
        context.Response.Clear();
        context.Response.Headers.RetryAfter = "30";
        context.Response.Headers.Connection = "close";
        return TypedResults.Problem("the server is stopping; try again shortly", statusCode: StatusCodes.Status503ServiceUnavailable,
            title: "Server stopping").ExecuteAsync(context);
    }
}
