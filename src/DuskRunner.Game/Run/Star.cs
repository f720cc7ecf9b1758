using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>A star pickup worth 10 gold; scrolls left with the world.</summary>
public sealed class Star : Behaviour
{
    public Player? player;
    private Transform? own;

    public override void Awake()
    {
        player = Require<Player>(ObjectNames.Player);
    }

    public override void FixedUpdate()
    {
        if (player is null) return;
        PoolScroll.Step(this, own ??= Transform, player, ObjectPool.ObjectPool.StarPool);
    }
}
