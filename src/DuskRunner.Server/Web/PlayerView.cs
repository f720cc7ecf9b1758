using DuskRunner.Leaderboard;

namespace DuskRunner.Server.Web;

/// <summary>
/// A player's page: the name as the board shows it (null when unranked), the standing on the board, when the best
/// was reached (null when not known), the recent verified runs that show publicly (newest first), and the time the
/// page is shown at.
/// </summary>
public sealed record PlayerView(WebText Text, string BoardKey, long PlayerId, string? Name, MemberStanding Standing, DateTimeOffset? BestAt,
    IReadOnlyList<RecentRun> Runs, DateTimeOffset Now);
