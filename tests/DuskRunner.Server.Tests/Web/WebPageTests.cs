/*
 * Checks the web pages as a plain HTTP client sees them: who is listed, paging, caching, status
 * codes, security headers, redirects, the logo and rate limits. Each server test starts a fresh
 * server and mostly searches the returned HTML for small marks such as data-player.
 * WebBoard.AddAsync seeds through the server, while WebBoard.OpenServiceAsync changes the same
 * data beside it; the caching test depends on that difference. The language test needs no server
 * and calls WebText directly.
 */
using System.Net;
using DuskRunner.Game.Content.Art;
using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Tests.Support;
using DuskRunner.Server.Tests.Support;
using DuskRunner.Server.Web;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace DuskRunner.Server.Tests.Web;

/// <summary>The web pages over plain HTTP: what they list, their headers, paging, bad input and rate limits.</summary>
public sealed class WebPageTests
{
    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task Held_runs_and_banned_players_never_show_on_the_pages(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        long shown = await WebBoard.AddAsync(server, 300, "Shown");
        // Has the highest score at first, so once the ban takes effect Shown must move up from
        // second to rank 1, which its page is checked for.
        long banned = await WebBoard.AddAsync(server, 900, "Banned");
        long heldOnly = await WebBoard.AddAsync(server, 10, "Held");
        await using (var other = await WebBoard.OpenServiceAsync(server))
        {
            Assert.True((await other.BanAsync(banned)).Ok);
            // The held player's one public score is beaten by a run that waits for an operator.
            Assert.True((await other.RemoveAsync(heldOnly)).Ok);
            // The public 10 is removed first; left in place it would keep the player on the board
            // whatever happened to the held run. The held 5000 would lead the board if it counted.
            Assert.True((await other.HoldScoreAsync(heldOnly, WebBoard.Key, heldOnly, 5000, "too even", null)).Ok);
        }

        Assert.True(await WebBoard.ListsAsync(server, "/", shown));
        Assert.False(await WebBoard.ListsAsync(server, "/", banned));
        Assert.False(await WebBoard.ListsAsync(server, "/", heldOnly));
        Assert.False(await WebBoard.ListsAsync(server, "/boards/" + WebBoard.Key, banned));
        string shownPage = await server.Client.GetStringAsync($"/players/{shown}");
        Assert.Contains("class=\"player-rank\">1<", shownPage);

        // The two cases differ: a banned player's page is not found, while a player with only a
        // held run still has a page, but one without rank, score or chosen name. GetStringAsync
        // would throw if that page were an error.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync($"/players/{banned}")).StatusCode);
        var held = await server.Client.GetStringAsync($"/players/{heldOnly}");
        Assert.DoesNotContain("5,000", held);
        Assert.DoesNotContain("player-rank", held);
        Assert.DoesNotContain("Held", held);
    }

    [Fact]
    public async Task Deeper_ranks_page_by_a_hundred_and_the_last_page_has_no_next_link()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        // 102 players with distinct scores from 1000 down to 899 fill one page of 100 and leave
        // two for the second.
        for (int i = 0; i < 102; i++) await WebBoard.AddAsync(server, 1000 - i);

        string first = await server.Client.GetStringAsync("/");
        Assert.Equal(100, Count(first, "data-player="));
        Assert.Contains("rel=\"next\" href=\"/?page=2\"", first);
        Assert.DoesNotContain("rel=\"prev\"", first);

        string second = await server.Client.GetStringAsync("/?page=2");
        // Skips the first hundred and so returns ranks 101 and 102, the two rows the second page
        // must show in the same order.
        var api = await WebBoard.ApiTopAsync(server, 100, 100);
        Assert.Equal(2, api.Count);
        Assert.Equal(2, Count(second, "data-player="));
        Assert.True(second.IndexOf($"data-player=\"{api[0].Player}\"", StringComparison.Ordinal) < second.IndexOf($"data-player=\"{api[1].Player}\"", StringComparison.Ordinal));
        // Ranks run on across pages; a page that numbered its own rows would start again at 1.
        Assert.Contains(">101<", second);
        // The link back to the first page is the bare address and not "/?page=1", so the first
        // page has one address.
        Assert.Contains("rel=\"prev\" href=\"/\"", second);
        Assert.DoesNotContain("rel=\"next\"", second);

