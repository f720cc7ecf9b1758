using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>A star pickup worth 10 gold; scrolls left with the world.</summary>
public sealed class Star : Behaviour
{
    public Player? player;

    public override void Awake()
    {
        player = Require<Player>(ObjectNames.Player);
    }

    public override void FixedUpdate()
    {
        if (player is null) return;
        PoolScroll.Step(this, player, ObjectPool.ObjectPool.StarPool);
    }
}
