namespace DuskRunner.Game.Replay;

/// <summary>The answer of <see cref="ReplayVerifier"/>: the verdict, a reason for a person, and what was read and played.</summary>
public sealed record ReplayCheck(ReplayVerdict Verdict, string Detail, RunRecord? Record = null, RunOutcome? Outcome = null)
{
    public bool Verified => Verdict == ReplayVerdict.Verified;

    /// <summary>The behaviour assessment of a verified run (null for any other verdict).</summary>
    public Assessment.RunAssessment? Assessment { get; init; }

    /// <summary>
    /// What the items the run's starting profile owns cost in the shops (a verified run only): with the gold the
    /// player's verified runs earned, the input of <see cref="Assessment.ProfileAssessment.HoldReason"/>.
    /// </summary>
    public long OwnedItemCost { get; init; }

    /// <summary>A verified run is held for an operator: its behaviour assessment says so.</summary>
    public bool Held => Assessment is { Held: true };
}
