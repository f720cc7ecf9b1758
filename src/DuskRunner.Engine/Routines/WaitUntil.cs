namespace DuskRunner.Engine.Routines;

/// <summary>Yielded by a routine: resume in the first frame (tested once per frame) where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
