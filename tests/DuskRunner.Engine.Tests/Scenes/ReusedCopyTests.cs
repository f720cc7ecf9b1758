/*
 * Checks that a scene can hand a destroyed copy back from a later Instantiate, and that nothing of
 * its earlier life shows. Original builds the template, whose ReuseCopies flag chooses between
 * reuse and fresh objects; the tests then copy it, destroy the copy, step the game and copy again.
 * That step between Destroy and the next Instantiate is part of the sequence under test. Segment
 * carries state of several kinds, so a reset that misses one kind fails an assertion.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

public sealed class ReusedCopyTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    public sealed class Segment : Behaviour
    {
        public float height;
        public SpriteRenderer? picture;
        /// <summary>
        /// Filled in Awake with the height of that moment. An entry surviving from an earlier life
        /// would push Taken above 1.
        /// </summary>
        private readonly HashSet<float> taken = new();
        private bool generated;
        internal int awakes, starts;

        public int Taken => taken.Count;
        public bool Generated => generated;

        public override void Awake()
        {
            awakes++;
            taken.Add(height);
        }

        public override void Start()
        {
            starts++;
            generated = true;
        }
    }

    /// <summary>Keeps an object of its own that only a new instance has: never reused.</summary>
    public sealed class OwnsAnObject : Behaviour
    {
        private readonly object own = new();
        public object Own => own;
    }

    private GameObject Original(Scene scene, bool reuse)
    {
        var original = scene.CreateObject("Ground");
        original.Tag = "Grounds";
        original.Layer = 8;
        original.ReuseCopies = reuse;
        original.AddComponent<BoxCollider2D>();
        var segment = original.AddComponent<Segment>();
        var child = scene.CreateObject("Picture", original.Transform);
        // The reference points into the template's own child, so a copy must have it redirected to
        // the copy's child.
        segment.picture = child.AddComponent<SpriteRenderer>();
        segment.picture.SortingOrder = 3;
        return original;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_from_the_next_copy_as_new()
    {
        var scene = game.StartEmpty();
        var original = Original(scene, reuse: true);
        var first = scene.Instantiate(original);
        game.Step();
        var firstSegment = first.GetComponent<Segment>()!;
        Assert.Equal((1, 1, 1, true), (firstSegment.awakes, firstSegment.starts, firstSegment.Taken, firstSegment.Generated));
        scene.Destroy(first);
        game.Step();
        // Takes an Id between the two lives of the copy, which lets the Id check below prove that
        // the reused object got a new one.
        var later = scene.CreateObject("Later");

        // Changed after the first copy was made: the reused copy must take the template's present
        // values, not those of its first life.
        original.GetComponent<Segment>()!.height = 4f;
        var again = scene.Instantiate(original, new Vector3(9, 1, 0));

        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        var segment = again.GetComponent<Segment>()!;
        Assert.Equal(4f, segment.height);
        Assert.False(segment.Generated);
        // The first life added 0 and this one adds 4, so a set that was not emptied would count 2.
        Assert.Equal(1, segment.Taken);
        Assert.Same(again.Transform.Children[0].GameObject.GetComponent<SpriteRenderer>(), segment.picture);
        Assert.Equal(3, segment.picture!.SortingOrder);
        Assert.True(again.Id > later.Id);
        Assert.Equal(new[] { original, again }, scene.FindGameObjectsWithTag("Grounds"));
        // The ray runs down x = 9 from y = 5 to y = -5 and so passes the copy at y = 1; the mask 1
        // << 8 selects the Layer 8 set in Original.
        Assert.Same(again.GetComponent<BoxCollider2D>(), scene.Physics.Raycast(new Vector2(9, 5), -Vector2.UnitY, 10, 1 << 8).Collider);
        game.Step();
        Assert.True(segment.Generated);
    }

    [Fact]
    public void Copies_are_new_objects_unless_the_original_asks_for_reuse_or_when_a_part_cannot_be_reset()
    {
        var scene = game.StartEmpty();
        var plain = Original(scene, reuse: false);
        var owning = Original(scene, reuse: true);
        // ReuseCopies is true here, so this component alone is what must force a new object.
        owning.AddComponent<OwnsAnObject>();
        var a = scene.Instantiate(plain);
        var b = scene.Instantiate(owning);
        scene.Destroy(a);
        scene.Destroy(b);
        game.Step();

        Assert.NotSame(a, scene.Instantiate(plain));
        Assert.NotSame(b, scene.Instantiate(owning));
    }

    [Fact]
    public void A_delayed_destruction_of_an_earlier_life_spares_the_reused_copy()
    {
        var scene = game.StartEmpty();
        var original = Original(scene, reuse: true);
        var first = scene.Instantiate(original);
        scene.Destroy(first, 0.5f);
        scene.Destroy(first);
        game.Step();
        var again = scene.Instantiate(original);
        Assert.Same(first, again);

        // Sixty frames are one second, well past the 0.5 s deadline set for the first life.
        game.Step(60);
        Assert.False(again.IsDestroyed);
        Assert.Same(again, scene.FindGameObjectsWithTag("Grounds")[1]);
    }
}
