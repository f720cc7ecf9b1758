using DuskRunner.Engine.Hosting;

namespace DuskRunner.Game.Replay;

/// <summary>Bounds a submitted replay must keep to.</summary>
public sealed record ReplayLimits
{
    /// <summary>Shortest frame a window hands the game, in ticks (1/500 s).</summary>
    public const int ShortestFrameTicks = GameContext.TicksPerSecond / 500;
    /// <summary>Longest frame a window hands the game, in ticks (0.1 s; longer stalls are cut to it).</summary>
    public const int LongestFrameTicks = GameContext.TicksPerSecond / 10;

    /// <summary>Largest replay file, in bytes (ten hours of a window's jittering frames take about 1.4 MB).</summary>
    public int MaxBytes { get; init; } = 2 * 1024 * 1024;
    /// <summary>Most frames played (ten hours at 60 frames a second).</summary>
    public int MaxFrames { get; init; } = 10 * 60 * 60 * 60;
    /// <summary>Shortest frame taken, in ticks.</summary>
    public int MinFrameTicks { get; init; } = ShortestFrameTicks;
    /// <summary>Longest frame taken, in ticks.</summary>
    public int MaxFrameTicks { get; init; } = LongestFrameTicks;
    /// <summary>Most presses (keys and pointer) within any one second of the run.</summary>
    public int MaxPressesPerSecond { get; init; } = 20;
}