        // Exactly a page's worth on the last full page: no link to an empty page.
        await using var hundred = await RunningServer.StartAsync(StoreKinds.Sqlite);
        // With exactly 100 entries the page is full yet nothing follows, which a check on a full
        // page alone would get wrong.
        for (int i = 0; i < 100; i++) await WebBoard.AddAsync(hundred, 50 + i);
        Assert.DoesNotContain("rel=\"next\"", await hundred.Client.GetStringAsync("/"));
    }

    /// <summary>
    /// Counts matches that do not overlap, by searching again from the end of the last one. The
    /// part must not be empty, as the search would then never move forward.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Theory, InlineData(StoreKinds.Sqlite), PostgresData]
    public async Task The_first_page_is_kept_per_language_until_a_best_through_the_server_enters_it(string kind)
    {
        // Lists are kept for an hour, far longer than the test runs, so a changed page can only
        // come from a dropped copy and not from one that ran out.
        await using var server = await RunningServer.StartAsync(kind, new Dictionary<string, string?> { ["Cache:Lists"] = "01:00:00" });
        long first = await WebBoard.AddAsync(server, 100, "First");
        // This read also fills the kept English copy that the later checks find unchanged.
        Assert.True(await WebBoard.ListsAsync(server, "/", first));
        Assert.Contains("lang=\"en\"", await server.Client.GetStringAsync("/"));

        // Written behind the server's back: the kept first page does not show it yet, the player's page (never kept) does.
        long beside;
        await using (var other = await WebBoard.OpenServiceAsync(server))
        {
            beside = (await other.StartGuestSessionAsync(DuskRunner.Leaderboard.Sessions.Secrets.NewDeviceId())).Value!.PlayerId;
            Assert.True((await other.SubmitScoreAsync(beside, WebBoard.Key, beside, 500)).Ok);
        }
        // The score of 500 would rank first, so its absence shows that the kept copy was served.
        Assert.False(await WebBoard.ListsAsync(server, "/", beside));
        Assert.Contains("class=\"player-rank\">1<", await server.Client.GetStringAsync($"/players/{beside}"));

        // Another language is a copy of its own, read afresh.
        using (var turkish = new HttpRequestMessage(HttpMethod.Get, "/"))
        {
            turkish.Headers.AcceptLanguage.ParseAdd("tr-TR");
            string page = await (await server.Client.SendAsync(turkish)).Content.ReadAsStringAsync();
            Assert.Contains("lang=\"tr\"", page);
            Assert.Contains($"data-player=\"{beside}\"", page);
        }
        // The Turkish read must not have replaced the English copy, which would happen if the
        // language were not part of what a copy is kept under.
        Assert.DoesNotContain("lang=\"tr\"", await server.Client.GetStringAsync("/"));

        // A best submitted through the server drops the board's kept pages at once.
        long second = await WebBoard.AddAsync(server, 200, "Second");
        // The page is read anew from the store, so it shows this score and also the one written
        // beside the server, which had been hidden until now.
        Assert.True(await WebBoard.ListsAsync(server, "/", second));
        Assert.True(await WebBoard.ListsAsync(server, "/", beside));
    }

    /// <summary>
    /// Faults in the query give 400, while unknown boards or players in the path give 404. Page
    /// numbers run from 1 to 10,000,000: the upper end is still OK though the board is empty, and
    /// one more is refused. The twenty-digit numbers do not fit in a 64-bit integer and must be
    /// answered like other bad input, not with a server error.
    /// </summary>
    [Theory]
    [InlineData("/?page=0", HttpStatusCode.BadRequest)]
    [InlineData("/?page=-1", HttpStatusCode.BadRequest)]
    [InlineData("/?page=abc", HttpStatusCode.BadRequest)]
    [InlineData("/?page=1&page=2", HttpStatusCode.BadRequest)]
    [InlineData("/?page=99999999999999999999", HttpStatusCode.BadRequest)]
    [InlineData("/?page=10000001", HttpStatusCode.BadRequest)]
    [InlineData("/?page=10000000", HttpStatusCode.OK)]
    [InlineData("/boards/no-such-board", HttpStatusCode.NotFound)]
    [InlineData("/boards/%3Cscript%3E", HttpStatusCode.NotFound)]
    [InlineData("/players/0", HttpStatusCode.NotFound)]
    [InlineData("/players/abc", HttpStatusCode.NotFound)]
    [InlineData("/players/99999999999999999999", HttpStatusCode.NotFound)]
    [InlineData("/players/424242", HttpStatusCode.NotFound)]
    [InlineData("/players?id=", HttpStatusCode.BadRequest)]
    [InlineData("/players?id=12x", HttpStatusCode.BadRequest)]
    [InlineData("/players?id=1&id=2", HttpStatusCode.BadRequest)]
    [InlineData("/players?id=%2F%2Fevil.example", HttpStatusCode.BadRequest)]
    public async Task Bad_addresses_get_a_page_that_says_so_with_the_same_headers(string path, HttpStatusCode status)
    {
        // A new, empty server per row, so no player has the id 424242 and earlier rows cannot use
        // up its rate limit.
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        var response = await server.Client.GetAsync(path);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // The policy is compared in full, so error pages must carry the same one as ordinary
        // pages.
        Assert.Equal(WebPages.ContentSecurityPolicy, string.Join(";", response.Headers.GetValues("Content-Security-Policy")));
        string html = await response.Content.ReadAsStringAsync();
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        // The host name given as an id must not be repeated in the page, neither as text nor as a
        // link.
        Assert.DoesNotContain("evil", html);
    }

    [Fact]
    public async Task The_search_sends_a_player_id_on_to_its_page_and_nowhere_else()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        // Redirects are switched off to see the answer itself; the shared client would follow it
        // and return the status of the page behind it.
        using var noRedirects = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.Address };
        // Decodes to " 42 " with a space on either side, which must be trimmed before the id is
        // put into the address.
        var response = await noRedirects.GetAsync("/players?id=%2042%20");
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        // OriginalString is the header as sent, so this also proves that the target is a path on
        // this server, with no host in it.
        Assert.Equal("/players/42", response.Headers.Location?.OriginalString);
    }

    [Fact]
    public async Task Pages_allow_no_script_and_no_inline_style_and_say_how_long_to_keep_them()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        long player = await WebBoard.AddAsync(server, 123, "Ada");
        foreach (string path in new[] { "/", $"/players/{player}" })
        {
            var response = await server.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            string policy = string.Join(";", response.Headers.GetValues("Content-Security-Policy"));
            // With 'none' as the default and no script-src to override it, the browser refuses
            // scripts altogether; the searches of the HTML below check that the pages do not try
            // to use any.
            Assert.Contains("default-src 'none'", policy);
            Assert.DoesNotContain("unsafe", policy);
            Assert.DoesNotContain("script-src", policy);
            Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
            Assert.Equal(TimeSpan.FromSeconds(WebPages.PageMaxAgeSeconds), response.Headers.CacheControl?.MaxAge);
            // The same address gives different languages, so a cache between server and browser
            // must keep a copy per Accept-Language value.
            Assert.Contains("Accept-Language", response.Headers.Vary);
            string html = await response.Content.ReadAsStringAsync();
            Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("style=", html, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("<style", html, StringComparison.OrdinalIgnoreCase);
        }
        var css = await server.Client.GetAsync(WebLinks.Stylesheet);
        Assert.Equal("text/css", css.Content.Headers.ContentType?.MediaType);
        // Looks for one palette colour as hex text, which ties the stylesheet to the game's
        // colours: changing the palette must change the page too.
        Assert.Contains(WebArt.Hex(Palette.Ink), await css.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_logo_is_the_title_logo_painted_by_the_game_as_a_png()
    {
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite);
        var response = await server.Client.GetAsync(WebLinks.Logo);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        byte[] png = await response.Content.ReadAsByteArrayAsync();
        // Compares every byte with a logo painted and encoded here, so the painter and the encoder
        // must give the same output on each run.
        Assert.Equal(PngWriter.Encode(LogoPainter.Logo()), png);
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width is at offset 16 as a big-endian number.
        Assert.Equal(LogoPainter.Size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
    }

    [Fact]
    public async Task Pages_count_in_the_same_rate_limit_as_the_api()
    {
        // The limit is small and its period an hour, so it cannot renew itself while the test
        // runs.
        await using var server = await RunningServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["RateLimits:PerAddress"] = "3", ["RateLimits:Period"] = "01:00:00" });
        var codes = new List<HttpStatusCode>();
        // Sends far more requests than the limit of 3. Only the first and last answers are
        // checked, so the test does not fix at which request the refusals begin.
        for (int i = 0; i < 15; i++) codes.Add((await server.Client.GetAsync("/")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, codes[0]);
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
        // The page's requests used up the address's bucket for the API too.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Client.GetAsync($"/v1/leaderboards/{WebBoard.Key}/scores")).StatusCode);
    }

    /// <summary>
    /// The higher weight wins, not the earlier place: "en;q=0.3,tr;q=0.4" gives tr. German is
    /// passed over, so "de-DE,de;q=0.9,tr;q=0.5" gives tr, the only supported language named. A
    /// weight of 0 rules a language out, "trk" must not match by its first letters, and whatever
    /// names neither language or cannot be read falls back to en.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("tr", "tr")]
    [InlineData("tr-TR,tr;q=0.9,en-US;q=0.8,en;q=0.7", "tr")]
    [InlineData("TR-tr", "tr")]
    [InlineData("en-US,en;q=0.9,tr;q=0.8", "en")]
    [InlineData("de-DE,de;q=0.9,tr;q=0.5", "tr")]
    [InlineData("de-DE", "en")]
    [InlineData("tr;q=0", "en")]
    [InlineData("en;q=0.3,tr;q=0.4", "tr")]
    [InlineData("*", "en")]
    [InlineData("tr;q=abc,,;;", "en")]
    [InlineData("trk", "en")]
    public void The_language_is_the_one_the_browser_likes_best_of_english_and_turkish(string? header, string language)
    {
        var context = new DefaultHttpContext();
        // The null row leaves the header off the request, which is a different case from the row
        // that sets it to an empty string.
        if (header is not null) context.Request.Headers.AcceptLanguage = header;
        Assert.Equal(language, WebText.For(context.Request).Language);
    }
}
