using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>A ground or flying monster: scrolls left with the world and goes back to the pool when it leaves the view.</summary>
public sealed class Monster : Behaviour
{
    /// <summary>Pooled objects that pass this x on the left go back to their pool.</summary>
    public const float LeftLimit = -7.674948f;

    public Player? player;
    private Transform? own;

    public override void Start()
    {
        player = LiveScene.FindObjectOfType<Player>();
    }

    public override void FixedUpdate()
    {
        if (player is null) return;
        PoolScroll.Step(this, own ??= Transform, player, ObjectPool.ObjectPool.MonsterPool);
    }

    public override void OnContactStart(BoxCollider2D other)
    {
        var otherObject = other.GameObject;
        if (otherObject.GetComponent<Monster>() is not null)
        {
            if (otherObject.Transform.Position.X > Transform.Position.X) ReturnToPool();
        }
        else if (otherObject.CompareTag(ObjectNames.AttackTag))
        {
            ReturnToPool();
        }
    }

    private void ReturnToPool() => ObjectPool.ObjectPool.For(this)?.ReturnObjectToPool(ObjectPool.ObjectPool.MonsterPool, GameObject);
}
