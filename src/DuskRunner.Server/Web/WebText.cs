using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace DuskRunner.Server.Web;

/// <summary>The words of the web pages in one language, chosen from the browser's <c>Accept-Language</c>.</summary>
public sealed record WebText
{
    /// <summary>The page's <c>lang</c> attribute.</summary>
    public required string Language { get; init; }
    public required CultureInfo Culture { get; init; }
    public required string Title { get; init; }
    /// <summary>The line under the game's name beside the logo.</summary>
    public required string Subtitle { get; init; }
    public required string AllTime { get; init; }
    /// <summary>The tab of today's daily board.</summary>
    public required string Today { get; init; }
    public required string Rank { get; init; }
    public required string Player { get; init; }
    public required string Distance { get; init; }
    public required string Replay { get; init; }
    public required string Download { get; init; }
    public required string Empty { get; init; }
    public required string PlayerId { get; init; }
    public required string Find { get; init; }
    public required string Previous { get; init; }
    public required string Next { get; init; }
    /// <summary>"Ranks {0}–{1}".</summary>
    public required string RanksFormat { get; init; }
    public required string Best { get; init; }
    public required string Unranked { get; init; }
    public required string SeeOnBoard { get; init; }
    public required string NotFoundTitle { get; init; }
    public required string NoSuchPlayer { get; init; }
    public required string NoSuchBoard { get; init; }
    public required string BadPage { get; init; }
    public required string BadPlayerId { get; init; }
    public required string BackToBoard { get; init; }
    /// <summary>The heading of the column of when each best was reached.</summary>
    public required string When { get; init; }
    public required string RecentRuns { get; init; }
    public required string NoRecentRuns { get; init; }
    public required string JustNow { get; init; }
    /// <summary>"{0} ago" for a span of time already worded ("3 days").</summary>
    public required string AgoFormat { get; init; }
    /// <summary>The units of a time ago, one and many: minute, minutes, hour, hours, day, days, month, months, year, years.</summary>
    public required string[] Units { get; init; }

    public static readonly WebText English = new()
    {
        Language = "en",
        Culture = CultureInfo.GetCultureInfo("en-GB"),
        Title = "Dusk Runner leaderboard",
        Subtitle = "Leaderboard",
        AllTime = "All time",
        Today = "Today",
        Rank = "Rank",
        Player = "Player",
        Distance = "Distance",
        Replay = "Replay",
        Download = "Download",
        Empty = "Nobody has run here yet. Be the first!",
        PlayerId = "Player id",
        Find = "Find",
        Previous = "Previous 100",
        Next = "Next 100",
        RanksFormat = "Ranks {0}–{1}",
        Best = "Best run",
        Unranked = "No run on this board yet.",
        SeeOnBoard = "See on the board",
        NotFoundTitle = "Not found",
        NoSuchPlayer = "There is no player with that id on this board.",
        NoSuchBoard = "There is no leaderboard here.",
        BadPage = "That page number is not one we have: pages are counted from 1.",
        BadPlayerId = "A player id is a whole number, such as 123.",
        BackToBoard = "Back to the leaderboard",
        When = "When",
        RecentRuns = "Recent runs",
        NoRecentRuns = "No verified run to show yet.",
        JustNow = "just now",
        AgoFormat = "{0} ago",
        Units = ["minute", "minutes", "hour", "hours", "day", "days", "month", "months", "year", "years"],
    };

