namespace DuskRunner.Game.Run;

/// <summary>The ground as the runner's step asks about it: each question is a probe from a point over a length.</summary>
public interface IRunnerGround
{
    /// <summary>The segment a vertical probe from (x, y) over <paramref name="length"/> meets, and its top.</summary>
    bool Landing(float x, float y, float length, out float top);

    /// <summary>A segment ahead of (x, y) within <paramref name="length"/> whose top is above y.</summary>
    bool Wall(float x, float y, float length);

    /// <summary>Any segment under (x, y) within a vertical probe of <paramref name="length"/>.</summary>
    bool Under(float x, float y, float length);
}
