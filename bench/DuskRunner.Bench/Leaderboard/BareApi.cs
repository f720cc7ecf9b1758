using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Bench.Leaderboard;

/// <summary>
/// The ceiling the list route is measured against: a minimal API on 127.0.0.1 with one route that answers fixed
/// bytes, nothing else in its pipeline.
/// </summary>
public sealed class BareApi : IAsyncDisposable
{
    private readonly WebApplication app;

    private BareApi(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<BareApi> StartAsync(string path, byte[] body)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet(path, () => Results.Bytes(body, "application/json"));
        await app.StartAsync();
        var address = new Uri(app.Urls.First());
        if (!address.IsLoopback) throw new InvalidOperationException("the bare API listens on loopback only");
        return new BareApi(app, address);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
