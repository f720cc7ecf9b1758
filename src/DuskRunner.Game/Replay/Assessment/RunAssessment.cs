namespace DuskRunner.Game.Replay.Assessment;

/// <summary>
/// What the behaviour assessment of a replayed run found: whether the run is held for an operator, the reasons
/// (one line per sign that fired, for a person), and the measured figures.
/// </summary>
public sealed record RunAssessment(bool Held, IReadOnlyList<string> Reasons, RunFeatures Features)
{
    /// <summary>The reasons as one text (for a store's column or a log line).</summary>
    public string ReasonText => string.Join("; ", Reasons);
}
