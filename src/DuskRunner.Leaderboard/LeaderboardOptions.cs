namespace DuskRunner.Leaderboard;

/// <summary>The settings of a leaderboard service: which boards exist, the score ceiling and how long a session lasts.</summary>
public sealed record LeaderboardOptions
{
    public const string DefaultBoard = "duskrunner-distance";

    /// <summary>Ending of the key of a board's companion that holds the built-in player's runs.</summary>
    public const string BotBoardSuffix = "-bots";

    /// <summary>The key of the board that takes the built-in player's runs meant for <paramref name="key"/>.</summary>
    public static string BotBoardOf(string key) => key.EndsWith(BotBoardSuffix, StringComparison.Ordinal) ? key : key + BotBoardSuffix;

    /// <summary>The boards a service keeps: every board of <see cref="Boards"/> and the bots' board of each.</summary>
    public IReadOnlyList<string> BoardsWithBotBoards()
    {
        var all = new List<string>(Boards);
        foreach (var key in Boards)
            if (!all.Contains(BotBoardOf(key))) all.Add(BotBoardOf(key));
        return all;
    }

    /// <summary>Keys of the leaderboards this service keeps; any other key is unknown.</summary>
    public IReadOnlyList<string> Boards { get; init; } = [DefaultBoard];

    /// <summary>The highest score accepted, in whole metres; a higher one is refused, never clamped.</summary>
    public int MaxScore { get; init; } = 100_000;

    /// <summary>How long a session token stays valid after the login that made it.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Pages that skip at least this many ranks are found through the score counts, not by stepping over every row above.</summary>
    public int DeepPageFrom { get; init; } = 1000;

    /// <summary>Sessions a player keeps; a new login drops the oldest beyond this many.</summary>
    public int SessionsPerPlayer { get; init; } = 8;
}
