namespace DuskRunner.Engine.Routines;

/// <summary>Yielded by a routine: resume after this many seconds of scaled time (never while time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
