using System.Numerics;
using DuskRunner.Engine.Physics;

namespace DuskRunner.Game.Run;

/// <summary>The run scene's ground segments, asked by ray queries on the ground layer.</summary>
public struct SceneGround : IRunnerGround
{
    private readonly Physics2D physics;
    private readonly int mask;

    public SceneGround(Physics2D physics, int groundLayerMask, BoxCollider2D? footing = null)
    {
        this.physics = physics;
        mask = groundLayerMask;
        Footing = footing;
    }

    /// <summary>The segment the last <see cref="Under"/> found under the foot, asked first the next time.</summary>
    public BoxCollider2D? Footing { get; private set; }

    public readonly bool Landing(float x, float y, float length, out float top)
    {
        var ground = physics.Raycast(new Vector2(x, y), Vector2.UnitY, length, mask).Collider?.GameObject.GetComponent<NewGround>();
        top = ground?.groundHeight ?? 0;
        return ground is not null;
    }

    public readonly bool Wall(float x, float y, float length) =>
        physics.Raycast(new Vector2(x, y), Vector2.UnitX, length, mask).Collider?.GameObject.GetComponent<NewGround>() is { } wall
        && wall.groundHeight > y;

    public bool Under(float x, float y, float length)
    {
        // A probe meets every live segment that holds its origin, whatever its length: the segment that held the
        // foot last step mostly still does, and then the answer is yes without asking the others.
        if (Footing is { IsLive: true } known && (mask & (1 << known.GameObject.Layer)) != 0)
        {
            var (min, max) = known.Bounds;
            if (min.X <= x && x <= max.X && min.Y <= y && y <= max.Y) return true;
        }
        var hit = physics.Raycast(new Vector2(x, y), Vector2.UnitY, length, mask);
        Footing = hit.Collider;
        return hit.Hit;
    }
}
