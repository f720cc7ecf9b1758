using System.Globalization;
using DuskRunner.Leaderboard;

namespace DuskRunner.Server.Web;

/// <summary>The addresses the pages link to, built from checked values only.</summary>
public static class WebLinks
{
    public const string Logo = "/web/logo.png";
    public const string Stylesheet = "/web/site.css";

    /// <summary>The board's page (page 1 of the first board is the site's root).</summary>
    public static string Board(string key, bool isDefault, int page = 1)
    {
        string path = isDefault ? "/" : "/boards/" + Uri.EscapeDataString(key);
        return page <= 1 ? path : path + "?page=" + page.ToString(CultureInfo.InvariantCulture);
    }

    public static string Player(long id) => "/players/" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The API route that hands out the replay of the player's best run on the board.</summary>
    public static string Replay(string key, long id) =>
        "/v1/leaderboards/" + Uri.EscapeDataString(key) + "/members/" + id.ToString(CultureInfo.InvariantCulture) + "/replay";

    /// <summary>The file name a downloaded replay is saved under.</summary>
    public static string ReplayFile(long id) => "duskrunner-" + id.ToString(CultureInfo.InvariantCulture) + ".drr";

    /// <summary>The name a board shows for the entry: its name, or "Player#" and the id when it has none.</summary>
    public static string NameOf(RankedEntry entry) =>
        entry.Name.Length > 0 ? entry.Name : "Player#" + entry.PlayerId.ToString(CultureInfo.InvariantCulture);
}
