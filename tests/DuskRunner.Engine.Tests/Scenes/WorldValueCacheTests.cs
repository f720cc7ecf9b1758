/*
 * Checks that cached world positions, scales and collider bounds follow each change to the chain
 * of transforms above them. The scene holds a root, a middle and a leaf with a box, plus a second
 * root to move under. A Changer reads the leaf's values every frame and applies one named change
 * on the third. The test then compares the engine's values with Walk and Expected, which compute
 * them from local values alone, and finally casts a ray to see that physics queries agree.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

/// <summary>
/// World positions, scales and collider bounds are kept between reads; every change to a local value, a parent
/// or a collider's box, anywhere up the chain, must show in the next read, exactly as a fresh walk up the chain.
/// </summary>
public sealed class WorldValueCacheTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Reads the leaf's world values every frame (so they are cached) and applies one change on a set frame.</summary>
    private sealed class Changer : Behaviour
    {
        public Action? Change;
        public int OnFrame = 3;
        /// <summary>
        /// Must be set before the first step, as Update reads it without a null check.
        /// </summary>
        public BoxCollider2D? Box;
        private int frame;

        public override void Update()
        {
            // The change comes before the reads, so these meet values kept from the two earlier
            // frames. That is where a missed invalidation would show.
            if (++frame == OnFrame) Change?.Invoke();
            _ = Box!.Transform.Position;
            _ = Box.Transform.LossyScale;
            _ = Box.Bounds;
        }
    }

    private static (Vector3 Position, Vector3 Scale) Walk(Transform t)
    {
        // A transform without a parent ends the walk, since its local values are its world values.
        if (t.Parent is null) return (t.LocalPosition, t.LocalScale);
        var (p, s) = Walk(t.Parent);
        // The parent's scale stretches the local offset before the parent's position is added;
        // rotation plays no part. For the middle object at the start, x is 3.1 + 1.3 * 0.37 =
        // 3.581 and y is -1.7 + 0.7 * 2.11 = -0.223.
        return (p + s * t.LocalPosition, s * t.LocalScale);
    }

    private static (Vector2 Min, Vector2 Max) Expected(BoxCollider2D box)
    {
        var (p, s) = Walk(box.Transform);
        var centre = new Vector2(p.X + box.Offset.X * s.X, p.Y + box.Offset.Y * s.Y);
        // A negative scale mirrors the box but must not swap its minimum and maximum. With the
        // root scaled to -2.1, the width is |2.3 * -2.1| = 4.83, so half of it is 2.415. The
        // offset above keeps its sign, so the centre does move to the other side.
        var half = new Vector2(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y)) * 0.5f;
        return (centre - half, centre + half);
    }

    [Theory]
    [InlineData("root local position")]
    [InlineData("root local scale")]
    [InlineData("middle world position")]
    [InlineData("leaf local position")]
    [InlineData("leaf local scale")]
    [InlineData("collider size")]
    [InlineData("collider offset")]
    [InlineData("middle to the other root, keeping the world position")]
    [InlineData("middle to the other root, keeping the local values")]
    [InlineData("leaf to the top level")]
    [InlineData("other root moved after the middle joined it")]
    public void A_change_anywhere_up_the_chain_shows_in_the_next_read(string change)
    {
        var scene = game.StartEmpty();
        var root = scene.CreateObject("root");
        // Uneven positions and scales, different on each axis and on each root, make a wrong
        // parent or a skipped level visible in the result.
        root.Transform.LocalPosition = new Vector3(3.1f, -1.7f, 0);
        root.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1);
        var other = scene.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(-20.3f, 4.9f, 0);
        other.Transform.LocalScale = new Vector3(0.9f, 1.1f, 1);
        var middle = scene.CreateObject("middle", root.Transform);
        middle.Transform.LocalPosition = new Vector3(0.37f, 2.11f, 0);
        var leaf = scene.CreateObject("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(5.3f, 0.29f, 0);
        var box = leaf.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2.3f, 1.1f);
        box.Offset = new Vector2(0.1f, -0.2f);
        var changer = scene.CreateObject("changer").AddComponent<Changer>();
        changer.Box = box;
        changer.Change = change switch
        {
            "root local position" => () => root.Transform.LocalPosition += new Vector3(-0.013f, 0.5f, 0),
            "root local scale" => () => root.Transform.LocalScale = new Vector3(-2.1f, 1.9f, 1),
            "middle world position" => () => middle.Transform.Position = new Vector3(7.7f, -3.3f, 0),
            "leaf local position" => () => leaf.Transform.LocalPosition = new Vector3(-1.1f, 8.8f, 0),
            "leaf local scale" => () => leaf.Transform.LocalScale = new Vector3(0.5f, 3f, 1),
            "collider size" => () => box.Size = new Vector2(0.4f, 6.5f),
            "collider offset" => () => box.Offset = new Vector2(-1.5f, 0.75f),
            "middle to the other root, keeping the world position" => () => middle.Transform.SetParent(other.Transform, true),
            "middle to the other root, keeping the local values" => () => middle.Transform.SetParent(other.Transform, false),
            "leaf to the top level" => () => leaf.Transform.SetParent(null, false),
            "other root moved after the middle joined it" => JoinThenMoveOther,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        void JoinThenMoveOther()
        {
            middle.Transform.SetParent(other.Transform, false);
            // Reads the bounds between joining and moving, so they are cached under the new
            // parent. Without this read, the move would be covered by the invalidation that
            // joining causes, and the new link would go untested.
            _ = box.Bounds;
            other.Transform.LocalPosition = new Vector3(11.5f, -6.25f, 0);
        }
        // Also fills the cache before the first frame, besides giving the value that the change
        // has to differ from.
        var before = box.Bounds;

        game.Step(changer.OnFrame);

        var (position, scale) = Walk(leaf.Transform);
        // Compared without a tolerance, so Walk has to round as the engine does; reordering its
        // arithmetic could fail the test by a last digit.
        Assert.Equal(position, leaf.Transform.Position);
        Assert.Equal(scale, leaf.Transform.LossyScale);
        var expected = Expected(box);
        // Keeping the world position moves the box by rounding at most; every other change moves it for real.
        if (!change.Contains("keeping the world position", StringComparison.Ordinal)) Assert.NotEqual(before, expected);
        Assert.Equal(expected, box.Bounds);
        // Queries read the same bounds: a ray straight down through the box's new centre meets its new top.
        var centre = (expected.Min + expected.Max) * 0.5f;
        // Starts 1 above the top edge and reaches 2 down, so the top is met halfway along. The box
        // has the only collider in the scene, so a miss means the query used old bounds.
        var hit = scene.Physics.Raycast(new Vector2(centre.X, expected.Max.Y + 1f), new Vector2(0, -1), 2f, Physics2D.AllLayers);
        Assert.Same(box, hit.Collider);
        Assert.Equal(expected.Max.Y, hit.Point.Y, 4);
    }
}
