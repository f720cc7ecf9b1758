namespace DuskRunner.Game.Online;

/// <summary>One house advertisement on screen: what it is for, how long it has played and when it may be closed.</summary>
public sealed class HouseAdShow(string placementId, HouseAdKind kind, float length, float closableAfter, HouseAdPromotion promotion)
{
    public string PlacementId { get; } = placementId;
    public HouseAdKind Kind { get; } = kind;
    /// <summary>Real seconds the advertisement plays to its end.</summary>
    public float Length { get; } = length;
    /// <summary>Real seconds after which the viewer may close it (0: at once).</summary>
    public float ClosableAfter { get; } = closableAfter;
    public HouseAdPromotion Promotion { get; } = promotion;
    /// <summary>Real seconds played so far.</summary>
    public float Elapsed { get; internal set; }
    /// <summary>Clicks on the promoted item so far.</summary>
    public int Clicks { get; internal set; }

    public bool IsRewarded => Kind != HouseAdKind.Interstitial;
    public bool IsClosable => Elapsed >= ClosableAfter;
    public bool IsFinished => Elapsed >= Length;
    /// <summary>Played share from 0 to 1.</summary>
    public float Progress => Length <= 0 ? 1f : Math.Clamp(Elapsed / Length, 0f, 1f);
    /// <summary>Whole seconds left until the end, rounded up.</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(Length - Elapsed - 1e-4f));
    /// <summary>Whole seconds left until it may be closed, rounded up.</summary>
    public int SecondsUntilClosable => Math.Max(0, (int)MathF.Ceiling(ClosableAfter - Elapsed - 1e-4f));
}
