namespace DuskRunner.Game.Online;

/// <summary>How a shown advertisement ended; the members are spelled as the service spells them, since the game compares their text.</summary>
public enum AdsShowCompletionState
{
    /// <summary>The viewer skipped the advertisement.</summary>
    SKIPPED,
    /// <summary>The advertisement was watched to the end.</summary>
    COMPLETED,
    /// <summary>The service could not tell.</summary>
    UNKNOWN,
}
