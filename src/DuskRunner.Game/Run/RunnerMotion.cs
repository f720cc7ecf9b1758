namespace DuskRunner.Game.Run;

/// <summary>The runner's motion between two physics steps: what <see cref="RunnerStep"/> reads and changes.</summary>
public struct RunnerMotion
{
    /// <summary>Height of the feet.</summary>
    public float Y;
    /// <summary>Vertical speed, up positive.</summary>
    public float VerticalSpeed;
    /// <summary>Forward speed: the world scrolls left at it.</summary>
    public float Speed;
    /// <summary>Forward acceleration of the last ground step.</summary>
    public float Acceleration;
    /// <summary>How long the current jump has been held.</summary>
    public float HoldTimer;
    /// <summary>Longest hold of the current jump, set on the ground from the speed.</summary>
    public float MaxHoldTime;
    /// <summary>Top of the segment last landed on.</summary>
    public float GroundHeight;
    public bool Grounded;
    public bool Holding;
    /// <summary>A wall ahead stopped the runner in the air; it cannot take off again until it lands.</summary>
    public bool StoppedByWall;
}
