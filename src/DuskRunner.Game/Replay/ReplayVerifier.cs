using DuskRunner.Engine.Input;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Checks a submitted replay before its score may count: size, format and simulation version, the frame budget,
/// the starting clock and profile the game itself can have, frame lengths and press rates a person at a real
/// window can produce, then plays it headless and checks every
/// state hash, the outcome and the claimed whole-metre distance. It never throws for bad input; a cancellation
/// (the caller's time limit) ends the replay with <see cref="ReplayVerdict.TimedOut"/>. A verified run carries its
/// behaviour assessment (<see cref="ReplayCheck.Assessment"/>).
/// </summary>
public static class ReplayVerifier
{
    /// <summary>
    /// Cancellation is looked at only between batches of this many frames, so a larger value makes
    /// a time limit take effect later.
    /// </summary>
    private const int CancelCheckFrames = 512;

    /// <param name="host">Boots the game the replay plays in.</param>
    /// <param name="daily">The day ("YYYY-MM-DD") of the daily board the run is submitted to; "" for any other board.</param>
    public static ReplayCheck Check(IReplayHost host, ReadOnlySpan<byte> bytes, int claimedScore, ReplayLimits limits, CancellationToken cancel = default, string daily = "")
    {
        var inspected = Inspect(bytes, claimedScore, limits, daily);
        return inspected.Verdict == ReplayVerdict.Plausible ? Play(host, inspected.Record!, claimedScore, cancel) : inspected;
    }

    /// <param name="host">Boots the game the replay plays in.</param>
    /// <param name="daily">The day ("YYYY-MM-DD") of the daily board the run is submitted to; "" for any other board.</param>
    public static ReplayCheck Check(IReplayHost host, RunRecord record, int claimedScore, ReplayLimits limits, CancellationToken cancel = default, string daily = "")
    {
        var inspected = Inspect(record, claimedScore, limits, daily);
        return inspected.Verdict == ReplayVerdict.Plausible ? Play(host, record, claimedScore, cancel) : inspected;
    }

    /// <summary>
    /// Everything that is checked without playing the replay (size, format, version, frame budget, starting clock
    /// and profile, frame lengths, press rates, the recorded distance against the claim): a refusal, or
    /// <see cref="ReplayVerdict.Plausible"/> with the record read. Costs one read of the bytes.
    /// </summary>
    /// <param name="daily">The day ("YYYY-MM-DD") of the daily board the run is submitted to; "" for any other board.</param>
    public static ReplayCheck Inspect(ReadOnlySpan<byte> bytes, int claimedScore, ReplayLimits limits, string daily = "")
    {
        if (bytes.Length > limits.MaxBytes) return new(ReplayVerdict.TooLarge, $"the replay has {bytes.Length} bytes; at most {limits.MaxBytes} are taken");
        if (!ReplayFormat.TryRead(bytes, out var record, out var problem)) return new(ReplayVerdict.Unreadable, problem);
        return Inspect(record!, claimedScore, limits, daily);
    }

    /// <inheritdoc cref="Inspect(ReadOnlySpan{byte}, int, ReplayLimits)"/>
    public static ReplayCheck Inspect(RunRecord record, int claimedScore, ReplayLimits limits, string daily = "")
    {
        if (!SimulationVersion.Matches(record.SimulationHash))
            return new(ReplayVerdict.UnknownVersion, $"the replay was recorded by a game version this server does not know ({record.GameVersion})", record);
        if (record.Outcome is null) return new(ReplayVerdict.Unreadable, "the replay has no outcome", record);
        // The daily rules (the day's loadout, one life) are the replay's word: they count only on that day's board.
        if (record.Daily != daily)
            return new(ReplayVerdict.ClaimMismatch, record.Daily.Length > 0
                ? $"the replay is a daily run of {record.Daily}, which counts only on that day's board"
                : "the replay is not the daily run of this board's day", record);
        if (record.FrameCount > limits.MaxFrames)
            return new(ReplayVerdict.TooLong, $"the run has {record.FrameCount} frames; at most {limits.MaxFrames} are replayed", record);
        if (RecordedClockRules.Problem(record.Clock) is { } clock) return new(ReplayVerdict.ForeignClock, clock, record);
        if (RunProfileRules.Problem(record.Profile) is { } profile) return new(ReplayVerdict.UnreachableProfile, profile, record);
        if (FrameTimeProblem(record, limits) is { } frames) return new(ReplayVerdict.FrameTimeOutOfBounds, frames, record);
        if (PressRateProblem(record, limits) is { } presses) return new(ReplayVerdict.InhumanInput, presses, record);
        if (record.Outcome.WholeMetres != claimedScore)
            return new(ReplayVerdict.ClaimMismatch, $"the replay ends at {record.Outcome.WholeMetres} m, not at the {claimedScore} m claimed", record);
        return new(ReplayVerdict.Plausible, "nothing found against the replay before playing it", record);
    }

