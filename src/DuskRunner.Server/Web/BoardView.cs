using DuskRunner.Leaderboard;

namespace DuskRunner.Server.Web;

/// <summary>
/// What one page of a board shows: up to <see cref="WebPages.PageSize"/> entries from rank <see cref="FirstRank"/>;
/// <see cref="Now"/> is the time the page is shown at, which the times ago count from.
/// </summary>
public sealed record BoardView(WebText Text, string BoardKey, IReadOnlyList<RankedEntry> Entries, int Page, bool HasNext, DateTimeOffset Now)
{
    public long FirstRank => (long)(Page - 1) * WebPages.PageSize + 1;
}
