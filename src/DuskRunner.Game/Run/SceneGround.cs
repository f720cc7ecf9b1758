using System.Numerics;
using DuskRunner.Engine.Physics;

namespace DuskRunner.Game.Run;

/// <summary>The run scene's ground segments, asked by ray queries on the ground layer.</summary>
public readonly struct SceneGround : IRunnerGround
{
    private readonly Physics2D physics;
    private readonly int mask;

    public SceneGround(Physics2D physics, int groundLayerMask)
    {
        this.physics = physics;
        mask = groundLayerMask;
    }

    public bool Landing(float x, float y, float length, out float top)
    {
        var ground = physics.Raycast(new Vector2(x, y), Vector2.UnitY, length, mask).Collider?.GameObject.GetComponent<NewGround>();
        top = ground?.groundHeight ?? 0;
        return ground is not null;
    }

    public bool Wall(float x, float y, float length) =>
        physics.Raycast(new Vector2(x, y), Vector2.UnitX, length, mask).Collider?.GameObject.GetComponent<NewGround>() is { } wall
        && wall.groundHeight > y;

    public bool Under(float x, float y, float length) => physics.Raycast(new Vector2(x, y), Vector2.UnitY, length, mask).Hit;
}
