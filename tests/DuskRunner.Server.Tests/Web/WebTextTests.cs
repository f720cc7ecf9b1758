/*
 * Pins the wording of elapsed times in English and Turkish, and of exact times in UTC, by
 * comparing WebText's output with literal strings.
 */
using DuskRunner.Server.Web;

namespace DuskRunner.Server.Tests.Web;

/// <summary>How the pages word a time ago, in both languages.</summary>
public sealed class WebTextTests
{
    /// <summary>
    /// Passed to Ago as the current time, so results don't depend on the clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Rows sit around unit boundaries: 364 days gives 364 / 30 = 12 whole months, while 365
    /// becomes a year. The L keeps the last product, about 63 billion, from overflowing int.
    /// </summary>
    [Theory]
    [InlineData(0, "just now", "az önce")]
    [InlineData(59, "just now", "az önce")]
    [InlineData(-3600, "just now", "az önce")]
    [InlineData(60, "1 minute ago", "1 dakika önce")]
    [InlineData(59 * 60 + 59, "59 minutes ago", "59 dakika önce")]
    [InlineData(3600, "1 hour ago", "1 saat önce")]
    [InlineData(23 * 3600, "23 hours ago", "23 saat önce")]
    [InlineData(86400, "1 day ago", "1 gün önce")]
    [InlineData(3 * 86400 + 7200, "3 days ago", "3 gün önce")]
    [InlineData(29 * 86400, "29 days ago", "29 gün önce")]
    [InlineData(30 * 86400, "1 month ago", "1 ay önce")]
    [InlineData(364 * 86400, "12 months ago", "12 ay önce")]
    [InlineData(365 * 86400, "1 year ago", "1 yıl önce")]
    [InlineData(2000L * 365 * 86400, "2,000 years ago", "2.000 yıl önce")]
    public void A_time_ago_is_worded_in_its_largest_whole_unit(long secondsAgo, string english, string turkish)
    {
        // A negative secondsAgo lands after Now, and such future times must read "just now".
        var at = Now.AddSeconds(-secondsAgo);
        Assert.Equal(english, WebText.English.Ago(at, Now));
        Assert.Equal(turkish, WebText.Turkish.Ago(at, Now));
    }

    [Fact]
    public void The_exact_time_is_utc_whatever_the_offset_it_was_given_in()
    {
        // 12:30:05 at +03:00 is 09:30:05 UTC.
        Assert.Equal("2026-06-01 09:30:05 UTC", WebText.Exact(new DateTimeOffset(2026, 6, 1, 12, 30, 5, TimeSpan.FromHours(3))));
    }
}
