namespace DuskRunner.Game.Online;

/// <summary>
/// How the house advertising service behaves: how often a load finds an advertisement to show, how long a load
/// takes and how long each kind of placement plays.
/// </summary>
public sealed record HouseAdSettings
{
    /// <summary>Share of loads, from 0 to 1, that find an advertisement; the others report no fill.</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Shortest time in real seconds from a load request to its answer.</summary>
    public float LoadDelayMin { get; init; } = 0.4f;

    /// <summary>Longest time in real seconds from a load request to its answer.</summary>
    public float LoadDelayMax { get; init; } = 1.6f;

    /// <summary>Real seconds a rewarded placement plays before its reward is earned.</summary>
    public float RewardedLength { get; init; } = 6f;

    /// <summary>Real seconds an interstitial plays when it is not skipped.</summary>
    public float InterstitialLength { get; init; } = 8f;

    /// <summary>Real seconds after which an interstitial can be skipped.</summary>
    public float InterstitialSkipAfter { get; init; } = 3f;
}