    public static readonly WebText Turkish = new()
    {
        Language = "tr",
        Culture = CultureInfo.GetCultureInfo("tr-TR"),
        Title = "Dusk Runner skor tablosu",
        Subtitle = "Skor tablosu",
        AllTime = "Tüm zamanlar",
        Today = "Bugün",
        Rank = "Sıra",
        Player = "Oyuncu",
        Distance = "Mesafe",
        Replay = "Tekrar",
        Download = "İndir",
        Empty = "Burada henüz kimse koşmadı. İlk sen ol!",
        PlayerId = "Oyuncu numarası",
        Find = "Bul",
        Previous = "Önceki 100",
        Next = "Sonraki 100",
        RanksFormat = "{0}–{1}. sıralar",
        Best = "En iyi koşu",
        Unranked = "Bu tabloda henüz bir koşusu yok.",
        SeeOnBoard = "Tabloda gör",
        NotFoundTitle = "Bulunamadı",
        NoSuchPlayer = "Bu tabloda bu numarayla bir oyuncu yok.",
        NoSuchBoard = "Burada bir skor tablosu yok.",
        BadPage = "Böyle bir sayfa yok: sayfalar 1'den başlar.",
        BadPlayerId = "Oyuncu numarası 123 gibi bir tam sayıdır.",
        BackToBoard = "Skor tablosuna dön",
        When = "Ne zaman",
        RecentRuns = "Son koşular",
        NoRecentRuns = "Henüz gösterilecek doğrulanmış bir koşu yok.",
        JustNow = "az önce",
        AgoFormat = "{0} önce",
        Units = ["dakika", "dakika", "saat", "saat", "gün", "gün", "ay", "ay", "yıl", "yıl"],
    };

    /// <summary>
    /// The language the browser likes best of the two, by the quality of each <c>Accept-Language</c> entry ("tr",
    /// "tr-TR", "en-US", "*" …); English when it names neither or the header cannot be read.
    /// </summary>
    public static WebText For(HttpRequest request)
    {
        if (!StringWithQualityHeaderValue.TryParseList(request.Headers.AcceptLanguage, out var entries)) return English;
        double english = -1, turkish = -1;
        foreach (var entry in entries)
        {
            double q = entry.Quality ?? 1;
            var tag = entry.Value.AsSpan();
            int dash = tag.IndexOf('-');
            var primary = dash < 0 ? tag : tag[..dash];
            if (primary.Equals("tr", StringComparison.OrdinalIgnoreCase)) turkish = Math.Max(turkish, q);
            else if (primary.Equals("en", StringComparison.OrdinalIgnoreCase)) english = Math.Max(english, q);
        }
        return turkish > 0 && turkish > english ? Turkish : English;
    }

    /// <summary>A distance in metres, grouped by the language's rule ("1,234 m", "1.234 m").</summary>
    public string Metres(int metres) => metres.ToString("N0", Culture) + " m";

    public string Number(long n) => n.ToString("N0", Culture);

    /// <summary>A day's tab: "13 Mar" / "13 Mar" in the page's language.</summary>
    public string Day(DateOnly date) => date.ToString("d MMM", Culture);

    /// <summary>
    /// How long ago <paramref name="at"/> was, seen at <paramref name="now"/>, in the largest whole unit ("3 days
    /// ago", "3 gün önce"); under a minute, or a time ahead of <paramref name="now"/>, is "just now".
    /// </summary>
    public string Ago(DateTimeOffset at, DateTimeOffset now)
    {
        var span = now - at;
        double days = span.TotalDays;
        (long n, int unit) = span.TotalMinutes < 1 ? (0L, -1)
            : span.TotalHours < 1 ? ((long)span.TotalMinutes, 0)
            : days < 1 ? ((long)span.TotalHours, 1)
            : days < 30 ? ((long)days, 2)
            : days < 365 ? ((long)(days / 30), 3)
            : ((long)(days / 365), 4);
        if (unit < 0) return JustNow;
        return string.Format(Culture, AgoFormat, Number(n) + " " + Units[unit * 2 + (n == 1 ? 0 : 1)]);
    }

    /// <summary>The exact time in UTC, the same in every language ("2027-01-01 19:46:15 UTC").</summary>
    public static string Exact(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    public string Ranks(long first, long last) => string.Format(Culture, RanksFormat, Number(first), Number(last));
}
