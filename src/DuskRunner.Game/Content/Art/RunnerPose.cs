using System.Numerics;

namespace DuskRunner.Game.Content.Art;

/// <summary>
/// Where the joints of a runner sit in one animation frame, in pixels of the 40 × 48 character canvas
/// (row 0 at the top, feet on the bottom row). The runner faces right.
/// </summary>
public readonly record struct RunnerPose(
    Vector2 Hip,
    Vector2 Shoulder,
    Vector2 Head,
    Vector2 FrontFoot,
    Vector2 BackFoot,
    Vector2 FrontHand,
    Vector2 BackHand,
    float Flutter,
    bool Airborne,
    bool Dead);
