using DuskRunner.Game.Replay;
using DuskRunner.Leaderboard;
using Microsoft.Extensions.Configuration;

namespace DuskRunner.Server.Hosting;

/// <summary>
/// The server's settings, from the command line (<c>--data-dir</c>, <c>--database</c>, and any
/// <c>--Section:Key=value</c>), the environment (<c>DUSKRUNNER_DATABASE</c>, <c>DUSKRUNNER_DATA_DIR</c>) and
/// appsettings files, in ASP.NET Core's usual order.
/// </summary>
public sealed record ServerSettings
{
    public const string DatabaseVariable = "DUSKRUNNER_DATABASE";
    public const string DataDirVariable = "DUSKRUNNER_DATA_DIR";

    /// <summary>Folder of the SQLite file when no PostgreSQL connection is given.</summary>
    public required string DataDir { get; init; }

    /// <summary>A PostgreSQL connection string ("Host=…"), or null for SQLite in <see cref="DataDir"/>.</summary>
    public string? Database { get; init; }

    public LeaderboardOptions Leaderboard { get; init; } = new();

    /// <summary>Requests per second one client address may make (with bursts up to twice as many).</summary>
    public int RequestsPerAddress { get; init; } = 50;

    /// <summary>Requests per second one session token may make (with bursts up to twice as many).</summary>
    public int RequestsPerToken { get; init; } = 10;

    /// <summary>The period the two request limits count over (a second; longer periods suit tests and tight servers).</summary>
    public TimeSpan RateLimitPeriod { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Largest request body read, in bytes; a larger one is refused with 413.</summary>
    public int MaxBodyBytes { get; init; } = 4096;

    /// <summary>Replays checked at the same time (each takes one core while it runs).</summary>
    public int VerifyWorkers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Replays that may wait for a worker; past that a submission is refused with 503.</summary>
    public int VerifyQueue { get; init; } = 32;

    /// <summary>
    /// Longest a replay may take to check; past it the submission is refused with 503. A ten-hour run takes about
    /// 8 s of one core.
    /// </summary>
    public TimeSpan VerifyTimeLimit { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>What a submitted replay must keep to.</summary>
    public ReplayLimits Replays { get; init; } = new();

    /// <summary>
    /// Whether a score counts only with the replay of its run, played under a run token (the plain score route is
    /// then refused with 422). On by default: only a token run enters an online board.
    /// </summary>
    public bool RequireReplays { get; init; } = true;

    /// <summary>
    /// Whether a run the behaviour assessment or the history rules find suspect is held for review (on by default);
    /// off, every verified run is listed at once.
    /// </summary>
    public bool HoldSuspectRuns { get; init; } = true;

    /// <summary>Addresses of the reverse proxies whose <c>X-Forwarded-For</c> and <c>X-Forwarded-Proto</c> are believed.</summary>
    public IReadOnlyList<string> KnownProxies { get; init; } = [];

    /// <summary>Networks (CIDR, e.g. <c>10.0.0.0/8</c>) of trusted reverse proxies.</summary>
    public IReadOnlyList<string> KnownNetworks { get; init; } = [];

    /// <summary>How long a database that does not answer yet (still starting) is tried again at start-up.</summary>
    public TimeSpan DatabaseStartWait { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a stopping server lets running requests (and replay checks) finish before it answers them 503.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>A URL of its own for <c>/metrics</c> (e.g. <c>http://127.0.0.1:9464</c>), or null to serve it beside the API.</summary>
    public string? MetricsAddress { get; init; }

    /// <summary>How long a copy of a board's first pages may be served; a change made by this process drops it at once.</summary>
    public TimeSpan ListCacheDuration { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The daily run's secret in base64 (at least 32 bytes), or null to make one at first start and keep it in the
    /// data folder (<c>daily-secret.txt</c>, owner-only). Never logged.
    /// </summary>
    public string? DailySecret { get; init; }

    public static ServerSettings From(IConfiguration config)
    {
        var defaults = new LeaderboardOptions();
        var shipped = new ServerSettings { DataDir = "" };
        string? database = config["database"] ?? Environment.GetEnvironmentVariable(DatabaseVariable);
        string dataDir = config["data-dir"] ?? Environment.GetEnvironmentVariable(DataDirVariable)
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "DuskRunner.Server");
        var boards = config.GetSection("Leaderboard:Boards").Get<string[]>();
        return new ServerSettings
        {
            DataDir = dataDir,
            DailySecret = config["Daily:Secret"],
            Database = string.IsNullOrWhiteSpace(database) ? null : database,
            Leaderboard = new LeaderboardOptions
            {
                Boards = boards is { Length: > 0 } ? boards : defaults.Boards,
                MaxScore = config.GetValue("Leaderboard:MaxScore", defaults.MaxScore),
                SessionLifetime = config.GetValue("Leaderboard:SessionLifetime", defaults.SessionLifetime),
                SessionsPerPlayer = config.GetValue("Leaderboard:SessionsPerPlayer", defaults.SessionsPerPlayer),
            },
            RequestsPerAddress = config.GetValue("RateLimits:PerAddress", shipped.RequestsPerAddress),
            RequestsPerToken = config.GetValue("RateLimits:PerToken", shipped.RequestsPerToken),
            RateLimitPeriod = config.GetValue("RateLimits:Period", shipped.RateLimitPeriod),
            MaxBodyBytes = config.GetValue("Limits:MaxBodyBytes", shipped.MaxBodyBytes),
            VerifyWorkers = Math.Max(1, config.GetValue("Verification:Workers", shipped.VerifyWorkers)),
            VerifyQueue = Math.Max(0, config.GetValue("Verification:Queue", shipped.VerifyQueue)),
            VerifyTimeLimit = config.GetValue("Verification:TimeLimit", shipped.VerifyTimeLimit),
            Replays = shipped.Replays with
            {
                MaxBytes = config.GetValue("Verification:MaxReplayBytes", shipped.Replays.MaxBytes),
                MaxFrames = config.GetValue("Verification:MaxFrames", shipped.Replays.MaxFrames),
            },
            RequireReplays = config.GetValue("Verification:RequireReplays", shipped.RequireReplays),
            HoldSuspectRuns = config.GetValue("Verification:HoldSuspectRuns", shipped.HoldSuspectRuns),
            KnownProxies = config.GetSection("ForwardedHeaders:KnownProxies").Get<string[]>() ?? [],
            KnownNetworks = config.GetSection("ForwardedHeaders:KnownNetworks").Get<string[]>() ?? [],
            DatabaseStartWait = config.GetValue("Database:StartWait", shipped.DatabaseStartWait),
            ShutdownTimeout = config.GetValue("Shutdown:Timeout", shipped.ShutdownTimeout),
            MetricsAddress = config["Metrics:Address"] is { Length: > 0 } metrics ? metrics : null,
            ListCacheDuration = config.GetValue("Cache:Lists", shipped.ListCacheDuration),
        };
    }
}
