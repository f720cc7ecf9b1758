namespace DuskRunner.Game.Replay;

/// <summary>Which advertising service a run was played with: a replay puts up the same screens over the run.</summary>
public enum RecordedAdvertising : byte
{
    /// <summary>A service that draws nothing into the scene.</summary>
    Plain = 0,
    /// <summary>The game's house advertisements: a full-screen advertisement that takes every input while it plays.</summary>
    House = 1,
}
