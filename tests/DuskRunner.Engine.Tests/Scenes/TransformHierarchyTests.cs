/*
 * Checks how a transform's world values follow from its parent's, and what SetParent keeps when
 * the parent changes. Both tests build a small hierarchy in an empty scene and read positions
 * straight after the change, without stepping a frame, so world values must be current at once.
 */
using System.Numerics;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

public sealed class TransformHierarchyTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// With keepWorld the item stays at (4, 6) with scale 2. Without it the local values are
    /// applied under the holder: 10 + 2 * 4 = 18, 0 + 2 * 6 = 12, and scale 2 * 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(true, 4f, 6f, 2f)]
    [InlineData(false, 18f, 12f, 4f)]
    public void Reparenting_keeps_either_the_world_position_or_the_local_values(bool keepWorld, float worldX, float worldY, float worldScale)
    {
        var scene = game.StartEmpty();
        var holder = scene.CreateObject("holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        var item = scene.CreateObject("item");
        item.Transform.LocalPosition = new Vector3(4, 6, 0);
        item.Transform.LocalScale = new Vector3(2, 2, 1);

        item.Transform.SetParent(holder.Transform, keepWorld);

        Assert.Equal(new Vector3(worldX, worldY, 0), item.Transform.Position);
        Assert.Equal(worldScale, item.Transform.LossyScale.X);
        Assert.Same(item.Transform, holder.Transform.GetChild(0));
    }

    [Fact]
    public void Children_keep_their_order_and_moving_the_parent_moves_them()
    {
        var scene = game.StartEmpty();
        var parent = scene.CreateObject("parent");
        var a = scene.CreateObject("a", parent.Transform);
        var b = scene.CreateObject("b", parent.Transform);
        a.Transform.LocalPosition = new Vector3(1, 0, 0);

        parent.Transform.Position = new Vector3(0, 5, 0);

        Assert.Equal(new[] { a.Transform, b.Transform }, parent.Transform.Children);
        Assert.Equal(new Vector3(1, 5, 0), a.Transform.Position);
        Assert.Same(b.Transform, parent.Transform.FindChild("b"));
        // Hanging the parent under its own child would close a loop, so it must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }
}
