using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Stores;
using DuskRunner.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Server.Hosting;

/// <summary>
/// Builds the leaderboard server: settings, the store (PostgreSQL when a connection string is given, otherwise
/// SQLite in the data folder), the schema migrated before the first request, problem-details answers for every
/// refused request, the rate limiter and the request log.
/// </summary>
public static class LeaderboardServer
{
    /// <param name="args">The command line: <c>--data-dir</c>, <c>--database</c>, <c>--urls</c> and any setting.</param>
    /// <param name="configure">A last say over the builder (tests use it for settings).</param>
    public static async Task<WebApplication> CreateAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o => { o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; o.UseUtcTimestamp = true; });
        // The request log below says what the framework's own per-request lines would; keep those for warnings.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        configure?.Invoke(builder);

        var settings = ServerSettings.From(builder.Configuration);
        var service = await LeaderboardService.OpenAsync(OpenStore(settings), settings.Leaderboard);

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(service);
        // A test may bring run tokens on a clock of its own.
        builder.Services.TryAddSingleton(new DuskRunner.Leaderboard.Runs.RunTokens(service.Store));
        var pool = new Verification.VerificationPool(settings);
        var replays = new Verification.ReplayStore(settings.DataDir);
        builder.Services.AddSingleton(pool);
        builder.Services.AddSingleton(replays);
        builder.Services.AddSingleton(provider => new DuskRunner.Leaderboard.Runs.VerifiedRuns(service,
            provider.GetRequiredService<DuskRunner.Leaderboard.Runs.RunTokens>(), new Verification.PoolReplayChecker(pool, settings.Replays),
            new Verification.BoardIndexReplayKeeper(replays, settings)));
        builder.Services.AddProblemDetails();
        builder.Services.AddRateLimiter(options => RateLimits.Configure(options, settings));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
        });

        var app = builder.Build();
        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        LeaderboardEndpoints.Map(app);
        RunEndpoints.Map(app);
        app.Lifetime.ApplicationStopped.Register(() => service.DisposeAsync().AsTask().GetAwaiter().GetResult());
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DuskRunner.Server");
        log.LogInformation("leaderboard store: {Store}", settings.Database is null ? "SQLite in " + settings.DataDir : "PostgreSQL");
        return app;
    }

    private static ILeaderboardStore OpenStore(ServerSettings settings) =>
        settings.Database is { } connection
            ? new PostgresLeaderboardStore(connection)
            : new SqliteLeaderboardStore(Path.Combine(settings.DataDir, SqliteLeaderboardStore.FileName));
}
