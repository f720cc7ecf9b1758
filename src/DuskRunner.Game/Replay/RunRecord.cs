using System.Numerics;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Time;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Everything that decides one run: the game and simulation versions, the seed, the profile and clock it started
/// from, the input held at its start, and per frame only what changed (frame length, input events, outside
/// answers); plus a hash of the run's state every <see cref="HashInterval"/> frames and how it came out.
/// </summary>
public sealed class RunRecord
{
    /// <summary>Frames between two state hashes (one second at 60 frames a second).</summary>
    public const int DefaultHashInterval = 60;

    public required string GameVersion { get; init; }
    /// <summary>Hash of the code and data that simulate a run; a replay of another simulation cannot be trusted.</summary>
    public required byte[] SimulationHash { get; init; }
    public required int Seed { get; init; }
    /// <summary>Which run of its session this was, from 1.</summary>
    public required int RunNumber { get; init; }
    /// <summary>The leaderboard's run token the run was played under; empty offline.</summary>
    public string Token { get; init; } = "";
    /// <summary>The UTC date ("YYYY-MM-DD") of the daily run this was; empty for any other run.</summary>
    public string Daily { get; init; } = "";
    public required RunProfile Profile { get; init; }
    public required ClockState Clock { get; init; }
    public Vector2 PointerAtStart { get; init; }
    public bool PointerHeldAtStart { get; init; }
    public IReadOnlyList<Key> KeysHeldAtStart { get; init; } = Array.Empty<Key>();
    /// <summary>
    /// True when the record keeps what the keys meant (the actions), so it replays the same under any bindings;
    /// false for an older record of keys alone, which replays through the default bindings.
    /// </summary>
    public bool ActionsRecorded { get; init; } = true;
    /// <summary>The actions held by keys or a script when the run started.</summary>
    public IReadOnlyList<GameAction> ActionsHeldAtStart { get; init; } = Array.Empty<GameAction>();
    /// <summary>The advertising service had been initialised before the run began.</summary>
    public bool AdvertisingInitialized { get; init; }
    /// <summary>The kind of advertising service the run was played with.</summary>
    public RecordedAdvertising Advertising { get; init; }
    /// <summary>Advertising ran in test mode (nothing offered) in this run.</summary>
    public bool AdvertisingTestMode { get; set; } = true;
    /// <summary>
    /// The game's built-in player played (some of) this run. The recording game's own word: a replay that says a
    /// person played is still assessed for play no person makes.
    /// </summary>
    public bool PlayedByBot { get; set; }
    public int HashInterval { get; init; } = DefaultHashInterval;

    /// <summary>Frames the run lasted.</summary>
    public int FrameCount { get; set; }
    /// <summary>The frames in which something changed, in frame order.</summary>
    // Room for the presses of a long run up front, so that recording seldom has to grow the list.
    public List<RunFrameChange> Changes { get; } = new(4096);
    /// <summary>State hash before frame (i + 1) × <see cref="HashInterval"/>.</summary>
    public List<uint> Hashes { get; } = new(1024);
    /// <summary>How the run ended.</summary>
    public RunEnd End { get; set; }
    /// <summary>The state hash (without the generator) when the run ended.</summary>
    public uint FinalHash { get; set; }
    /// <summary>How the run came out; null while it is still being recorded.</summary>
    public RunOutcome? Outcome { get; set; }

    /// <summary>The run's length in real time as it was played.</summary>
    public TimeSpan PlayedTime() => TimeSpan.FromSeconds(TotalTicks() / (double)Engine.Hosting.GameContext.TicksPerSecond);

    /// <summary>Total ticks of all frames: the run's length in real time as it was played.</summary>
    public long TotalTicks()
    {
        long total = 0;
        int ticks = 0, frame = 0;
        for (int i = 0; i < Changes.Count; i++)
        {
            total += (long)ticks * (Changes[i].Frame - frame);
            frame = Changes[i].Frame;
            ticks = Changes[i].Ticks;
        }
        return total + (long)ticks * (FrameCount - frame);
    }
}
