/*
 * Checks what Instantiate carries over from a template to its copy: transform, tag, layer,
 * children, component settings and script fields. MakeTemplate builds a prefab whose values differ
 * from the defaults and whose Tuned component refers to objects inside and outside the hierarchy.
 * The tests copy it into a scene and compare the copy with known numbers, or by identity where
 * references matter. Tuned counts its Awake calls, which shows when a copy wakes and that the
 * template itself does not.
 */
using System.Numerics;
using DuskRunner.Engine.Physics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Scenes;

public sealed class InstantiateCopyTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    public sealed class Tuned : Behaviour
    {
        public float speed = 1f;
        public List<int> numbers = new();
        public GameObject? child;
        public SpriteRenderer? ownRenderer;
        public GameObject? outside;
        public GameObject[] parts = Array.Empty<GameObject>();
        /// <summary>
        /// Not public, but marked as scene data, so the copier takes it along; the unmarked private
        /// field below is left at its initial value.
        /// </summary>
        [SceneData] internal float tunedPrivately = 1f;
        private float counter = 7f;
        internal int awakeCount;

        public float Counter { get => counter; set => counter = value; }

        public override void Awake()
        {
            awakeCount++;
            // Changes the private field as well, so a woken copy reads 8: the initial 7 plus one.
            // A copied value of 100 would show as 101.
            counter++;
        }
    }

    public sealed class PreparedElsewhere : Behaviour
    {
        public float speed = 1f;
        [SceneData] internal int tuned;
        /// <summary>
        /// With no Awake to change it, a copy must read exactly 7, whatever the template was set
        /// to.
        /// </summary>
        private float counter = 7f;

        public float Counter { get => counter; set => counter = value; }
    }

    [Fact]
    public async Task A_copier_made_ahead_on_another_thread_copies_as_the_game_would()
    {
        // Awaited before a scene exists, so the copier is complete when Instantiate needs it. No
        // other test here copies this type.
        await Task.Run(() => ObjectCloner.Prepare(typeof(PreparedElsewhere)));
        var scene = game.StartEmpty();
        var template = GameObject.CreatePrefab("Prepared");
        var t = template.AddComponent<PreparedElsewhere>();
        t.speed = 3f;
        t.tuned = 9;
        t.Counter = 100f;

        var copy = scene.Instantiate(template).GetComponent<PreparedElsewhere>()!;
        Assert.Equal(3f, copy.speed);
        Assert.Equal(9, copy.tuned);
        Assert.Equal(7f, copy.Counter);
    }

    /// <summary>
    /// The two base types are refused just like string, so being assignable to Component is not
    /// enough. Assert.Throws accepts exactly ArgumentException, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Behaviour))]
    [InlineData(typeof(Component))]
    public void Only_a_kind_of_component_has_a_copier_to_prepare(Type type) =>
        Assert.Throws<ArgumentException>(() => ObjectCloner.Prepare(type));

    /// <summary>
    /// Builds the shared template. The outsider has to be an object outside the template, since
    /// tests rely on references to it being kept and not copied.
    /// </summary>
    private static GameObject MakeTemplate(GameObject outsider)
    {
        var template = GameObject.CreatePrefab("Monster");
        template.Tag = "Monster";
        template.Layer = 9;
        template.Transform.LocalPosition = new Vector3(3, 4, 0);
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        var eye = GameObject.CreatePrefab("Eye");
        // Joined without keeping the world position; the local position set next is therefore
        // relative to a parent at (3, 4) with scale 2.
        eye.Transform.SetParent(template.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var box = template.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.5f, 2.5f);
        box.Offset = new Vector2(0, 0.25f);
        var renderer = template.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 4;
        var t = template.AddComponent<Tuned>();
        t.speed = 12f;
        t.numbers.AddRange(new[] { 1, 2, 3 });
        t.child = eye;
        t.ownRenderer = renderer;
        t.outside = outsider;
        // Mixes an inner and an outer object in one array, so the elements have to be treated one
        // by one.
        t.parts = new[] { eye, outsider };
        t.tunedPrivately = 5f;
        t.Counter = 100f;
        return template;
    }

    [Fact]
    public void A_copy_has_the_transform_tag_layer_children_and_engine_component_settings_of_its_template()
    {
        var scene = game.StartEmpty();
        var template = MakeTemplate(scene.CreateObject("Sky"));

        var copy = scene.Instantiate(template);

        Assert.Equal("Monster", copy.Name);
        Assert.Equal("Monster", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        var eye = Assert.Single(copy.Transform.Children).GameObject;
        Assert.Equal("Eye", eye.Name);
        // The parent's scale applies to the child's offset: 3 + 2 * 0.5 = 4 and 4 + 2 * 1 = 6.
        Assert.Equal(new Vector3(4, 6, 0), eye.Transform.Position);
        var box = copy.GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(1.5f, 2.5f), box.Size);
        Assert.Equal(new Vector2(0, 0.25f), box.Offset);
        Assert.Equal(4, copy.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Same(scene, copy.Scene);
        Assert.True(template.IsPrefab);
    }

    [Fact]
    public void Public_and_scene_data_fields_are_copied_private_fields_start_from_their_defaults()
    {
        var scene = game.StartEmpty();
        var template = MakeTemplate(scene.CreateObject("Sky"));
        var original = template.GetComponent<Tuned>()!;

        var t = scene.Instantiate(template).GetComponent<Tuned>()!;

        Assert.Equal(12f, t.speed);
        Assert.Equal(5f, t.tunedPrivately);
        Assert.Equal(8f, t.Counter); // construction default 7, plus the copy's own Awake
        Assert.Equal(new[] { 1, 2, 3 }, t.numbers);
        // Equal content is not enough: the copy must own its list. Adding to it below must leave
        // the template's three numbers alone.
        Assert.NotSame(original.numbers, t.numbers);
        t.numbers.Add(4);
        Assert.Equal(3, original.numbers.Count);
    }

    [Fact]
    public void References_inside_the_copied_hierarchy_point_to_the_copies_others_stay_shared()
    {
        var scene = game.StartEmpty();
        var sky = scene.CreateObject("Sky");
        var template = MakeTemplate(sky);

        var copy = scene.Instantiate(template);
        var t = copy.GetComponent<Tuned>()!;
        var eyeCopy = copy.Transform.GetChild(0).GameObject;

        Assert.Same(eyeCopy, t.child);
        Assert.Same(copy.GetComponent<SpriteRenderer>(), t.ownRenderer);
        Assert.Same(sky, t.outside);
        // The first element is swapped for the copied eye, the second stays the shared sky, and
        // the order is kept.
        Assert.Equal(new[] { eyeCopy, sky }, t.parts);
    }

    [Fact]
    public void The_creation_step_of_an_active_copy_runs_at_once_an_inactive_copy_waits_for_activation()
    {
        var scene = game.StartEmpty();
        var template = MakeTemplate(scene.CreateObject("Sky"));
        // The template is a prefab, so adding components to it did not run Awake.
        Assert.Equal(0, template.GetComponent<Tuned>()!.awakeCount);

        var live = scene.Instantiate(template).GetComponent<Tuned>()!;
        Assert.Equal(1, live.awakeCount);

        // Switching the template off carries over to later copies. The new copy stays asleep until
        // SetActive, which then wakes it exactly once.
        template.SetActive(false);
        var sleeping = scene.Instantiate(template);
        Assert.False(sleeping.ActiveSelf);
        Assert.Equal(0, sleeping.GetComponent<Tuned>()!.awakeCount);
        sleeping.SetActive(true);
        Assert.Equal(1, sleeping.GetComponent<Tuned>()!.awakeCount);
        Assert.Equal(0, template.GetComponent<Tuned>()!.awakeCount);
    }

    [Fact]
    public void A_copy_can_be_made_at_a_position_or_under_a_parent_and_a_live_object_can_serve_as_template()
    {
        var scene = game.StartEmpty();
        var template = MakeTemplate(scene.CreateObject("Sky"));
        var holder = scene.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);

        // The given position replaces the template's own (3, 4, 0).
        var placed = scene.Instantiate(template, new Vector3(-1, -2, 0));
        var child = scene.Instantiate(template, holder.Transform);
        var ofLive = scene.Instantiate(placed);

        Assert.Equal(new Vector3(-1, -2, 0), placed.Transform.Position);
        Assert.Same(holder.Transform, child.Transform.Parent);
        // Under a parent the template's position counts as local: 10 + 3 = 13 across, and 4 up
        // from the holder's height of 0.
        Assert.Equal(new Vector3(13, 4, 0), child.Transform.Position);
        // Matches the live object's current position, not that of the prefab it came from.
        Assert.Equal(new Vector3(-1, -2, 0), ofLive.Transform.Position);
        Assert.Equal(12f, ofLive.GetComponent<Tuned>()!.speed);
        Assert.True(ofLive.Id > placed.Id);
    }
}
