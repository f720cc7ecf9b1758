using DuskRunner.Leaderboard;
using DuskRunner.Leaderboard.Daily;

namespace DuskRunner.Server.Web;

/// <summary>
/// What one page of a board shows: up to <see cref="WebPages.PageSize"/> entries from rank <see cref="FirstRank"/>;
/// <see cref="Now"/> is the time the page is shown at, which the times ago count from. <see cref="AllTimeKey"/> is
/// the all-time board the page belongs with (the page's own board, or the one a daily board is the day of), and
/// <see cref="HasDaily"/> whether that board has daily boards to show beside it.
/// </summary>
public sealed record BoardView(WebText Text, string BoardKey, IReadOnlyList<RankedEntry> Entries, int Page, bool HasNext, DateTimeOffset Now,
    string AllTimeKey = "", bool AllTimeIsDefault = false, bool HasDaily = false)
{
    /// <summary>How many days the tabs show: today and the six before it.</summary>
    public const int DaysShown = 7;

    /// <summary>Today by the page's clock (UTC).</summary>
    public DateOnly Today => DailySeeds.Today(Now);

    public long FirstRank => (long)(Page - 1) * WebPages.PageSize + 1;
}
