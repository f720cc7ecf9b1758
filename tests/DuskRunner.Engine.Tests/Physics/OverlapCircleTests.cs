/*
 * Checks the circle query of the scene's physics against 1 × 1 boxes: which boxes a circle
 * reaches, and which are left out by layer or by being inactive. No test steps the game, so the
 * query must see new and deactivated boxes at once.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Physics;

public sealed class OverlapCircleTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly Scene scene;

    public OverlapCircleTests() => scene = game.StartEmpty();

    public void Dispose() => game.Dispose();

    private BoxCollider2D Box(string name, float x, float y, int layer = 9)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj.AddComponent<BoxCollider2D>(); // 1 × 1 around (x, y)
    }

    /// <summary>
    /// Exact reach counts as a hit. The corner lies √2 ≈ 1.4142 from (1.5, 1.5), so 1.415 finds the
    /// box and 1.40 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f, true)]     // centre inside
    [InlineData(2f, 0f, 1.5f, true)]     // reaches the right side at x 0.5
    [InlineData(2f, 0f, 1.49f, false)]
    [InlineData(1.5f, 1.5f, 1.415f, true)] // reaches the corner (0.5, 0.5) diagonally
    [InlineData(1.5f, 1.5f, 1.40f, false)]
    public void A_box_is_found_when_the_circle_reaches_its_nearest_point(float cx, float cy, float radius, bool found)
    {
        var box = Box("box", 0, 0);
        var hits = scene.Physics.OverlapCircleAll(new Vector2(cx, cy), radius);
        Assert.Equal(found, hits.Contains(box));
    }

    [Fact]
    public void Every_live_collider_in_the_mask_is_listed_in_creation_order()
    {
        var a = Box("a", 1, 0);
        var other = Box("other layer", 0, 0, layer: 8);
        var b = Box("b", -1, 0);
        var sleeping = Box("sleeping", 0, 1);
        sleeping.GameObject.SetActive(false);
        Box("far", 10, 0);

        var results = new List<BoxCollider2D>();
        // The mask admits layer 9 only. "sleeping" is within reach but inactive, and the near side
        // of "far" is at x 9.5, well beyond the radius of 2.
        scene.Physics.OverlapCircleAll(Vector2.Zero, 2f, 1 << 9, results);

        Assert.Equal(new[] { a, b }, results);
        // Without a mask the box on layer 8 is found too.
        Assert.Contains(other, scene.Physics.OverlapCircleAll(Vector2.Zero, 2f));
    }
}
