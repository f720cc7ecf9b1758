using DuskRunner.Leaderboard;
using DuskRunner.Server.Caching;
using DuskRunner.Server.Health;
using DuskRunner.Server.Http;
using DuskRunner.Server.Metrics;
using DuskRunner.Server.OpenApi;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;

namespace DuskRunner.Server.Hosting;

/// <summary>
/// Builds the leaderboard server: settings, the store (PostgreSQL when a connection string is given, otherwise
/// SQLite in the data folder), the schema migrated before the first request, problem-details answers for every
/// refused request, forwarded headers from trusted proxies, the rate limiter, the request log, the copy of the
/// boards' first pages, metrics, health checks, the API description and the graceful stop.
/// </summary>
public static class LeaderboardServer
{
    /// <summary>The address the framework listens on when none is given.</summary>
    public const string DefaultUrls = "http://localhost:5000";

    /// <param name="args">The command line: <c>--data-dir</c>, <c>--database</c>, <c>--urls</c> and any setting.</param>
    /// <param name="configure">A last say over the builder (tests use it for settings).</param>
    /// <exception cref="StartupFailure">The server cannot start: a bad setting, the data folder, the database.</exception>
    public static async Task<WebApplication> CreateAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        ReadWorkingFolderSettings(builder.Configuration);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o => { o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; o.UseUtcTimestamp = true; });
        // The request log below says what the framework's own per-request lines would; keep those for warnings.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is said once, in one line, by the server command; not again with the framework's stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        configure?.Invoke(builder);

        var settings = ServerSettings.From(builder.Configuration);
        var pool = new Verification.VerificationPool(settings);
        var metrics = new ServerMetrics(() => pool.Admitted);
        LeaderboardService service;
        using (var startLogging = LoggerFactory.Create(logging => logging.AddJsonConsole(o => { o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; o.UseUtcTimestamp = true; })))
        {
            var startLog = startLogging.CreateLogger("DuskRunner.Server");
            service = await StoreOpener.OpenAsync(settings, store => TimedStore.Wrap(store, metrics), TimeProvider.System,
                reason => startLog.LogWarning("{Reason}; trying again", reason));
        }

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(service);
        builder.Services.AddSingleton(metrics);
        // A test may bring run tokens on a clock of its own.
        builder.Services.TryAddSingleton(new DuskRunner.Leaderboard.Runs.RunTokens(service.Store));
        builder.Services.AddSingleton(pool);
        var replays = new Verification.ReplayStore(service.Store);
        var importedReplays = await replays.ImportFolderAsync(settings.DataDir, settings.Leaderboard.Boards);
        builder.Services.AddSingleton(replays);
        builder.Services.AddSingleton<BoardPages>();
        // A test may bring the daily run on a clock of its own.
        builder.Services.TryAddSingleton(new DuskRunner.Leaderboard.Daily.DailyRuns(new DuskRunner.Leaderboard.Daily.DailySeeds(DailySecret(settings))));
        builder.Services.AddSingleton(provider => new DuskRunner.Leaderboard.Runs.VerifiedRuns(service,
            provider.GetRequiredService<DuskRunner.Leaderboard.Runs.RunTokens>(), new Verification.PoolReplayChecker(pool, settings.Replays, settings.HoldSuspectRuns), replays,
            onHeld: provider.GetRequiredService<Metrics.ServerMetrics>().RunHeld));
        builder.Services.AddProblemDetails();
        builder.Services.AddExceptionHandler<StoreUnavailableHandler>();
        builder.Services.AddRateLimiter(options => RateLimits.Configure(options, settings));
        builder.Services.AddOutputCache(options =>
        {
            options.UseCaseSensitivePaths = true;
            options.AddPolicy(BoardPages.PolicyName, new BoardPagesPolicy(settings.ListCacheDuration));
            options.AddPolicy(WebPagesPolicy.PolicyName, new WebPagesPolicy(settings.ListCacheDuration, settings.Leaderboard.Boards[0]));
        });
        builder.Services.AddHealthChecks().AddCheck<StoreHealthCheck>("store", tags: [StoreHealthCheck.ReadyTag]);
        builder.Services.AddOpenApi(options => options.AddOperationTransformer<QueryParameterTransformer>().AddDocumentTransformer<DocumentTransformer>());
        builder.Services.AddOpenTelemetry().WithMetrics(meters => meters
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel",
                "Microsoft.AspNetCore.RateLimiting", "Microsoft.AspNetCore.Diagnostics", "Npgsql")
            .AddPrometheusExporter(o => o.ScrapeResponseCacheDurationMilliseconds = 0));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = settings.ShutdownTimeout + ShutdownGate.AnswerTime);
        Web.WebPages.AddServices(builder.Services);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
        });
        int? metricsPort = null;
        if (settings.MetricsAddress is { } metricsAddress)
        {
            if (!Uri.TryCreate(metricsAddress, UriKind.Absolute, out var uri) || uri.Port <= 0)
                throw new StartupFailure(ExitCodes.BadSettings, $"Metrics:Address must be a URL with a port, e.g. http://127.0.0.1:9464: '{metricsAddress}'");
            metricsPort = uri.Port;
            builder.WebHost.UseUrls((builder.Configuration["urls"] ?? DefaultUrls) + ";" + metricsAddress);
        }

        var app = builder.Build();
        if (ForwardedHeadersSetup.Enabled(settings)) app.UseForwardedHeaders(ForwardedHeadersSetup.Options(settings));
        // Scrapes skip the request log and the rate limits; with an address of its own, /metrics answers only there.
        app.UseOpenTelemetryPrometheusScrapingEndpoint(context => context.Request.Path == "/metrics"
            && (metricsPort is not int port || context.Connection.LocalPort == port));
        // The metrics address serves nothing else.
        if (metricsPort is int only)
            app.Use((context, next) =>
            {
                if (context.Connection.LocalPort != only) return next(context);
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            });
        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseMiddleware<ShutdownGate>();
        app.UseRateLimiter();
        app.UseOutputCache();

        var api = app.MapGroup("");
        LeaderboardEndpoints.Map(api);
        RunEndpoints.Map(api);
        DailyEndpoints.Map(api);
        ((IEndpointConventionBuilder)api).Add(ApiDescription.Describe);
        ((IEndpointConventionBuilder)api).Add(AddFilters);
        var operations = app.MapGroup("");
        HealthEndpoints.Map(operations);
        ((IEndpointConventionBuilder)operations).Add(ApiDescription.Describe);
        app.MapOpenApi();
        // The public pages are for people, not part of the API the document describes.
        Web.WebPages.Map(app.MapGroup("").ExcludeFromDescription());

        app.Lifetime.ApplicationStopped.Register(() =>
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            metrics.Dispose();
        });
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DuskRunner.Server");
        log.LogInformation("leaderboard store: {Store}", settings.Database is null ? "SQLite in " + settings.DataDir : "PostgreSQL");
        if (importedReplays != (0, 0))
            log.LogInformation("replay files moved into the store: {Moved}, left in place: {Left}", importedReplays.Moved, importedReplays.Left);
        return app;
    }

    /// <summary>
    /// Reads an <c>appsettings.json</c> in the working folder too, after the one beside the program and before the
    /// environment and the command line, so those still win.
    /// </summary>
    private static void ReadWorkingFolderSettings(ConfigurationManager configuration)
    {
        string here = Path.GetFullPath(Directory.GetCurrentDirectory());
        if (string.Equals(Path.TrimEndingDirectorySeparator(here), Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppContext.BaseDirectory)), StringComparison.Ordinal))
            return;
        var sources = (IList<IConfigurationSource>)configuration.Sources;
        int last = -1;
        for (int i = 0; i < sources.Count; i++) if (sources[i] is JsonConfigurationSource) last = i;
        var file = new JsonConfigurationSource { Path = "appsettings.json", Optional = true, ReloadOnChange = false };
        file.FileProvider = new Microsoft.Extensions.FileProviders.PhysicalFileProvider(here);
        sources.Insert(last + 1, file);
    }

    /// <summary>The filters of the routes that feed the list copy and the run metrics.</summary>
    private static void AddFilters(EndpointBuilder endpoint)
    {
        if (endpoint is not RouteEndpointBuilder route) return;
        string? method = endpoint.Metadata.OfType<HttpMethodMetadata>().FirstOrDefault()?.HttpMethods.FirstOrDefault();
        Func<EndpointFilterInvocationContext, EndpointFilterDelegate, ValueTask<object?>>? chosen = (method, route.RoutePattern.RawText) switch
        {
            ("GET", "/v1/leaderboards/{key}/scores") => ListCacheFilter.PageServed,
            ("POST", "/v1/leaderboards/{key}/scores") => ListCacheFilter.ScoreSubmitted,
            ("PUT", "/v1/leaderboards/{key}/runs/{token}") => RunSubmitted,
            ("PUT", "/v1/players/me/name") => ListCacheFilter.NameChanged,
            _ => null,
        };
        if (chosen is null) return;
        if (route.RoutePattern.RawText == "/v1/leaderboards/{key}/scores" && method == "GET")
            endpoint.Metadata.Add(new Microsoft.AspNetCore.OutputCaching.OutputCacheAttribute { PolicyName = BoardPages.PolicyName });
        endpoint.FilterFactories.Add((_, next) => invocation => chosen(invocation, next));
    }

    private static async ValueTask<object?> RunSubmitted(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        await RunMetricsFilter.Invoke(context, inner => ListCacheFilter.ScoreSubmitted(inner, next));

    // The configured daily secret, else the one kept in the data folder (made there at first start).
    private static byte[] DailySecret(ServerSettings settings)
    {
        if (settings.DailySecret is { Length: > 0 } configured)
        {
            byte[] secret;
            try { secret = Convert.FromBase64String(configured); }
            catch (FormatException) { throw new InvalidOperationException("Daily:Secret must be base64"); }
            if (secret.Length < DuskRunner.Leaderboard.Daily.DailySeeds.SecretBytes)
                throw new InvalidOperationException($"Daily:Secret must hold at least {DuskRunner.Leaderboard.Daily.DailySeeds.SecretBytes} bytes");
            return secret;
        }
        return DuskRunner.Leaderboard.Daily.DailySeeds.LoadOrCreateSecret(Path.Combine(settings.DataDir, "daily-secret.txt"));
    }
}
