/*
 * Drives the web pages in headless Chromium to check what plain HTTP cannot: rendered text,
 * layout, dialogs, language choice and links that work when clicked. Each test starts its own
 * server, seeds it through WebBoard or through a second service opened on the same data, and then
 * opens pages at phone or desktop size. Rows turns the board's table into tuples that the tests
 * compare with the API or with the seeded values. Seeding comes before the first page load, as the
 * first page of a board may be kept by the server. Screenshots are saved for people to look at; no
 * test compares them with a stored picture.
 */
using System.Text.Json;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;

namespace DuskRunner.Server.Tests.Web;

/// <summary>The web pages in a real browser: the installed Chromium, headless, on the test server over loopback.</summary>
public sealed class WebPageBrowserTests
{
    /// <summary>
    /// CSS pixels of the browser window; the layout checks compare the document's scroll width with
    /// this window, so both a narrow and a wide case are covered.
    /// </summary>
    private const int PhoneWidth = 390, PhoneHeight = 844, DesktopWidth = 1280, DesktopHeight = 900;

    /// <summary>Names that try markup, script, reordering, stacking and hiding; written straight into the store.</summary>
    public static readonly string[] HostileNames =
    [
        "<script>alert(1)</script>",
        "\"><img src=x onerror=alert(2)>",
        "</td></tr></table>x",
        "\u202Egnp.exe\u202C top",
        "\u202Bright-to-left",
        "Z\u0351\u0307\u0308\u0309\u030A\u030B\u030C\u030D\u030E\u0310\u0311\u0312\u0313\u0314\u0315\u031A\u033D\u033E\u033F\u0346\u034A\u034B\u034C\u0350\u0352\u0357a\u0316\u0317\u0318\u0319\u031C\u031D\u031E\u031F\u0320\u0324\u0325\u0326\u0329\u032A\u032B\u032C\u032D\u032E\u032F\u0330",
        "A\u200B\u200C\u200D\u2060\uFEFFB",
        "&lt;b&gt;bold&lt;/b&gt;",
        "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
        "\u0645\u0631\u062D\u0628\u0627 123",
    ];

    /// <summary>
    /// Lies beside the test binaries. Tests call Directory.CreateDirectory before saving, which
    /// does nothing when the folder already exists, so they can run in any order.
    /// </summary>
    private static string ScreenshotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [BrowserFact]
    public async Task The_board_shows_the_entries_the_api_returns_in_order_and_each_row_links_its_replay()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        // Ada and Bob share 1234 on purpose: the earlier one must come first, and Bob's own page
        // must then say rank 2, not a shared 1.
        long ada = await WebBoard.AddAsync(server, 1234, "Ada");
        await WebBoard.AddAsync(server, 87, "Çağrı");
        long tie = await WebBoard.AddAsync(server, 1234, "Bob");
        // Added without a name, so the page has to fall back to "Player#" and the id.
        long nameless = await WebBoard.AddAsync(server, 500);
        await WebBoard.AddAsync(server, 12, "Zeynep");
        byte[] replay = [1, 2, 3, 4, 5];
        // The replay is put straight into the store for Ada only; the second service is disposed
        // before the browser starts, so what follows is read through the server alone.
        await using (var other = await WebBoard.OpenServiceAsync(server))
            await other.Store.SaveReplayAsync(WebBoard.Key, ada, replay);
        var api = await WebBoard.ApiTopAsync(server);

        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(DesktopWidth, DesktopHeight);
        await page.GotoAsync(new Uri(server.Address, "/").ToString());
        var rows = await Rows(page);

