namespace DuskRunner.Game.Replay;

/// <summary>What a player picked at the end of a watched replay.</summary>
public enum ReplayChoice
{
    WatchAgain,
    Leave,
}
