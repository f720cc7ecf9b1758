namespace DuskRunner.Game.Online;

/// <summary>
/// Deployment settings of the online services. The defaults are those the game ships with (house advertisements
/// shown, not in test mode); the environment variables named below override them.
/// </summary>
public sealed record OnlineSettings
{
    public const string GameIdVariable = "DUSKRUNNER_ADS_GAME_ID";
    public const string LeaderboardKeyVariable = "DUSKRUNNER_LEADERBOARD_KEY";
    public const string TestModeVariable = "DUSKRUNNER_ADS_TEST_MODE";

    /// <summary>Seven decimal digits identifying the game to the advertising service.</summary>
    public string AdvertisingGameId { get; init; } = "0000000";

    /// <summary>Identifier of the game's leaderboard at the backend.</summary>
    public string LeaderboardKey { get; init; } = "duskrunner-distance";

    /// <summary>Advertising test mode: no placement shows or reports ready.</summary>
    public bool AdvertisingTestMode { get; init; }

    /// <summary>The defaults, with any value given in the environment taking their place.</summary>
    public static OnlineSettings FromEnvironment()
    {
        var settings = new OnlineSettings();
        var gameId = Environment.GetEnvironmentVariable(GameIdVariable);
        if (!string.IsNullOrWhiteSpace(gameId)) settings = settings with { AdvertisingGameId = gameId.Trim() };
        var key = Environment.GetEnvironmentVariable(LeaderboardKeyVariable);
        if (!string.IsNullOrWhiteSpace(key)) settings = settings with { LeaderboardKey = key.Trim() };
        var test = Environment.GetEnvironmentVariable(TestModeVariable);
        if (bool.TryParse(test?.Trim(), out bool testMode)) settings = settings with { AdvertisingTestMode = testMode };
        return settings;
    }
}
