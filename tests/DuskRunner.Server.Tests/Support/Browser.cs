using Microsoft.Playwright;

namespace DuskRunner.Server.Tests.Support;

/// <summary>
/// The installed Chromium, headless, driven through Playwright. Nothing is downloaded: the browser is the one on
/// the machine, and the pages it opens are the test server's on loopback.
/// </summary>
public sealed class Browser : IAsyncDisposable
{
    private readonly IPlaywright playwright;

    private Browser(IPlaywright playwright, IBrowser chromium)
    {
        this.playwright = playwright;
        Chromium = chromium;
    }

    public IBrowser Chromium { get; }

    public static async Task<Browser> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        var args = new List<string>
        {
            "--no-first-run", "--disable-component-update", "--disable-sync", "--disable-gpu",
            // Every name but the loopback address fails to resolve: the browser reaches the test server and nothing else.
            "--host-resolver-rules=MAP * ~NOTFOUND, EXCLUDE 127.0.0.1",
        };
        // Chromium refuses to start its sandbox as root (as in a CI container).
        if (Environment.UserName == "root") args.Add("--no-sandbox");
        var chromium = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Support.Chromium.ExecutablePath ?? throw new InvalidOperationException(Support.Chromium.SkipReason),
            Headless = true,
            Args = args,
            Timeout = 60_000,
        });
        return new Browser(playwright, chromium);
    }

    /// <summary>A fresh page (its own cookies and cache) of the given size and language, with or without script.</summary>
    public async Task<IPage> NewPageAsync(int width, int height, string locale = "en-GB", bool javaScript = true)
    {
        var context = await Chromium.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            Locale = locale,
            JavaScriptEnabled = javaScript,
        });
        // A loaded machine is slow, not wrong: waits end only when something hangs.
        context.SetDefaultTimeout(120_000);
        context.SetDefaultNavigationTimeout(120_000);
        return await context.NewPageAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Chromium.CloseAsync();
        playwright.Dispose();
    }
}
