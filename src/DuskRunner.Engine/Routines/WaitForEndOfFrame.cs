namespace DuskRunner.Engine.Routines;

/// <summary>Yielded by a routine: resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance: it carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
