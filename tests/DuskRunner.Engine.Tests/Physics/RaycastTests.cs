/*
 * Checks what Raycast reports: the nearest collider on the ray whose layer is in the mask, with
 * ties going to the one created first. The constructor starts an empty scene, Box places colliders
 * in it and Cast sends a ray through the scene's physics. Rays follow a change of layer, switch or
 * parent with no step in between, because it must count at once; a destroyed object is given a
 * step first.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// A layer number; a mask holds it as the bit 1 &lt;&lt; Ground.
    /// </summary>
    private const int Ground = 8;
    private const int Monster = 9;
    private readonly TestGame game = new();
    private readonly Scene scene;

    public RaycastTests() => scene = game.StartEmpty();

    public void Dispose() => game.Dispose();

    /// <summary>A box from (minX, minY) to (maxX, maxY) on a layer.</summary>
    private BoxCollider2D Box(string name, float minX, float minY, float maxX, float maxY, int layer = Ground)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        // The position is the box's centre: corners (0, -2) and (10, 0) give centre (5, -1) and
        // size (10, 2).
        obj.Transform.LocalPosition = new Vector3((minX + maxX) / 2, (minY + maxY) / 2, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(maxX - minX, maxY - minY);
        return box;
    }

    /// <summary>
    /// Looks at the Ground layer unless a mask is given, so boxes on Monster are passed over by
    /// default.
    /// </summary>
    private RaycastHit2D Cast(float ox, float oy, float dx, float dy, float length, int mask = 1 << Ground) =>
        scene.Physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), length, mask);

    [Fact]
    public void A_tie_across_layers_goes_to_the_older_collider_and_a_changed_layer_counts_at_once()
    {
        var monster = Box("monster", 0, -2, 10, 0, Monster);
        var ground = Box("ground", 0, -2, 10, 0, Ground);
        // Both boxes cover the same area, so both tops are 3 away and age alone decides.
        Assert.Same(monster, Cast(5, 3, 0, -1, 5, (1 << Ground) | (1 << Monster)).Collider);

        monster.GameObject.Layer = Ground;
        Assert.Same(monster, Cast(5, 3, 0, -1, 5).Collider);
        Assert.Null(Cast(5, 3, 0, -1, 5, 1 << Monster).Collider);
        ground.GameObject.Layer = Monster;
        Assert.Same(ground, Cast(5, 3, 0, -1, 5, 1 << Monster).Collider);

        scene.Destroy(monster.GameObject);
        game.Step();
        // The ground box is on the Monster layer by now, so with the monster gone the Ground mask
        // finds nothing.
        Assert.Null(Cast(5, 3, 0, -1, 5).Collider);
    }

    // The ground block spans x 0..10, y -2..0.
    [Theory]
    [InlineData(5f, 3f, 0f, -1f, 3f, true, 3f)]      // down onto the top, exactly reaching it
    [InlineData(5f, 3f, 0f, -1f, 2.9f, false, 0f)]   // stops short
    [InlineData(5f, 3f, 0f, 1f, -3.5f, true, 3f)]    // negative length casts the other way
    [InlineData(5f, 3f, 0f, 1f, 3.5f, false, 0f)]    // up, away from it
    [InlineData(-4f, -1f, 1f, 0f, 5f, true, 4f)]     // right into the left side
    [InlineData(14f, -1f, 1f, 0f, -5f, true, 4f)]    // negative length to the left
    [InlineData(5f, -1f, 0f, -1f, 0f, true, 0f)]     // origin inside, length 0
    [InlineData(5f, -1f, 1f, 0f, 2f, true, 0f)]      // origin inside, any length
    [InlineData(5f, 0f, 0f, 1f, 0f, true, 0f)]       // origin on the top edge, length 0
    [InlineData(10f, -1f, 1f, 0f, 0f, true, 0f)]     // origin on the right edge
    [InlineData(5f, 0.001f, 0f, 1f, 0f, false, 0f)]  // just above the top, length 0
    [InlineData(11f, 1f, 0f, -1f, 5f, false, 0f)]    // beside it
    public void A_ray_reports_the_collider_on_its_path_with_the_distance_to_it(
        float ox, float oy, float dx, float dy, float length, bool hits, float distance)
    {
        var ground = Box("ground", 0, -2, 10, 0);

        // A negative length turns the ray round while the distance stays positive: from y 3 with
        // direction up and length -3.5 it goes down and meets the top after 3.
        var hit = Cast(ox, oy, dx, dy, length);

        Assert.Equal(hits, hit.Hit);
        // Rows without a hit carry 0 as a filler distance, which is not compared.
        if (!hits) return;
        Assert.Same(ground, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
    }

    [Fact]
    public void The_first_collider_along_the_ray_is_reported_whatever_their_creation_order()
    {
        var far = Box("far", 20, 0, 22, 4);
        var near = Box("near", 10, 0, 12, 4);

        // Near's left side is at 10 and far's at 20. From x 30 going left, far is met after 8 and
        // near after 18, so the answer changes with the direction.
        Assert.Same(near, Cast(0, 2, 1, 0, 30).Collider);
        Assert.Same(far, Cast(30, 2, 1, 0, -30).Collider);
    }

    [Fact]
    public void Of_two_colliders_met_at_the_same_distance_the_older_one_is_reported()
    {
        var older = Box("older", 0, 0, 2, 2);
        Box("younger", 0, 0, 2, 2);

        Assert.Same(older, Cast(1, 5, 0, -1, 10).Collider);
        // The start lies inside both boxes, so both are at distance 0 and the tie rule holds here
        // as well.
        Assert.Same(older, Cast(1, 1, 0, -1, 0).Collider);
    }

    [Fact]
    public void The_layer_mask_filters_colliders()
    {
        var monster = Box("monster", 5, 0, 6, 2, Monster);
        var ground = Box("ground", 10, 0, 12, 2, Ground);

        Assert.Same(ground, Cast(0, 1, 1, 0, 20, 1 << Ground).Collider);
        Assert.Same(monster, Cast(0, 1, 1, 0, 20, 1 << Monster).Collider);
        Assert.Same(monster, Cast(0, 1, 1, 0, 20, (1 << Ground) | (1 << Monster)).Collider);
        Assert.False(Cast(0, 1, 1, 0, 20, 1 << 3).Hit);
        Assert.Same(monster, Cast(0, 1, 1, 0, 20, Physics2D.AllLayers).Collider);
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_are_not_hit()
    {
        var first = Box("first", 5, 0, 6, 2);
        var second = Box("second", 10, 0, 12, 2);
        var third = Box("third", 15, 0, 16, 2);

        first.GameObject.SetActive(false);
        second.Enabled = false;
        // One box is off through its object and the next through the collider itself, which leaves
        // the one at x 15.
        Assert.Same(third, Cast(0, 1, 1, 0, 20).Collider);

        first.GameObject.SetActive(true);
        Assert.Same(first, Cast(0, 1, 1, 0, 20).Collider);
    }

    // Switched off, moved to another layer, re-enabled, under a parent switched off and on, taken out from under it:
    // every path back must make the collider hittable again in the same frame, ties still going to the older one.
    [Fact]
    public void A_collider_switched_off_and_on_in_every_way_is_hit_again_at_once_in_creation_order()
    {
        var older = Box("older", 10, 0, 12, 2);
        var newer = Box("newer", 10, 0, 12, 2);
        var parent = scene.CreateObject("parent");

        older.GameObject.SetActive(false);
        Assert.Same(newer, Cast(0, 1, 1, 0, 20).Collider);
        // The layer changes while the object is off, so switching it on must bring the collider
        // back on the new layer, out of reach of the default mask.
        older.GameObject.Layer = Monster;
        older.GameObject.SetActive(true);
        Assert.Same(newer, Cast(0, 1, 1, 0, 20).Collider);
        Assert.Same(older, Cast(0, 1, 1, 0, 20, (1 << Ground) | (1 << Monster)).Collider);
        older.GameObject.Layer = Ground;

        older.Enabled = false;
        // Setting the same value twice must act like setting it once; a collider entered twice
        // would show up in the count at the end.
        older.Enabled = false;
        Assert.Same(newer, Cast(0, 1, 1, 0, 20).Collider);
        older.Enabled = true;
        older.Enabled = true;
        Assert.Same(older, Cast(0, 1, 1, 0, 20).Collider);

        older.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Assert.False(older.GameObject.ActiveInHierarchy);
        Assert.Same(newer, Cast(0, 1, 1, 0, 20).Collider);
        // The parent is still off, so leaving it is enough to make the object active again.
        older.Transform.SetParent(null);
        Assert.True(older.GameObject.ActiveInHierarchy);
        Assert.Same(older, Cast(0, 1, 1, 0, 20).Collider);
        older.Transform.SetParent(parent.Transform);
        parent.SetActive(true);
        Assert.Same(older, Cast(0, 1, 1, 0, 20).Collider);

        scene.Destroy(older.GameObject);
        game.Step();
        Assert.Same(newer, Cast(0, 1, 1, 0, 20).Collider);
        // Just newer is left; a leftover or double entry of older would fail here.
        Assert.Single(scene.Physics.Colliders);
    }

    [Fact]
    public void Size_and_offset_are_scaled_by_the_object_and_its_parents()
    {
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var obj = scene.CreateObject("box", parent.Transform);
        obj.Layer = Ground;
        obj.Transform.LocalPosition = new Vector3(5, 0, 0); // world x 10
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);        // world 2 × 2
        box.Offset = new Vector2(0, 1);      // world centre (10, 2)

        // The parent's scale of 2 turns the offset (0, 1) into (0, 2) and the half size into 1, so
        // the box reaches 1 to each side of (10, 2).
        Assert.Equal(new Vector2(9, 1), box.Bounds.Min);
        Assert.Equal(new Vector2(11, 3), box.Bounds.Max);
        Assert.Equal(1f, Cast(10, 4, 0, -1, 5).Distance, 4);
    }
}
