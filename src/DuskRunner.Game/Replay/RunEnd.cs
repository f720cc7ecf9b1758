namespace DuskRunner.Game.Replay;

/// <summary>How a recorded run ended.</summary>
public enum RunEnd : byte
{
    /// <summary>Another scene replaced the run (quit to the title from the pause screen, a retry before the end).</summary>
    Left = 0,
    /// <summary>The runner died: the record ends with the frame that settled the run.</summary>
    Died = 1,
    /// <summary>The game was closed during the run.</summary>
    Closed = 2,
}
