namespace DuskRunner.Game.Online;

/// <summary>
/// The built-in player's runs go to a board of their own beside each players' board: the key with "-bots" at the
/// end (the leaderboard service keeps one for every board it has).
/// </summary>
public static class BotBoard
{
    public const string Suffix = "-bots";

    /// <summary>The key of the bots' board that belongs to <paramref name="key"/>.</summary>
    public static string KeyOf(string key) => key.EndsWith(Suffix, StringComparison.Ordinal) ? key : key + Suffix;
}