        // The expected rows are built from the API's answer, in its order, so page and API cannot
        // disagree on rank, name, distance or player. The score is formatted as the page should
        // show it: 1234 becomes "1,234 m" with en-GB grouping.
        Assert.Equal(api.Select(e => (e.Rank.ToString(), e.Name.Length > 0 ? e.Name : $"Player#{e.Player}", e.Score.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-GB")) + " m", e.Player)),
            rows.Select(r => (r.Rank, r.Name, r.Metres, r.Player)));
        Assert.Equal([ada, tie], api.Take(2).Select(e => e.Player));
        Assert.Equal($"Player#{nameless}", rows.Single(r => r.Player == nameless).Name);

        // The replay link downloads the kept replay through the API's route.
        var link = page.Locator($"tr[data-player='{ada}'] td.replay a");
        string href = (await link.GetAttributeAsync("href"))!;
        Assert.Equal($"/v1/leaderboards/{WebBoard.Key}/members/{ada}/replay", href);
        // The link is fetched with the plain client, so the bytes are compared as sent, without a
        // browser download in between.
        Assert.Equal(replay, await server.Client.GetByteArrayAsync(href));

        // A player's name leads to the player's page: rank and best.
        await page.Locator($"tr[data-player='{tie}'] a.name").ClickAsync();
        // The click only starts the navigation; waiting for the address keeps the next lines from
        // reading the board page.
        await page.WaitForURLAsync($"**/players/{tie}");
        Assert.Equal("2", await page.Locator(".player-rank").TextContentAsync());
        Assert.Equal("1,234 m", await page.Locator(".player-best").TextContentAsync());
        Directory.CreateDirectory(ScreenshotFolder);
        await page.ScreenshotAsync(new() { Path = Path.Combine(ScreenshotFolder, "player-desktop.png"), FullPage = true });
    }

    [BrowserFact]
    public async Task Hostile_names_show_as_their_own_text_and_never_break_the_layout()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        var players = new List<long>();
        // Scores fall by 10 from 5000, so the rows come out in the order of HostileNames: index 0
        // scores 5000, index 1 scores 4990. The plain player's 1 puts it last, which the height
        // check below depends on.
        for (int i = 0; i < HostileNames.Length; i++) players.Add(await WebBoard.AddAsync(server, 5000 - i * 10));
        long plain = await WebBoard.AddAsync(server, 1, "Plain");
        await using (var other = await WebBoard.OpenServiceAsync(server))
            for (int i = 0; i < HostileNames.Length; i++) Assert.True(await other.Store.SetNameAsync(players[i], HostileNames[i]));

        await using var browser = await Browser.LaunchAsync();
        foreach (var (width, height) in new[] { (PhoneWidth, PhoneHeight), (DesktopWidth, DesktopHeight) })
        {
            var page = await browser.NewPageAsync(width, height);
            var dialogs = new List<string>();
            // Attached before the page is opened, so a script that runs during loading is caught
            // too. The dialog has to be dismissed because an open one blocks the page and would
            // hang the test; the task is discarded since the handler is not async.
            page.Dialog += (_, dialog) => { dialogs.Add(dialog.Message); _ = dialog.DismissAsync(); };
            await page.GotoAsync(new Uri(server.Address, "/").ToString());

            var rows = await Rows(page);
            Assert.Equal([.. players, plain], rows.Select(r => r.Player));
            // Compares the text as the browser parsed it with the raw names. A name holding
            // "&lt;b&gt;" must come back with those very characters, so this fails both when
            // escaping is missing and when it is done twice.
            Assert.Equal([.. HostileNames, "Plain"], rows.Select(r => r.Name));
            Assert.Empty(dialogs);
            Assert.Equal(0, await page.EvaluateAsync<int>("document.scripts.length"));
            // The one image is the logo; a second would mean that the name with the img tag had
            // become an element.
            Assert.Equal(1, await page.EvaluateAsync<int>("document.images.length"));
            // A cell within a cell, or a table within the body, would show that the name with
            // closing tags had broken out of its own cell.
            Assert.Equal(0, await page.EvaluateAsync<int>("document.querySelectorAll('td td, tbody table').length"));

            // Every row as high as the plain one, every name inside its own cell, nothing wider than the window.
            var layout = await page.EvaluateAsync<JsonElement>("""
                () => [...document.querySelectorAll('tbody tr')].map(tr => {
                    const cell = tr.querySelector('a.name').parentElement.getBoundingClientRect();
                    const name = tr.querySelector('a.name').getBoundingClientRect();
                    return [tr.getBoundingClientRect().height, cell.left, cell.right, name.left, name.right, name.top, name.bottom, cell.top, cell.bottom];
                })
                """);
            // The last row is the plain name's, and its height is the measure for the others.
            // Stacked marks or a wrapped long name would make a row taller than this.
            double plainHeight = layout[layout.GetArrayLength() - 1][0].GetDouble();
            foreach (var row in layout.EnumerateArray())
            {
                // Follows the order of the script's array: 0 is the row's height, 1 and 2 the
                // cell's left and right, 3 and 4 the name's left and right, 5 and 6 the name's top
                // and bottom, 7 and 8 the cell's top and bottom.
                var v = row.EnumerateArray().Select(x => x.GetDouble()).ToArray();
                Assert.InRange(v[0], plainHeight - 1, plainHeight + 1);
                // Half a pixel of slack absorbs fractional layout positions, which would otherwise
                // fail a name that fits.
                Assert.True(v[3] >= v[1] - 0.5 && v[4] <= v[2] + 0.5, $"a name runs out of its cell at {width} px");
                Assert.True(v[5] >= v[7] - 0.5 && v[6] <= v[8] + 0.5, $"a name rises out of its row at {width} px");
            }
            Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), $"the page scrolls sideways at {width} px");
            // Isolation keeps the direction marks in a name from reordering the text around it;
            // textContent cannot reveal that, as it gives the characters in source order.
            Assert.Equal("isolate", await page.EvaluateAsync<string>("getComputedStyle(document.querySelector('a.name')).unicodeBidi"));
            Directory.CreateDirectory(ScreenshotFolder);
            await page.ScreenshotAsync(new() { Path = Path.Combine(ScreenshotFolder, $"hostile-names-{width}.png"), FullPage = true });
            // Closes the whole context and not just the page, so the next width starts without
            // state left from this one.
            await page.Context.CloseAsync();
        }
    }

    [BrowserFact]
    public async Task A_turkish_browser_gets_the_page_in_turkish()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        long ilker = await WebBoard.AddAsync(server, 12345, "İlker");
        await using var browser = await Browser.LaunchAsync();
        // The locale also sets the Accept-Language header the browser sends, and that header is
        // what the server chooses the language by.
        var page = await browser.NewPageAsync(DesktopWidth, DesktopHeight, locale: "tr-TR");
        await page.GotoAsync(new Uri(server.Address, "/").ToString());

        Assert.Equal("tr", await page.GetAttributeAsync("html", "lang"));
        Assert.Equal("Dusk Runner skor tablosu", await page.TitleAsync());
        Assert.Equal(["Sıra", "Oyuncu", "Mesafe", "Ne zaman", "Tekrar"], (await page.Locator("thead th").AllTextContentsAsync()).ToArray());
        Assert.Equal("Tüm zamanlar", await page.Locator(".boards .current").TextContentAsync());
        // Single throws unless there is exactly one row, so a stray entry fails here as well.
        var row = (await Rows(page)).Single();
        // Turkish groups thousands with a dot: 12345 shows as "12.345 m".
        Assert.Equal(("İlker", "12.345 m"), (row.Name, row.Metres));
        Assert.Equal("İndir", await page.Locator("td.replay a").TextContentAsync());
        Directory.CreateDirectory(ScreenshotFolder);
        await page.ScreenshotAsync(new() { Path = Path.Combine(ScreenshotFolder, "board-turkish.png"), FullPage = true });

        // The search works without script, in Turkish too.
        var plain = await browser.NewPageAsync(PhoneWidth, PhoneHeight, locale: "tr-TR", javaScript: false);
        await plain.GotoAsync(new Uri(server.Address, "/").ToString());
        await plain.FillAsync("#player-id", ilker.ToString());
        await plain.ClickAsync("button[type=submit]");
        await plain.WaitForURLAsync($"**/players/{ilker}");
        Assert.Equal("İlker", await plain.Locator("h1 .name").TextContentAsync());
        Assert.Equal("1", await plain.Locator(".player-rank").TextContentAsync());
        Assert.Equal("12.345 m", await plain.Locator(".player-best").TextContentAsync());
        // First picks one of several matching terms; reading text from a locator that matches more
        // than one element is an error in Playwright.
        Assert.Equal("Sıra", await plain.Locator(".stats dt").First.TextContentAsync());
    }

    [BrowserFact]
    public async Task The_board_shows_when_each_best_was_reached_and_a_player_page_the_recent_runs_but_never_a_held_one()
    {
        var start = new DateTimeOffset(2026, 6, 1, 10, 0, 0, TimeSpan.Zero);
        // Two clocks separate when runs are made from when pages are read. runClock is moved for
        // each run, while pageClock stays 3 days and 2 hours after the start, so the ages on the
        // pages do not depend on the real date.
        var runClock = new ManualClock(start);
        var pageClock = new ManualClock(start.AddDays(3).AddHours(2));
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, services: s => s.AddSingleton<TimeProvider>(pageClock));
        long ada = (await server.NewGuestAsync()).PlayerId, old = (await server.NewGuestAsync()).PlayerId;
        await using (var other = await WebBoard.OpenServiceAsync(server, runClock))
        {
            Assert.True((await other.SetNameAsync(ada, "Ada")).Ok);
            Assert.True((await other.SetNameAsync(old, "Old")).Ok);
            // Stores one run as of the given time. The clock must be moved before the score is
            // stored, as the service reads the time from it; the result of storing is then handed
            // to RecordRunAsync, which puts the run in the player's history. A failed store stops
            // the test with the service's own detail text.
            async Task RunAsync(long player, int score, DateTimeOffset at, bool held = false)
            {
                runClock.Now = at;
                var stored = held ? await other.HoldScoreAsync(player, WebBoard.Key, player, score, "too even", null)
                    : await other.SubmitScoreAsync(player, WebBoard.Key, player, score);
                Assert.True(stored.Ok, stored.Detail);
                await other.RecordRunAsync(player, WebBoard.Key, score, stored.Value!);
            }
            // The first run stays Ada's best, since the 900 a day later is lower; the board must
            // therefore show the first day and not the latest one.
            await RunAsync(ada, 1500, start);
            await RunAsync(ada, 900, start.AddDays(1));
            // Both the highest and the newest of Ada's runs, so if held runs leaked it would
            // become her best and head her recent runs.
            await RunAsync(ada, 7777, start.AddDays(3), held: true);
            await RunAsync(old, 800, start.AddMinutes(5));
        }
        // A best kept before the board noted its time.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(server.DataDir!, "leaderboard.db")))
        {
            connection.Open();
            using var forget = connection.CreateCommand();
            // Clears the time of this player's score behind the server's back. It happens before
            // the board is first requested, so no kept copy can still carry the old time.
            forget.CommandText = "UPDATE scores SET reached_at = NULL WHERE player_id = $player;";
            forget.Parameters.AddWithValue("$player", old);
            forget.ExecuteNonQuery();
        }

        using (var api = await server.GetJsonAsync($"/v1/leaderboards/{WebBoard.Key}/scores"))
        {
            var entries = api.RootElement.GetProperty("entries");
            // Entry 0 is Ada with 1500, entry 1 is Old with 800. The API must give null for the
            // unknown time and not a made-up date.
            Assert.Equal(start, entries[0].GetProperty("reachedAt").GetDateTimeOffset());
            Assert.Equal(JsonValueKind.Null, entries[1].GetProperty("reachedAt").ValueKind);
        }

        await using var browser = await Browser.LaunchAsync();
        Directory.CreateDirectory(ScreenshotFolder);
        // Each pass changes both window size and language, so two passes cover both sizes and both
        // languages, though not every pairing.
        foreach (var (label, width, height, locale) in new[] { ("phone", PhoneWidth, PhoneHeight, "tr-TR"), ("desktop", DesktopWidth, DesktopHeight, "en-GB") })
        {
            bool turkish = locale == "tr-TR";
            var page = await browser.NewPageAsync(width, height, locale: locale);
            await page.GotoAsync(new Uri(server.Address, "/").ToString());
            Assert.Equal([ada, old], (await Rows(page)).Select(r => r.Player));
            var when = page.Locator($"tr[data-player='{ada}'] td.when time");
            // The best was reached 3 days and 2 hours before the page clock, which shows as 3
            // whole days; the exact time stays available in the title.
            Assert.Equal(turkish ? "3 gün önce" : "3 days ago", await when.TextContentAsync());
            Assert.Equal("2026-06-01 10:00:00 UTC", await when.GetAttributeAsync("title"));
            Assert.Equal("—", await page.Locator($"tr[data-player='{old}'] td.when").TextContentAsync());
            // With no known time there must be only the dash, and no time element with an empty or
            // invalid value.
            Assert.Equal(0, await page.Locator($"tr[data-player='{old}'] td.when time").CountAsync());
            await page.ScreenshotAsync(new() { Path = Path.Combine(ScreenshotFolder, $"board-when-{label}.png"), FullPage = true });
            // The message lists each element whose right edge lies past the window, with its tag,
            // class and position, to show what caused the overflow. It is an argument of the call,
            // so its script runs even when the check passes.
            Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"),
                $"the page scrolls sideways at {width} px: " + await page.EvaluateAsync<string>("() => [...document.querySelectorAll('body *')].filter(e => e.getBoundingClientRect().right > window.innerWidth).map(e => e.tagName + '.' + e.className + ':' + Math.round(e.getBoundingClientRect().right)).join(' ')"));

            await page.GotoAsync(new Uri(server.Address, $"/players/{ada}").ToString());
            Assert.Equal(turkish ? "3 gün önce" : "3 days ago", await page.Locator(".player-when time").TextContentAsync());
            var runs = await page.EvaluateAsync<JsonElement>("""
                () => [...document.querySelectorAll('table.runs tbody tr')].map(tr => [
                    tr.querySelector('.metres').textContent, tr.querySelector('.when time').textContent, tr.querySelector('.when time').title])
                """);
            // Newest first, not best first: the 900 of the second day comes before the 1500 of the
            // first. The 900 was run 2 days and 2 hours before the page clock, hence 2 days ago.
            var shown = runs.EnumerateArray().Select(r => (r[0].GetString()!.Replace(' ', ' '), r[1].GetString(), r[2].GetString())).ToArray();
            Assert.Equal(turkish
                ? [("900 m", "2 gün önce", "2026-06-02 10:00:00 UTC"), ("1.500 m", "3 gün önce", "2026-06-01 10:00:00 UTC")]
                : [("900 m", "2 days ago", "2026-06-02 10:00:00 UTC"), ("1,500 m", "3 days ago", "2026-06-01 10:00:00 UTC")], shown);
            // Searches the whole markup, attributes included, for the held score with a comma,
            // with a dot and without grouping, so it cannot hide in a link or title in either
            // language.
            string html = await page.ContentAsync();
            Assert.DoesNotContain("7,777", html);
            Assert.DoesNotContain("7.777", html);
            Assert.DoesNotContain("7777", html);
            Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), $"the player page scrolls sideways at {width} px");
            await page.ScreenshotAsync(new() { Path = Path.Combine(ScreenshotFolder, $"player-runs-{label}.png"), FullPage = true });
            await page.Context.CloseAsync();
        }
    }

    [BrowserFact]
    public async Task Screenshots_of_the_board_at_phone_and_desktop_width()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        // Mixes ordinary names with markup, a very long name and an empty one, to make the
        // pictures show the awkward rows too.
        string[] names = ["Ada", "Çağrı", "Mira", "Bolt", "Zeynep", "Nova", "<b>hi</b>", "Pip", "", "WWWWWWWWWWWWWWWWWWWW", "Sable", "Grim"];
        // Scores fall by 271 per name, from 4321 to 1340 for the twelfth, so the rows keep the
        // array's order. An empty entry is passed as null, which adds a player without a name.
        for (int i = 0; i < names.Length; i++) await WebBoard.AddAsync(server, 4321 - i * 271, names[i].Length > 0 ? names[i] : null);

        await using var browser = await Browser.LaunchAsync();
        Directory.CreateDirectory(ScreenshotFolder);
        foreach (var (label, width, height) in new[] { ("phone", PhoneWidth, PhoneHeight), ("desktop", DesktopWidth, DesktopHeight) })
        {
            var page = await browser.NewPageAsync(width, height);
            await page.GotoAsync(new Uri(server.Address, "/").ToString());
            // naturalWidth is 0 for an image that could not be fetched or decoded, even though its
            // element is there.
            Assert.True(await page.EvaluateAsync<bool>("document.querySelector('.brand img').naturalWidth > 0"), "the logo did not load");
            Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), $"the page scrolls sideways at {width} px");
            string file = Path.Combine(ScreenshotFolder, $"board-{label}.png");
            await page.ScreenshotAsync(new() { Path = file, FullPage = true });
            Assert.True(new FileInfo(file).Length > 0);
            await page.Context.CloseAsync();
        }
    }

    /// <summary>
    /// Reads the board's rows in document order with a single script call. It only fits a page
    /// whose body rows all have a rank, a name link and a distance; a row lacking one makes the
    /// script throw and the test fail. Non-breaking spaces in the distance become plain ones, so
    /// tests can write "1,234 m" with an ordinary space, and the player id is parsed from the row's
    /// data attribute.
    /// </summary>
    private static async Task<List<(string Rank, string Name, string Metres, long Player)>> Rows(IPage page)
    {
        var rows = await page.EvaluateAsync<JsonElement>("""
            () => [...document.querySelectorAll('tbody tr')].map(tr => [
                tr.querySelector('.rank').textContent, tr.querySelector('a.name').textContent,
                tr.querySelector('.metres').textContent, tr.dataset.player])
            """);
        return rows.EnumerateArray()
            .Select(r => (r[0].GetString()!, r[1].GetString()!, r[2].GetString()!.Replace('\u00a0', ' '), long.Parse(r[3].GetString()!)))
            .ToList();
    }
}
