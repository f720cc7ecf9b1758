namespace DuskRunner.Game.Run;

/// <summary>The advertisement that buys the run's one continue, as the runner asks whether it can be offered.</summary>
public interface IContinueAdvert
{
    /// <summary>Test mode: no advertisement shows.</summary>
    bool testMode { get; }

    /// <summary>The continue advertisement is loaded and not yet shown.</summary>
    bool Ad1ready { get; }
}
