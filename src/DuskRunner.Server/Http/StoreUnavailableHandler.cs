using DuskRunner.Leaderboard.Stores;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;

namespace DuskRunner.Server.Http;

/// <summary>
/// Answers a request whose store cannot be reached (PostgreSQL down or restarting, SQLite busy past its wait) with
/// 503 and <c>Retry-After</c>, so a client keeps its submission and asks again, instead of a 500.
/// </summary>
public sealed class StoreUnavailableHandler(IProblemDetailsService problems) : IExceptionHandler
{
    public const int RetryAfterSeconds = 5;

    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken cancellationToken)
    {
        if (!IsUnavailable(exception) || context.Response.HasStarted) return false;
        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return await problems.TryWriteAsync(new ProblemDetailsContext
        {
            HttpContext = context,
            Exception = exception,
            ProblemDetails = new ProblemDetails
            {
                Status = StatusCodes.Status503ServiceUnavailable,
                Title = "The leaderboard is unavailable",
                Detail = "the leaderboard's database cannot be reached just now; ask again shortly",
            },
        });
    }

    private static bool IsUnavailable(Exception? exception)
    {
        for (; exception is not null; exception = exception.InnerException)
        {
            if (exception is StoreUnavailableException) return true;
            // SQLITE_BUSY, SQLITE_LOCKED: another writer held the file past the busy timeout.
            if (exception is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 or 6 }) return true;
        }
        return false;
    }
}