    private static ReplayCheck Play(IReplayHost host, RunRecord record, int claimedScore, CancellationToken cancel)
    {
        using var replayer = new RunReplayer(record, host);
        var assessor = new Assessment.RunAssessor(record);
        replayer.Observer = assessor;
        while (!replayer.Finished)
        {
            for (int i = 0; i < CancelCheckFrames && replayer.Step(); i++) { }
            if (replayer.DivergedAt is int early) return Diverged(record, early, replayer.Outcome);
            if (cancel.IsCancellationRequested) return new(ReplayVerdict.TimedOut, $"the replay was not checked in time (stopped at frame {replayer.Frame})", record);
        }
        if (replayer.DivergedAt is int at) return Diverged(record, at, replayer.Outcome);
        var outcome = replayer.Outcome!;
        if (outcome.WholeMetres != claimedScore)
            return new(ReplayVerdict.ClaimMismatch, $"the replay reaches {outcome.WholeMetres} m, not the {claimedScore} m claimed", record, outcome);
        return new(ReplayVerdict.Verified, $"the replay reaches {outcome.WholeMetres} m", record, outcome)
        {
            Assessment = assessor.Result(),
            OwnedItemCost = RunProfileRules.OwnedItemsCost(record.Profile),
        };
    }

    private static ReplayCheck Diverged(RunRecord record, int frame, RunOutcome? outcome) =>
        new(ReplayVerdict.Diverged, $"replay diverged at frame {frame}", record, outcome);

    /// <summary>
    /// Frames between two entries keep the length of the earlier one, so testing the entries covers
    /// them as well. Both bounds are inclusive.
    /// </summary>
    private static string? FrameTimeProblem(RunRecord record, ReplayLimits limits)
    {
        foreach (var change in record.Changes)
            if (change.Ticks < limits.MinFrameTicks || change.Ticks > limits.MaxFrameTicks)
                return $"frame {change.Frame} lasts {change.Ticks} ticks; frames of {limits.MinFrameTicks} to {limits.MaxFrameTicks} ticks are taken";
        return null;
    }

    // Presses counted by the real time at which their frame started, over any window of one second.
    private static string? PressRateProblem(RunRecord record, ReplayLimits limits)
    {
        var window = new Queue<long>();
        long time = 0;
        int ticks = 0, frame = 0;
        foreach (var change in record.Changes)
        {
            time += (long)ticks * (change.Frame - frame);
            frame = change.Frame;
            ticks = change.Ticks;
            foreach (var e in change.Events)
            {
                // What the game acted on: the actions of a record that keeps them (its keys alone mean nothing there).
                var press = record.ActionsRecorded ? InputChangeKind.ActionDown : InputChangeKind.KeyDown;
                if (e.Kind != press && e.Kind != InputChangeKind.PointerDown) continue;
                window.Enqueue(time);
                while (window.Peek() <= time - Engine.Hosting.GameContext.TicksPerSecond) window.Dequeue();
                if (window.Count > limits.MaxPressesPerSecond)
                    return $"{window.Count} presses within one second around frame {change.Frame}; at most {limits.MaxPressesPerSecond} are taken";
            }
        }
        return null;
    }
}
