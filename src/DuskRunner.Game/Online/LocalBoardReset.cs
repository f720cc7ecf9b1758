namespace DuskRunner.Game.Online;

/// <summary>
/// Set by the host when the embedded leaderboard's file was damaged and a new board was started, so that the title
/// tells the player once.
/// </summary>
public sealed class LocalBoardReset
{
    /// <summary>A new board was started and the player has not been told yet.</summary>
    public bool Untold { get; set; }
}
