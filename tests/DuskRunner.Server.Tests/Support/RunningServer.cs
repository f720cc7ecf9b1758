using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using DuskRunner.Leaderboard.Sessions;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Server.Tests.Support;

/// <summary>
/// The real server on Kestrel, on a free loopback port, over a real store: SQLite in a temporary data folder or a
/// fresh PostgreSQL database. Extra settings go in as configuration, as on the command line.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string? folder;
    /// <summary>
    /// Set only when StartAsync made the database itself. It stays null for SQLite and for a
    /// connection string from the caller, who then has to drop that database.
    /// </summary>
    private readonly PostgresTestDatabase? database;

    private RunningServer(WebApplication app, string? folder, PostgresTestDatabase? database, Uri address)
    {
        this.app = app;
        this.folder = folder;
        this.database = database;
        Address = address;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri Address { get; }
    public HttpClient Client { get; }
    public string? DataDir => folder;
    public string? ConnectionString => database?.ConnectionString;

    /// <summary>The running server's services (its endpoints, its settings, its run tokens, its store).</summary>
    public IServiceProvider Services => app.Services;

    /// <param name="services">Services of the test's own, set before the server's (e.g. run tokens on another clock).</param>
    public static async Task<RunningServer> StartAsync(string kind, IDictionary<string, string?>? settings = null, string? connectionString = null,
        Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null)
    {
        PostgresTestDatabase? database = null;
        // Every server gets a data folder of its own (a PostgreSQL server keeps its replays there).
        string folder = Path.Combine(Path.GetTempPath(), "dr-srv-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", folder };
        if (kind != StoreKinds.Sqlite && connectionString is not null)
        {
            args.AddRange(["--database", connectionString]);
        }
        else if (kind != StoreKinds.Sqlite)
        {
            database = PostgresTestDatabase.Create();
            args.AddRange(["--database", database.ConnectionString]);
        }
        var app = await LeaderboardServer.CreateAsync([.. args], builder =>
        {
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["RateLimits:PerAddress"] = "100000",
                ["RateLimits:PerToken"] = "100000",
                // Most tests set a board up with plain scores; the verified-score tests ask for replays themselves.
                ["Verification:RequireReplays"] = "false",
                // A loaded machine checks a long replay slowly; only a test of the time limit sets a short one.
                ["Verification:TimeLimit"] = "00:05:00",
            });
            if (settings is not null) builder.Configuration.AddInMemoryCollection(settings);
            services?.Invoke(builder.Services);
        });
        await app.StartAsync();
        return new RunningServer(app, folder, database, new Uri(app.Urls.First()));
    }

    /// <summary>Logs a new device in; returns its player id and token.</summary>
    public async Task<(long PlayerId, string Token)> NewGuestAsync()
    {
        var response = await Client.PostAsJsonAsync("/v1/sessions/guest", new { deviceId = Secrets.NewDeviceId() });
        response.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (body.RootElement.GetProperty("playerId").GetInt64(), body.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Does not check the status, so refusals come back as ordinary responses. Disposing the
    /// request also disposes its content, so each call needs a new content object.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token = null, HttpContent? content = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Client.SendAsync(request);
    }

    /// <summary>
    /// Throws on a status outside 2xx, so it suits only reads that must succeed. The caller
    /// disposes the returned document.
    /// </summary>
    public async Task<JsonDocument> GetJsonAsync(string path)
    {
        var response = await Client.GetAsync(path);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        database?.Drop();
        if (folder is not null)
        {
            // Pooled SQLite connections can keep the database file open after the app is gone,
            // which on Windows blocks the delete. A folder that still cannot be removed is left
            // behind without failing the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
