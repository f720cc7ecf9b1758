/*
 * Checks that SceneGround answers the same with a remembered segment as a plain upward raycast
 * does. One test probes the first segment's box inside, on and one float step past its edges; the
 * other changes the segment after it has held the foot and expects it to be dropped. The raycast
 * on the scene's physics is the reference, for zero, positive and negative lengths alike.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Tests.Run;

public class SceneGroundTests
{
    public enum Edge { Inside, LeftEdge, RightEdge, TopEdge, BottomEdge, PastLeft, PastRight, AboveTop, BelowBottom }

    // A point at or just past (one float step) an edge of the box, at the middle of the other axis.
    private static Vector2 PointAt(Edge edge, Vector2 min, Vector2 max)
    {
        var mid = (min + max) * 0.5f;
        return edge switch
        {
            Edge.Inside => mid,
            Edge.LeftEdge => new(min.X, mid.Y),
            Edge.RightEdge => new(max.X, mid.Y),
            Edge.TopEdge => new(mid.X, max.Y),
            Edge.BottomEdge => new(mid.X, min.Y),
            Edge.PastLeft => new(MathF.BitDecrement(min.X), mid.Y),
            Edge.PastRight => new(MathF.BitIncrement(max.X), mid.Y),
            Edge.AboveTop => new(mid.X, MathF.BitIncrement(max.Y)),
            _ => new(mid.X, MathF.BitDecrement(min.Y)),
        };
    }

    [Theory]
    [InlineData(Edge.Inside, true)]
    [InlineData(Edge.LeftEdge, true)]
    [InlineData(Edge.RightEdge, true)]
    [InlineData(Edge.TopEdge, true)]
    [InlineData(Edge.BottomEdge, true)]
    [InlineData(Edge.PastLeft, false)]
    [InlineData(Edge.PastRight, false)]
    [InlineData(Edge.AboveTop, false)]
    [InlineData(Edge.BelowBottom, false)]
    public void The_remembered_segment_answers_as_a_fresh_probe_does_at_its_edges(Edge edge, bool held)
    {
        using var world = new RunWorld();
        world.Freeze();
        var physics = world.Run.Scene.Physics;
        int mask = world.Player.groundLayerMask;
        var box = world.Ground.GetComponent<BoxCollider2D>()!;
        var (min, max) = box.Bounds;
        var at = PointAt(edge, min, max);
        // Only the first segment stands near the runner's start: a point just past its edge has no ground under it.
        Assert.Equal(held, physics.Raycast(at, Vector2.UnitY, 0f, mask).Hit);
        // For these lengths the expected answer is taken from the raycast and not from the row,
        // since a point just below the box may still reach it with a ray of 0.25.
        foreach (float length in new[] { 0f, 0.25f, -0.25f })
        {
            bool probe = physics.Raycast(at, Vector2.UnitY, length, mask).Hit;
            // A new SceneGround is made for each question, so nothing found at one length carries
            // over to the next.
            Assert.Equal(probe, new SceneGround(physics, mask).Under(at.X, at.Y, length));
            Assert.Equal(probe, new SceneGround(physics, mask, box).Under(at.X, at.Y, length));
        }
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    [InlineData("another layer")]
    [InlineData("moved away")]
    public void A_remembered_segment_that_no_longer_holds_the_foot_is_asked_no_more(string change)
    {
        using var world = new RunWorld();
        world.Freeze();
        var scene = world.Run.Scene;
        int mask = world.Player.groundLayerMask;
        var segment = world.Ground.GameObject;
        var box = segment.GetComponent<BoxCollider2D>()!;
        var (min, max) = box.Bounds;
        var at = (min + max) * 0.5f;
        // The point must be held before the change, or the later false would prove nothing.
        Assert.True(new SceneGround(scene.Physics, mask, box).Under(at.X, at.Y, 0f));

        switch (change)
        {
            case "switched off": segment.SetActive(false); break;
            // A frame is run after Destroy, so the removal has taken effect before the probe.
            case "destroyed": scene.Destroy(segment); world.Step(); break;
            case "another layer": segment.Layer = 0; break;
            // The point was taken from the old bounds, so moving the box up by 100 leaves nothing
            // around it.
            default: segment.Transform.Position += new Vector3(0, 100f, 0); break;
        }

        var remembered = new SceneGround(scene.Physics, mask, box);
        Assert.Equal(scene.Physics.Raycast(at, Vector2.UnitY, 0f, mask).Hit, remembered.Under(at.X, at.Y, 0f));
        // Agreement with the raycast would also pass if both still hit, so the answer is pinned to
        // no ground here, and the segment must be forgotten as footing too.
        Assert.False(remembered.Under(at.X, at.Y, 0f));
        Assert.Null(remembered.Footing);
    }
}
