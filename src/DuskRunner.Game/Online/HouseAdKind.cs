namespace DuskRunner.Game.Online;

/// <summary>What a house placement is for, which decides its headline and how it may end.</summary>
public enum HouseAdKind
{
    Interstitial,
    Continue,
    DoubleGold,
    Reroll,
}
