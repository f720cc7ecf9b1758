namespace DuskRunner.Game.Replay.Assessment;

/// <summary>The figures of a replayed run the assessment judges. Times are in seconds.</summary>
public sealed record RunFeatures
{
    public int Frames { get; init; }
    /// <summary>Share of frames at the most common frame length.</summary>
    public double UniformFrameShare { get; init; }
    /// <summary>Standard deviation of the frame lengths.</summary>
    public double FrameTimeSpread { get; init; }
    public double GameSeconds { get; init; }
    public float Distance { get; init; }
    public int Hits { get; init; }
    public double LongestStretchWithoutHit { get; init; }
    public int JumpPresses { get; init; }
    /// <summary>Jump presses in the air, where they do nothing.</summary>
    public int PressesInVain { get; init; }
    public int EdgeTakeOffs { get; init; }
    /// <summary>Standard deviation of the lead time of take-offs before a ground edge.</summary>
    public double EdgeTakeOffSpread { get; init; }
    public int MonsterTakeOffs { get; init; }
    /// <summary>Standard deviation of the lead time of take-offs before a monster.</summary>
    public double MonsterTakeOffSpread { get; init; }
    public int Reactions { get; init; }
    /// <summary>Median time from a monster coming into view to the take-off over it.</summary>
    public double MedianReaction { get; init; }
    public int TooFastReactions { get; init; }
    public int Holds { get; init; }
    /// <summary>Median and spread of the holds of the jump control.</summary>
    public double MedianHold { get; init; }
    public double HoldSpread { get; init; }
}
