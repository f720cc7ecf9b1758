namespace DuskRunner.Game.Online;

/// <summary>
/// Deployment settings of the online services. The defaults are those the game ships with (house advertisements
/// shown, not in test mode); the platform may hand in others (the desktop reads them from the environment).
/// </summary>
public sealed record OnlineSettings
{
    /// <summary>Seven decimal digits identifying the game to the advertising service.</summary>
    public string AdvertisingGameId { get; init; } = "0000000";

    /// <summary>Identifier of the game's leaderboard at the backend.</summary>
    public string LeaderboardKey { get; init; } = "duskrunner-distance";

    /// <summary>Advertising test mode: no placement shows or reports ready.</summary>
    public bool AdvertisingTestMode { get; init; }
}
