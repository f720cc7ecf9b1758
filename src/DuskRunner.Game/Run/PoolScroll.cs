using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>The physics step shared by monsters and pickups: move left with the world's scroll, leave on the left.</summary>
internal static class PoolScroll
{
    /// <summary>One step of <paramref name="self"/>, whose object's transform is <paramref name="transform"/> (kept by the caller).</summary>
    public static void Step(Behaviour self, Transform transform, Player player, string poolName)
    {
        var p = transform.Position;
        float x = p.X - player.World.StepScroll;
        if (x < Monster.LeftLimit) ObjectPool.ObjectPool.For(self)?.ReturnObjectToPool(poolName, self.GameObject);
        transform.Position = new Vector3(x, p.Y, 0);
    }
}
