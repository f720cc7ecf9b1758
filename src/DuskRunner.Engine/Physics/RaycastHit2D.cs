using System.Numerics;

namespace DuskRunner.Engine.Physics;

/// <summary>The result of a ray query; <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D? Collider, Vector2 Point, float Distance)
{
    public bool Hit => Collider is not null;
    public static readonly RaycastHit2D None = new(null, default, 0);
}
