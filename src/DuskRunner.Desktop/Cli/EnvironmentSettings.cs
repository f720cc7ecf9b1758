using System.Globalization;
using DuskRunner.Game.Online;

namespace DuskRunner.Desktop.Cli;

/// <summary>
/// The deployment settings the platform takes from environment variables; the game itself never reads the
/// environment. A variable that is missing or unreadable leaves the shipped default.
/// </summary>
public static class EnvironmentSettings
{
    public const string GameIdVariable = "DUSKRUNNER_ADS_GAME_ID";
    public const string LeaderboardKeyVariable = "DUSKRUNNER_LEADERBOARD_KEY";
    public const string TestModeVariable = "DUSKRUNNER_ADS_TEST_MODE";
    public const string FillRateVariable = "DUSKRUNNER_ADS_FILL_RATE";

    /// <summary>The online services' defaults, with any value given in the environment taking their place.</summary>
    public static OnlineSettings Online(Func<string, string?> read)
    {
        var settings = new OnlineSettings();
        var gameId = read(GameIdVariable);
        if (!string.IsNullOrWhiteSpace(gameId)) settings = settings with { AdvertisingGameId = gameId.Trim() };
        var key = read(LeaderboardKeyVariable);
        if (!string.IsNullOrWhiteSpace(key)) settings = settings with { LeaderboardKey = key.Trim() };
        var test = read(TestModeVariable);
        if (bool.TryParse(test?.Trim(), out bool testMode)) settings = settings with { AdvertisingTestMode = testMode };
        return settings;
    }

    /// <summary>The house advertisements' defaults, with a fill rate from the environment (a number from 0 to 1).</summary>
    public static HouseAdSettings HouseAds(Func<string, string?> read)
    {
        var settings = new HouseAdSettings();
        var fill = read(FillRateVariable);
        if (float.TryParse(fill?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float rate) && rate >= 0f && rate <= 1f)
            settings = settings with { FillRate = rate };
        return settings;
    }
}
