namespace DuskRunner.Game.Replay;

/// <summary>The answer of <see cref="ReplayVerifier"/>: the verdict, a reason for a person, and what was read and played.</summary>
public sealed record ReplayCheck(ReplayVerdict Verdict, string Detail, RunRecord? Record = null, RunOutcome? Outcome = null)
{
    public bool Verified => Verdict == ReplayVerdict.Verified;
}
