using DuskRunner.Leaderboard;

namespace DuskRunner.Server.Web;

/// <summary>A player's page: the name as the board shows it (null when unranked) and the standing on the board.</summary>
public sealed record PlayerView(WebText Text, string BoardKey, long PlayerId, string? Name, MemberStanding Standing);
